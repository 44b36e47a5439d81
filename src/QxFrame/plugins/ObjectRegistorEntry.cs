using EngineLog = Engine.Log;

namespace QxPlugins;

/// <summary>
/// One section of the object registry: live objects of one kind found by the short name of their class, held weakly
/// so the registry never keeps them alive. Main thread only.
/// </summary>
public class ObjectRegistorEntry
{
    private readonly Dictionary<string, WeakReference> _entries = new();

    public ObjectRegistorEntry(Type type) => Type = type;

    /// <summary>What every registered object must be, implement or derive from.</summary>
    public Type Type { get; set; }

    /// <summary>
    /// Registers <paramref name="obj"/> under its class name when it is of <see cref="Type"/>; an object of the same
    /// class name replaces the one before, with the warning "has exist same key in dictionay {0}".
    /// </summary>
    public void AddInstance(object obj)
    {
        if (obj is null || !Type.IsInstanceOfType(obj))
            return;
        string key = obj.GetType().Name;
        if (_entries.ContainsKey(key))
            EngineLog.Warning(string.Format("has exist same key in dictionay {0}", key));
        _entries[key] = new WeakReference(obj);
    }

    /// <summary>
    /// Removes the entry under the class name of <paramref name="obj"/> when it refers to <paramref name="obj"/> (or to
    /// an object that is gone). An entry a later object of the same class name took over stays.
    /// </summary>
    public void RemoveInstance(object obj)
    {
        if (obj is null || !Type.IsInstanceOfType(obj))
            return;
        string key = obj.GetType().Name;
        if (_entries.TryGetValue(key, out WeakReference? weak) && weak.Target is { } target && !ReferenceEquals(target, obj))
            return;
        _entries.Remove(key);
    }

    /// <summary>The live object under <paramref name="clsName"/> when it is a <typeparamref name="T"/>; an entry whose object is gone is dropped.</summary>
    public T? GetInstance<T>(string clsName) where T : class
    {
        if (!_entries.TryGetValue(clsName, out WeakReference? weak))
            return null;
        object? target = weak.Target;
        if (target is null)
        {
            _entries.Remove(clsName);
            return null;
        }
        return target as T;
    }
}

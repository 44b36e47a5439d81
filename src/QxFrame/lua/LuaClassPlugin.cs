using System.Text;
using Engine;
using Engine.Lua;

namespace LuaFramework;

/// <summary>
/// The host's reading of one behaviour class for attaching it to scene objects: its binding descriptions in order and
/// the notifier component types its handled events need. Built each time it is needed; not cached.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class LuaClassPlugin
{
    private static readonly Type?[] notifierTypes = new Type?[Enum.GetValues<LuaClassFunc>().Length];
    private static readonly bool[] notifierTypesRead = new bool[notifierTypes.Length];
    private static readonly StringBuilder s_fingerprint = new();

    public readonly LuaBehaviourClassCache? cache;

    /// <summary>The binding descriptions; an index is the bound item's index.</summary>
    public readonly List<LuaBindingDesc> bindings = new();

    public readonly HashSet<Type> eventNotifiers = new();

    /// <summary>Every binding's name followed by a comma, in order.</summary>
    public readonly string attributeFingerprint = "";

    /// <exception cref="ArgumentException">A loaded class whose description has no "bindings" table ("未找到类型[…]的bindings表！").</exception>
    /// <exception cref="InvalidCastException">An entry of "bindings" is not a table, or its type is neither a type nor a text.</exception>
    public LuaClassPlugin(LuaBehaviourClassCache? cache)
    {
        this.cache = cache;
        if (cache is null || cache.hasError)
            return;
        if (cache.desc?.Get("bindings") is not LuaTable { IsAlive: true } table)
            throw new ArgumentException("未找到类型[" + cache.className + "]的bindings表！");
        try
        {
            foreach (LuaClassFunc f in cache.functions)
            {
                if (GetEventNotifierType(f) is { } t)
                    eventNotifiers.Add(t);
            }
            StringBuilder fingerprint = s_fingerprint.Clear();
            foreach (object? item in table.ToArray())
            {
                if (item is not LuaTable entry)
                {
                    (item as LuaRef)?.Dispose();
                    throw new InvalidCastException("an entry of the bindings of " + cache.className + " is not a table");
                }
                var desc = new LuaBindingDesc(entry);
                entry.Dispose();
                bindings.Add(desc);
                fingerprint.Append(desc.attrName).Append(',');
            }
            attributeFingerprint = fingerprint.ToString();
        }
        finally
        {
            table.Dispose();
        }
    }

    public int GetBindingsCount() => bindings.Count;

    /// <exception cref="ArgumentOutOfRangeException">No binding has that index.</exception>
    public LuaBindingDesc GetBindingDesc(int index) => bindings[index];

    /// <summary>Whether the cache is there and not disposed.</summary>
    public bool IsValid() => IsCacheValid(cache);

    public static bool IsCacheValid(LuaBehaviourClassCache? cache) => cache is not null && !cache.IsDisposed();

    /// <summary>The notifier component type that raises event <paramref name="e"/>, or null.</summary>
    public static Type? GetEventNotifierType(LuaClassFunc e)
    {
        int i = (int)e;
        if (i < 0 || i >= notifierTypes.Length)
            return null;
        if (!notifierTypesRead[i])
        {
            notifierTypes[i] = NotifierAttribute.Of(e)?.notifierType;
            notifierTypesRead[i] = true;
        }
        return notifierTypes[i];
    }

    /// <summary>The notifier of event <paramref name="e"/> on <paramref name="obj"/>; added when missing and <paramref name="createIfNull"/> is set.</summary>
    public static Component? GetEventNotifier(SceneObject obj, LuaClassFunc e, bool createIfNull)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Type? type = GetEventNotifierType(e);
        if (type is null)
            return null;
        Component? notifier = obj.GetComponent(type);
        return notifier is null && createIfNull ? obj.AddComponent(type) : notifier;
    }

}

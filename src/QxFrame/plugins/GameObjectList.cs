using System.Collections;
using Engine;

namespace QxPlugins;

/// <summary>
/// A list of scene objects set in a template, so code can reach them by name; panels look their UI objects up in it
/// instead of among the descendants.
/// </summary>
/// <remarks>Lookups skip empty and destroyed entries; names match exactly (case-sensitive) and the first match wins.</remarks>
public class GameObjectList : Behaviour
{
    /// <summary>The objects, in the template's order.</summary>
    public List<SceneObject?> GameObjectLst = new();

    /// <summary>The first live entry named <paramref name="name"/>, or none. Logs nothing.</summary>
    public SceneObject? Find(string? name)
    {
        foreach (SceneObject? o in GameObjectLst)
            if (EngineObject.IsAlive(o) && string.Equals(o.Name, name, StringComparison.Ordinal))
                return o;
        return null;
    }

    /// <summary>The <typeparamref name="T"/> component of the first live entry named <paramref name="name"/>, or none.</summary>
    public T? Find<T>(string? name) where T : class => Find(name)?.GetComponent<T>();

    /// <summary>A new untyped list of the entries in order (empty and destroyed ones included, as they stand).</summary>
    public ArrayList toArrayList() => new(GameObjectLst);
}

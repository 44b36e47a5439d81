using System.Collections;
using Engine;

namespace QxPlugins;

/// <summary>A list of engine objects or assets set in a template, reached by name.</summary>
/// <remarks>Lookups skip empty and destroyed entries; names match exactly (case-sensitive) and the first match wins.</remarks>
public class ObjectList : Behaviour
{
    /// <summary>The objects, in the template's order.</summary>
    public List<EngineObject?> ObjectLst = new();

    /// <summary>
    /// The first live entry named <paramref name="name"/>; none, with the console error "not find asset in ObjectList: "
    /// and the name, when there is no such entry.
    /// </summary>
    public EngineObject? Find(string name)
    {
        foreach (EngineObject? o in ObjectLst)
            if (EngineObject.IsAlive(o) && string.Equals(o.Name, name, StringComparison.Ordinal))
                return o;
        Log.Error("not find asset in ObjectList: " + name);
        return null;
    }

    /// <summary>
    /// The entry named <paramref name="name"/> as a <typeparamref name="T"/>; none when it is absent, or (with the console
    /// errors "can not convert to asset type: " and "asset obj is: ") when it is of another type.
    /// </summary>
    public T? Get<T>(string name) where T : class
    {
        EngineObject? o = Find(name);
        if (o is null)
            return null;
        if (o is T t)
            return t;
        Log.Error("can not convert to asset type: " + typeof(T).Name);
        Log.Error("asset obj is: " + o);
        return null;
    }

    /// <summary>A new untyped list of the entries in order.</summary>
    public ArrayList toArrayList() => new(ObjectLst);
}

namespace Engine.Rendering;

/// <summary>The engine's own objects of one kind in the current world, made on first use and again once destroyed.</summary>
internal sealed class BuiltinObjects<TKey, T> where TKey : notnull where T : EngineObject
{
    private readonly Dictionary<TKey, T> _made = new();

    public static T Get(TKey key, Func<TKey, T> make)
    {
        Dictionary<TKey, T> made = EngineWorld.Current.GetService(() => new BuiltinObjects<TKey, T>())._made;
        if (made.TryGetValue(key, out T? obj) && EngineObject.IsAlive(obj))
            return obj;
        obj = make(key);
        obj.HideFlags = HideFlags.HideAndDontSave;
        made[key] = obj;
        return obj;
    }
}

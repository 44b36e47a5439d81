namespace Engine.Rendering;

/// <summary>
/// Named sorting layers of renderers and canvases. Layers draw in the order they were defined ("Default", id 0, comes first
/// until layers are defined before it); within a layer, lower sorting orders draw first.
/// </summary>
public readonly record struct SortingLayer(int Id, string Name, int Value)
{
    public const string DefaultName = "Default";

    /// <summary>The id a renderer gets for a name that no layer has. It sorts like the default layer.</summary>
    public const int UnknownLayerId = -1;

    /// <summary>The name reported for an id that no layer has.</summary>
    public const string UnknownLayerName = "<unknown layer>";

    private static SortingLayerRegistry R => EngineWorld.Current.GetService(() => new SortingLayerRegistry());

    /// <summary>Every layer in drawing order.</summary>
    public static SortingLayer[] Layers => R.All();

    /// <summary>The id of the named layer, or <see cref="UnknownLayerId"/>.</summary>
    public static int NameToId(string? name) => R.NameToId(name);

    /// <summary>The name of the layer with that id, or <see cref="UnknownLayerName"/>.</summary>
    public static string IdToName(int id) => R.IdToName(id);

    public static bool IsValid(int id) => R.Value(id) >= 0;

    /// <summary>The layer's place in drawing order; unknown ids take the default layer's.</summary>
    public static int GetLayerValueFromId(int id)
    {
        SortingLayerRegistry r = R;
        int v = r.Value(id);
        return v >= 0 ? v : Math.Max(0, r.Value(0));
    }

    public static int GetLayerValueFromName(string? name) => GetLayerValueFromId(NameToId(name));

    /// <summary>
    /// Adds a layer at <paramref name="index"/> of the drawing order (at the end when −1 or past it) and returns its id; a
    /// name that exists already keeps its layer.
    /// </summary>
    public static int Define(string name, int index = -1) => R.Define(name, index);
}

internal sealed class SortingLayerRegistry
{
    private readonly List<(int Id, string Name)> _layers = [(0, SortingLayer.DefaultName)];
    private int _nextId = 1;

    public SortingLayer[] All() => _layers.Select((l, i) => new SortingLayer(l.Id, l.Name, i)).ToArray();

    public int NameToId(string? name)
    {
        foreach (var l in _layers)
            if (l.Name == name)
                return l.Id;
        return SortingLayer.UnknownLayerId;
    }

    public string IdToName(int id)
    {
        foreach (var l in _layers)
            if (l.Id == id)
                return l.Name;
        return SortingLayer.UnknownLayerName;
    }

    public int Value(int id)
    {
        if (id == 0 && _layers.Count == 1)
            return 0;
        for (int i = 0; i < _layers.Count; i++)
            if (_layers[i].Id == id)
                return i;
        return -1;
    }

    public int Define(string name, int index)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int existing = NameToId(name);
        if (existing != SortingLayer.UnknownLayerId)
            return existing;
        int id = _nextId++;
        if (index < 0 || index >= _layers.Count)
            _layers.Add((id, name));
        else
            _layers.Insert(index, (id, name));
        return id;
    }
}

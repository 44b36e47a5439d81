namespace Engine;

/// <summary>The registered object tags. An object may only carry a registered tag.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";

    /// <summary>Registers a tag (registering one twice is harmless).</summary>
    public static void Register(string tag) => EngineWorld.Current.Tags.Register(tag);

    public static bool IsDefined(string tag) => EngineWorld.Current.Tags.IsDefined(tag);

    public static IReadOnlyCollection<string> All => EngineWorld.Current.Tags.All;
}

/// <summary>The 32 object layers and their names.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>The layer's number, or -1 for a name no layer has.</summary>
    public static int NameToLayer(string name) => EngineWorld.Current.Layers.NameToLayer(name);

    /// <summary>The layer's name, or "" for an unnamed layer.</summary>
    public static string LayerToName(int layer) => EngineWorld.Current.Layers.LayerToName(layer);

    /// <summary>Names a layer 0–31.</summary>
    public static void Define(int layer, string name) => EngineWorld.Current.Layers.Define(layer, name);

    /// <summary>A bit mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
                mask |= 1 << l;
        }
        return mask;
    }
}

internal sealed class TagRegistry
{
    private readonly HashSet<string> _tags = [Tags.Untagged, "Respawn", "Finish", "EditorOnly", Tags.MainCamera, "Player", "GameController"];

    public void Register(string tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
            throw new ArgumentException("A tag needs a name.", nameof(tag));
        _tags.Add(tag);
    }

    public bool IsDefined(string tag) => tag is not null && _tags.Contains(tag);

    public IReadOnlyCollection<string> All => _tags;
}

internal sealed class LayerRegistry
{
    private readonly string[] _names = new string[32];

    public LayerRegistry()
    {
        _names[Layers.Default] = "Default";
        _names[Layers.TransparentFX] = "TransparentFX";
        _names[Layers.IgnoreRaycast] = "Ignore Raycast";
        _names[Layers.Water] = "Water";
        _names[Layers.UI] = "UI";
    }

    public int NameToLayer(string name) => name is null ? -1 : Array.IndexOf(_names, name);

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] ?? "" : "";

    public void Define(int layer, string name)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }
}

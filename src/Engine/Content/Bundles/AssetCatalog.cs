using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// A set of assets that can be loaded by name and type: a bundle's or the built-in resources'. Loaded objects are held
/// weakly, so a catalog never keeps an asset alive; asking again for a collected asset loads it afresh.
/// </summary>
internal abstract class AssetCatalog : IReferenceResolver
{
    internal sealed class Record
    {
        public required string Name;
        public required AssetKind Kind;
        /// <summary>The zip entry or file the asset is read from.</summary>
        public required string Key;
        public JsonElement? Settings;
        public WeakReference<EngineObject>? Main;
        public WeakReference<Sprite>?[] Sprites = [];
        /// <summary>Set while the asset is being made, so that references back to it find it.</summary>
        public EngineObject? Building;
        public bool InProgress;
        /// <summary>The exact data asset type, once known.</summary>
        public Type? DataType;
        public string[]? SpriteNameCache;
    }

    protected readonly List<Record> Records = new();

    /// <summary>How messages name the catalog, e.g. "bundle 'ui/main'".</summary>
    public abstract string Label { get; }

    /// <summary>The bytes of a record; thread-safe; throws <see cref="ContentException"/>.</summary>
    protected abstract byte[] ReadBytes(Record r);

    /// <summary>Null while open; the reason once the catalog can no longer load.</summary>
    public string? ClosedReason { get; protected set; }

    public virtual void Close() => ClosedReason ??= Label + " has been unloaded";

    internal IReadOnlyList<Record> AllRecords => Records;

    internal string Where(Record r) => Label + " asset '" + r.Name + "'";

    #region Lookup

    /// <summary>Records of that name: exact matches, or when there are none, matches ignoring case.</summary>
    public IEnumerable<Record> Named(string name)
    {
        var exact = Records.Where(r => r.Name == name).ToList();
        return exact.Count > 0 ? exact : Records.Where(r => string.Equals(r.Name, name, StringComparison.OrdinalIgnoreCase));
    }

    public virtual Record? Find(string name, Type type, string? sub = null) =>
        Named(name).FirstOrDefault(r => AssetKinds.Fits(r.Kind, type, r.DataType)
                                        && (sub is null || r.Kind == AssetKind.Image));

    /// <summary>
    /// The record to load for a name and type, and the sprite to pick from it: an asset of that name, or else an image
    /// that cut a sprite of that name.
    /// </summary>
    public (Record Record, string? Sub)? Locate(string name, Type type, string? sub = null)
    {
        if (Find(name, type, sub) is { } r)
            return (r, sub);
        if (sub is null && type.IsAssignableFrom(typeof(Sprite)) && type != typeof(EngineObject))
        {
            foreach (Record image in Records)
                if (image.Kind == AssetKind.Image && SpriteNames(image).Contains(name))
                    return (image, name);
        }
        return null;
    }

    /// <summary>The names of an image's sprites, from its settings.</summary>
    public string[] SpriteNames(Record r) =>
        r.SpriteNameCache ??= r.Kind == AssetKind.Image ? ImageSettings.Parse(r.Settings, Where(r) + " settings").SpriteNames(r.Name).ToArray() : [];

    #endregion

    #region Loading

    /// <summary>Loads an asset by name; null with an error on the engine log when it cannot be made.</summary>
    public EngineObject? LoadLogged(string name, Type type, bool quietWhenMissing)
    {
        try
        {
            if (Locate(name, type) is not { } found)
            {
                if (!quietWhenMissing)
                    Log.Warning(Label + " has no asset '" + name + "' of type " + type.Name + ".");
                return null;
            }
            return LoadOrThrow(found.Record, type, found.Sub);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The object of a record that fits <paramref name="type"/>, making it when no live one is held.</summary>
    public EngineObject? LoadOrThrow(Record r, Type type, string? sub)
    {
        if (ClosedReason is { } reason)
            throw new ContentException(Where(r) + " cannot be loaded: " + reason + ".");
        (EngineObject main, Sprite[] sprites) = GetOrCreate(r, null);
        return Select(r, main, sprites, type, sub);
    }

    /// <summary>The main object and sub-assets of a record, made from <paramref name="prepared"/> (or read now) when none is alive.</summary>
    public (EngineObject Main, Sprite[] Sprites) GetOrCreate(Record r, object? prepared)
    {
        if (r.InProgress)
        {
            if (r.Building is { } b)
                return (b, []);
            throw new ContentException(Where(r) + " refers to itself through its own references.");
        }
        if (TryGetAlive(r, out EngineObject? alive, out Sprite[] liveSprites))
            return (alive!, liveSprites);
        if (alive is Texture2D texture && r.Kind == AssetKind.Image)
        {
            // The texture outlived some of its sprites: keep it, and remake only the sprites that died.
            Sprite[] merged = MergeSprites(r, texture, ImageSettings.Parse(r.Settings, Where(r) + " settings"));
            r.Sprites = merged.Select(x => new WeakReference<Sprite>(x)).ToArray();
            return (texture, merged);
        }
        prepared ??= Prepare(r);
        r.InProgress = true;
        try
        {
            var (main, sprites) = AssetImporter.Create(r.Kind, r.Name, prepared, this, ContentSystem.Current.Templates,
                o => r.Building = o, Where(r));
            r.Main = new WeakReference<EngineObject>(main);
            r.Sprites = sprites.Select(x => new WeakReference<Sprite>(x)).ToArray();
            if (main is DataAsset)
                r.DataType = main.GetType();
            return (main, sprites);
        }
        finally
        {
            r.InProgress = false;
            r.Building = null;
        }
    }

    /// <summary>Whether the record's objects are all alive, so that loading it again needs no reading or decoding. Main thread.</summary>
    public static bool IsLoaded(Record r) => TryGetAlive(r, out _, out _);

    /// <summary>Reads and decodes a record's file; any thread.</summary>
    public object Prepare(Record r)
    {
        object prepared = AssetImporter.Prepare(r.Kind, ReadBytes(r), r.Settings, Where(r));
        if (prepared is AssetImporter.PreparedData d)
            r.DataType = d.Type;
        return prepared;
    }

    /// <summary>Whether the record's objects are alive; when only the texture of an image is, it comes back in <paramref name="main"/> with no sprites.</summary>
    private static bool TryGetAlive(Record r, out EngineObject? main, out Sprite[] sprites)
    {
        sprites = [];
        main = null;
        if (r.Main is null || !r.Main.TryGetTarget(out EngineObject? m) || !EngineObject.IsAlive(m))
            return false;
        main = m;
        var list = new Sprite[r.Sprites.Length];
        for (int i = 0; i < list.Length; i++)
        {
            if (r.Sprites[i] is null || !r.Sprites[i]!.TryGetTarget(out Sprite? s) || !EngineObject.IsAlive(s))
                return false;
            list[i] = s;
        }
        sprites = list;
        return true;
    }

    private static Sprite[] MergeSprites(Record r, Texture2D texture, ImageSettings settings)
    {
        Sprite[] fresh = AssetImporter.MakeSprites(texture, settings);
        for (int i = 0; i < fresh.Length && i < r.Sprites.Length; i++)
        {
            if (r.Sprites[i] is { } w && w.TryGetTarget(out Sprite? old) && EngineObject.IsAlive(old))
                fresh[i] = old;
        }
        return fresh;
    }

    /// <summary>Picks what a load of <paramref name="type"/> returns: the main object, a sprite, or a template's component.</summary>
    private EngineObject? Select(Record r, EngineObject main, Sprite[] sprites, Type type, string? sub)
    {
        if (sub is not null)
        {
            return sprites.FirstOrDefault(s => s.Name == sub && type.IsInstanceOfType(s))
                   ?? throw new ContentException(Where(r) + " has no sprite '" + sub + "'.");
        }
        if (type.IsInstanceOfType(main))
            return main;
        if (r.Kind == AssetKind.Image)
            return sprites.FirstOrDefault(s => s.Name == r.Name && type.IsInstanceOfType(s)) ?? sprites.FirstOrDefault(type.IsInstanceOfType);
        if (main is SceneObject so && typeof(Component).IsAssignableFrom(type))
            return so.GetComponent(type);
        return null;
    }

    /// <summary>The main object followed by its sub-assets, those that fit <paramref name="type"/>.</summary>
    public EngineObject[] WithSubAssets(Record r, Type type)
    {
        (EngineObject main, Sprite[] sprites) = GetOrCreate(r, null);
        return new[] { main }.Concat(sprites).Where(type.IsInstanceOfType).ToArray();
    }

    #endregion

    #region References from the catalog's own files

    EngineObject? IReferenceResolver.Local(string id, Type type, string where) =>
        throw new ContentException(where + ": {\"ref\"} only works inside templates and scenes.");

    public virtual EngineObject? Asset(string? bundle, string name, string? sub, Type type, string where)
    {
        AssetCatalog catalog = this;
        if (bundle is not null && !IsSelf(bundle))
        {
            AssetBundle? other = ContentSystem.Current.FindBundle(bundle)
                                 ?? throw new ContentException(where + ": refers to '" + name + "' in the bundle '" + bundle + "', which is not loaded.");
            catalog = other.Catalog;
        }
        var (r, pick) = catalog.Locate(name, type, sub)
                        ?? throw new ContentException(where + ": " + catalog.Label + " has no asset '" + name + "'" + (sub is null ? "" : " with a sprite '" + sub + "'") + " of type " + type.Name + ".");
        return catalog.LoadOrThrow(r, type, pick)
               ?? throw new ContentException(where + ": " + catalog.Where(r) + " is no " + type.Name + ".");
    }

    protected abstract bool IsSelf(string bundle);

    public EngineObject? Resource(string path, Type type, string where) =>
        Resources.Catalog.LoadPath(path, type, where)
        ?? throw new ContentException(where + ": there is no built-in resource '" + path + "' of type " + type.Name + ".");

    #endregion
}

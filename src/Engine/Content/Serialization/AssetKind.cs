namespace Engine.Content;

/// <summary>The kinds of asset content files hold, told from their file names.</summary>
internal enum AssetKind
{
    Image,
    Text,
    Audio,
    Mesh,
    Material,
    Shader,
    Atlas,
    ShaderVariants,
    Data,
    Template,
    Scene,
    Manifest,
    Font,
}

/// <summary>File-name rules of content: which files are which kind of asset, and what their assets are called.</summary>
/// <remarks>
/// JSON kinds carry a second extension: ".template.json", ".scene.json", ".material.json", ".shader.json",
/// ".atlas.json", ".variants.json", ".data.json". ".png", ".jpg" and ".jpeg" are images (a texture with its sprites;
/// "name.image.json" beside "name.png" holds its import settings), ".wav" and ".ogg" sounds, ".obj" meshes, and
/// ".txt", ".json", ".bytes", ".lua", ".xml", ".csv", ".yaml", ".yml", ".html", ".htm", ".ini", ".fnt" text assets,
/// ".ttf" and ".otf" fonts.
/// An asset is named after its file without the kind's extension ("main.lua.bytes" gives "main.lua").
/// </remarks>
internal static class AssetKinds
{
    public const string ImageSettingsSuffix = ".image.json";

    private static readonly (string Suffix, AssetKind Kind)[] s_suffixes =
    [
        (".template.json", AssetKind.Template),
        (".scene.json", AssetKind.Scene),
        (".material.json", AssetKind.Material),
        (".shader.json", AssetKind.Shader),
        (".atlas.json", AssetKind.Atlas),
        (".variants.json", AssetKind.ShaderVariants),
        (".data.json", AssetKind.Data),
        (".png", AssetKind.Image), (".jpg", AssetKind.Image), (".jpeg", AssetKind.Image),
        (".wav", AssetKind.Audio), (".ogg", AssetKind.Audio),
        (".obj", AssetKind.Mesh),
        (".ttf", AssetKind.Font), (".otf", AssetKind.Font),
        (".txt", AssetKind.Text), (".json", AssetKind.Text), (".bytes", AssetKind.Text), (".lua", AssetKind.Text),
        (".xml", AssetKind.Text), (".csv", AssetKind.Text), (".yaml", AssetKind.Text), (".yml", AssetKind.Text),
        (".html", AssetKind.Text), (".htm", AssetKind.Text), (".ini", AssetKind.Text), (".fnt", AssetKind.Text),
    ];

    /// <summary>The kind and asset name of a content file, or null for files that are no asset (import settings, others).</summary>
    public static (AssetKind Kind, string Name)? Classify(string fileName)
    {
        if (fileName.EndsWith(ImageSettingsSuffix, StringComparison.OrdinalIgnoreCase))
            return null;
        foreach (var (suffix, kind) in s_suffixes)
        {
            if (fileName.Length > suffix.Length && fileName.EndsWith(suffix, StringComparison.OrdinalIgnoreCase))
                return (kind, fileName[..^suffix.Length]);
        }
        return null;
    }

    /// <summary>The engine type of the kind's main object (data assets: the base; scenes have none).</summary>
    public static Type RuntimeType(AssetKind kind) => kind switch
    {
        AssetKind.Image => typeof(Texture2D),
        AssetKind.Text => typeof(TextAsset),
        AssetKind.Audio => typeof(AudioClip),
        AssetKind.Mesh => typeof(Mesh),
        AssetKind.Material => typeof(Material),
        AssetKind.Shader => typeof(Shader),
        AssetKind.Atlas => typeof(SpriteAtlas),
        AssetKind.ShaderVariants => typeof(ShaderVariantCollection),
        AssetKind.Data => typeof(DataAsset),
        AssetKind.Template => typeof(SceneObject),
        AssetKind.Manifest => typeof(AssetBundleManifest),
        AssetKind.Font => typeof(Engine.UI.Font),
        _ => typeof(void),
    };

    /// <summary>The type name a bundle's index writes for the kind.</summary>
    public static string IndexName(AssetKind kind) => kind switch
    {
        AssetKind.Template => "Template",
        AssetKind.Scene => "Scene",
        AssetKind.Data => "DataAsset",
        _ => RuntimeType(kind).Name,
    };

    public static bool TryParseIndexName(string name, out AssetKind kind)
    {
        foreach (AssetKind k in Enum.GetValues<AssetKind>())
        {
            if (IndexName(k) == name)
            {
                kind = k;
                return true;
            }
        }
        kind = default;
        return false;
    }

    /// <summary>Whether an asset of this kind can stand for a value of <paramref name="type"/> (its main object, a sprite of an image, a component of a template).</summary>
    public static bool Fits(AssetKind kind, Type type, Type? dataType = null)
    {
        if (kind == AssetKind.Scene)
            return false;
        if (type == typeof(EngineObject))
            return true;
        Type runtime = kind == AssetKind.Data && dataType is not null ? dataType : RuntimeType(kind);
        if (type.IsAssignableFrom(runtime))
            return true;
        if (kind == AssetKind.Image && type.IsAssignableFrom(typeof(Sprite)))
            return true;
        if (kind == AssetKind.Data && dataType is null && typeof(DataAsset).IsAssignableFrom(type))
            return true; // the exact type is known once the file is read
        return kind == AssetKind.Template && typeof(Component).IsAssignableFrom(type);
    }
}

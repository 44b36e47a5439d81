namespace Engine.Content;

/// <summary>The built-in resources: content files in a folder shipped with the client, found by path without extension.</summary>
internal sealed class ResourceCatalog : AssetCatalog
{
    private readonly Dictionary<string, Record> _byFile = new(StringComparer.Ordinal);

    public ResourceCatalog(string root) => Root = root;

    public string Root { get; }

    public override string Label => "the built-in resources";

    protected override bool IsSelf(string bundle) => false;

    protected override byte[] ReadBytes(Record r)
    {
        try
        {
            return File.ReadAllBytes(r.Key);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(Where(r) + ": cannot read '" + r.Key + "' (" + e.Message + ").", e);
        }
    }

    /// <summary>Bundle-less asset references have no meaning among resources; they name a bundle or use {"resource"}.</summary>
    public override EngineObject? Asset(string? bundle, string name, string? sub, Type type, string where) =>
        bundle is null
            ? throw new ContentException(where + ": a built-in resource refers to assets with {\"resource\": path} or {\"asset\", \"bundle\"}.")
            : base.Asset(bundle, name, sub, type, where);

    /// <summary>The resource at <paramref name="path"/> that fits <paramref name="type"/>, or null when there is none.</summary>
    public EngineObject? LoadPath(string path, Type type, string where)
    {
        Record? r = FindPath(path, type, where);
        return r is null ? null : LoadOrThrow(r, type, null);
    }

    /// <summary>The record of the file at <paramref name="path"/> (a path without extension below the root) that fits the type.</summary>
    public Record? FindPath(string path, Type type, string where)
    {
        string[] parts = SplitSafe(path, where);
        string? dir = Root;
        foreach (string part in parts[..^1])
        {
            dir = FindFolder(dir, part);
            if (dir is null)
                return null;
        }
        if (!Directory.Exists(dir))
            return null;
        string baseName = parts[^1];
        var candidates = new List<(string File, AssetKind Kind, string Name)>();
        foreach (string file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
        {
            if (AssetKinds.Classify(Path.GetFileName(file)) is { } c && string.Equals(c.Name, baseName, StringComparison.OrdinalIgnoreCase))
                candidates.Add((file, c.Kind, c.Name));
        }
        // An exact name beats one that matches only ignoring case.
        foreach (var (file, kind, name) in candidates.OrderBy(c => c.Name == baseName ? 0 : 1))
        {
            Record r = RecordFor(file, kind, name);
            if (r.Kind == AssetKind.Data && r.DataType is null && type != typeof(EngineObject))
                Prepare(r); // learn the data asset's exact type before matching it
            if (AssetKinds.Fits(kind, type, r.DataType))
                return r;
        }
        return null;
    }

    // Resource paths ignore case on every file system, as the game's content expects.
    private static string? FindFolder(string parent, string name)
    {
        string exact = Path.Combine(parent, name);
        if (Directory.Exists(exact))
            return exact;
        if (!Directory.Exists(parent))
            return null;
        return Directory.EnumerateDirectories(parent).Order(StringComparer.Ordinal)
            .FirstOrDefault(d => string.Equals(Path.GetFileName(d), name, StringComparison.OrdinalIgnoreCase));
    }

    private Record RecordFor(string file, AssetKind kind, string name)
    {
        if (_byFile.TryGetValue(file, out Record? r))
            return r;
        r = new Record { Name = name, Kind = kind, Key = file };
        if (kind == AssetKind.Image)
        {
            string settings = Path.Combine(Path.GetDirectoryName(file)!, name + AssetKinds.ImageSettingsSuffix);
            if (File.Exists(settings))
                r.Settings = ContentJson.Parse(File.ReadAllBytes(settings), settings);
        }
        _byFile[file] = r;
        Records.Add(r);
        return r;
    }

    /// <summary>The path's parts; a <see cref="ContentException"/> when the path would leave the resources folder.</summary>
    public static string[] SplitSafe(string path, string where)
    {
        string p = path.Replace('\\', '/');
        string[] parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (p.StartsWith('/') || Path.IsPathRooted(p) || parts.Length == 0 || parts.Any(x => x is "." or ".." || x.Contains(':')))
            throw new ContentException(where + ": the resource path '" + path + "' points outside the resources folder.");
        return parts;
    }

    /// <summary>Forgets records whose objects are gone.</summary>
    public void Prune()
    {
        foreach (var (file, r) in _byFile.ToArray())
        {
            if (r.Main is null || !r.Main.TryGetTarget(out EngineObject? o) || !EngineObject.IsAlive(o))
            {
                _byFile.Remove(file);
                Records.Remove(r);
            }
        }
    }
}

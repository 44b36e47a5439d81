using System.IO.Compression;

namespace Engine.Content;

/// <summary>The assets of one opened bundle file.</summary>
internal sealed class BundleCatalog : AssetCatalog
{
    private readonly object _lock = new();
    private ZipArchive? _archive;

    public BundleCatalog(BundleFormat.Index index, ZipArchive archive, string source)
    {
        BundleName = index.Name;
        Dependencies = index.Dependencies;
        Source = source;
        _archive = archive;
        foreach (BundleFormat.IndexedAsset a in index.Assets)
            Records.Add(new Record { Name = a.Name, Kind = a.Kind, Key = a.Entry, Settings = a.Settings });
    }

    public string BundleName { get; }
    public string[] Dependencies { get; }

    /// <summary>Where the bundle came from (its path, or "memory").</summary>
    public string Source { get; }

    /// <summary>The file's canonical path and CRC, for bundles opened from a file; null for bytes in memory.</summary>
    public (string Path, uint Crc)? File { get; set; }

    public override string Label => "bundle '" + BundleName + "'";

    protected override bool IsSelf(string bundle) => bundle == BundleName;

    protected override byte[] ReadBytes(Record r)
    {
        lock (_lock)
        {
            if (_archive is null)
                throw new ContentException(Where(r) + " cannot be loaded: " + (ClosedReason ?? "the bundle is closed") + ".");
            ZipArchiveEntry entry = _archive.GetEntry(r.Key) ?? throw new ContentException(Where(r) + ": the entry '" + r.Key + "' is missing.");
            return BundleFormat.ReadEntry(entry, Source);
        }
    }

    public override void Close()
    {
        base.Close();
        lock (_lock)
        {
            _archive?.Dispose();
            _archive = null;
        }
    }

    /// <summary>Objects loaded from the bundle that are still alive (main objects and sprites).</summary>
    public IEnumerable<EngineObject> LiveObjects()
    {
        foreach (Record r in Records)
        {
            if (r.Main is not null && r.Main.TryGetTarget(out EngineObject? m) && EngineObject.IsAlive(m))
                yield return m;
            foreach (WeakReference<Sprite>? w in r.Sprites)
                if (w is not null && w.TryGetTarget(out Sprite? s) && EngineObject.IsAlive(s))
                    yield return s;
        }
    }
}

namespace Engine.Content;

/// <summary>
/// What the content build knows about every bundle it made: hashes and dependencies. The bundle named after the platform
/// folder carries it as the asset "AssetBundleManifest".
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    /// <summary>Name of the manifest asset inside the manifest bundle.</summary>
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, Entry> _bundles;

    internal sealed record Entry(string Name, Hash128 Hash, uint Crc, string[] Dependencies);

    internal AssetBundleManifest(IEnumerable<Entry> bundles)
    {
        _bundles = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (Entry e in bundles)
            _bundles[e.Name] = e;
        Name = AssetName;
    }

    /// <summary>Every bundle of the build, in name order.</summary>
    public string[] GetAllAssetBundles() => _bundles.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>No bundle has variants here.</summary>
    public string[] GetAllAssetBundlesWithVariant() => [];

    /// <summary>The bundles a bundle names itself, in build order; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _bundles.TryGetValue(bundleName, out Entry? e) ? (string[])e.Dependencies.Clone() : [];

    /// <summary>Every bundle a bundle needs, directly or through others, nearest first and each once; empty for an unknown bundle.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
        {
            if (!_bundles.TryGetValue(queue.Dequeue(), out Entry? e))
                continue;
            foreach (string d in e.Dependencies)
            {
                if (seen.Add(d))
                {
                    result.Add(d);
                    queue.Enqueue(d);
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>The bundle's hash, or the zero hash for an unknown bundle.</summary>
    public Hash128 GetAssetBundleHash(string bundleName) => _bundles.TryGetValue(bundleName, out Entry? e) ? e.Hash : default;

    /// <summary>The CRC the build wrote for the bundle's file, or 0 for an unknown bundle.</summary>
    public uint GetAssetBundleCrc(string bundleName) => _bundles.TryGetValue(bundleName, out Entry? e) ? e.Crc : 0;
}

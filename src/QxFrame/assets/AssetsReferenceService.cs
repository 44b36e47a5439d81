namespace QxFrame;

/// <summary>
/// Keeps loaded-asset handles alive under named tags, so that scripts pin a group of assets and later release the whole
/// group at once. Registered under its own type by the client's game system. Main thread only.
/// </summary>
/// <remarks>A handle is listed, and held, once per tag however often it is added; clearing the tag gives that one reference back.</remarks>
public class AssetsReferenceService : IService
{
    private readonly Dictionary<string, List<LoadedAsset>> refsByTag = new(StringComparer.Ordinal);

    /// <summary>Holds <paramref name="asset"/> under <paramref name="tag"/>: retained once when the tag does not list it yet.</summary>
    public void AddAssetRef(string tag, LoadedAsset asset)
    {
        ArgumentNullException.ThrowIfNull(tag);
        ArgumentNullException.ThrowIfNull(asset);
        if (!refsByTag.TryGetValue(tag, out List<LoadedAsset>? list))
            refsByTag[tag] = list = new List<LoadedAsset>();
        // One retain per listing: the tag releases each listed handle once.
        if (list.Contains(asset))
            return;
        asset.Retain();
        list.Add(asset);
    }

    /// <summary>Releases every handle listed under <paramref name="tag"/> once, in order, and empties the list; an unknown tag changes nothing.</summary>
    public void ClearAssetsRef(string tag)
    {
        ArgumentNullException.ThrowIfNull(tag);
        if (!refsByTag.TryGetValue(tag, out List<LoadedAsset>? list))
            return;
        foreach (LoadedAsset asset in list)
            if (asset is not null)
                asset.Release();
        list.Clear();
    }

    /// <summary>The handles listed under <paramref name="tag"/>; empty for an unknown tag.</summary>
    public IReadOnlyList<LoadedAsset> GetAssetsRef(string tag) =>
        refsByTag.TryGetValue(tag, out List<LoadedAsset>? list) ? list : [];
}

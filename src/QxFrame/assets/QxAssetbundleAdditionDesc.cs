namespace QxFrame;

/// <summary>One bundle of an additional or cloud set: its description (none while the set only names it), the set's folder and the bundle to load in its place meanwhile.</summary>
public class QxAssetbundleAdditionDesc
{
    /// <summary>The bundle's description from the set's manifest; none for a bundle the set only names.</summary>
    public QxAssetbundleDesc? bundleDesc;

    /// <summary>The set's folder, ending with "/", with forward slashes.</summary>
    public string bundleBaseUrl = "";

    /// <summary>The bundle name loaded instead while <see cref="bundleDesc"/> is none.</summary>
    public string? defaultBundlePath;

    /// <summary>A new record with the same three values (the description is shared).</summary>
    public QxAssetbundleAdditionDesc Clone() =>
        new() { bundleDesc = bundleDesc, bundleBaseUrl = bundleBaseUrl, defaultBundlePath = defaultBundlePath };
}

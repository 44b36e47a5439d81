namespace QxFrame;

/// <summary>Where a bundle file is read from.</summary>
public enum BundleLocation
{
    /// <summary>Whatever the asset database says (additional, cloud, downloaded, then packaged).</summary>
    Auto = 0,

    /// <summary>The package's streaming folder.</summary>
    Internal = 1,

    /// <summary>The download folder (<see cref="AssetBundleManager.EXTERNAL_FOLDER"/>).</summary>
    External = 2,

    /// <summary>The folder of an additional or cloud set.</summary>
    Additional = 3,
}

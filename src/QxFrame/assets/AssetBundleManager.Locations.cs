namespace QxFrame;

// Where a bundle's file is read from: the additional and cloud sets, the download folder, the package.
public partial class AssetBundleManager
{
    /// <summary>The download folder of bundles: the download root + the bundle folder + "/" (the root is created when missing).</summary>
    public static string EXTERNAL_FOLDER => GameEnvironment.AssetRootPath + QxFrameConfig.Instance.AssetBundlesFolder() + "/";

    /// <summary>
    /// The file to load for <paramref name="assetBundleName"/> and its location, first match winning: an additional set
    /// that describes it, a cloud set that describes it, the download folder when the downloaded manifest describes it
    /// with another CRC than the package (or the package lacks it) and its file is there, else the package. A downloaded
    /// bundle whose file is missing is reported (<see cref="ReportMissingBundle"/>) and read from the package.
    /// </summary>
    /// <remarks>
    /// Only described downloads are read from the download folder, so every file read there is checked against the CRC
    /// its manifest gives. A name that is empty, rooted, holds "\", a ":" or a "." or ".." part is refused: the result is
    /// none, with an error logged.
    /// </remarks>
    public static string? GetAssetBundleUrl(string assetBundleName, out BundleLocation location) =>
        GetAssetBundleUrl(assetBundleName, out location, report: true);

    /// <summary>
    /// As the public form; <paramref name="report"/> false resolves without reporting a missing download, so one load
    /// reports it once, when it starts.
    /// </summary>
    internal static string? GetAssetBundleUrl(string assetBundleName, out BundleLocation location, bool report)
    {
        location = BundleLocation.Internal;
        if (!IsSafeBundleName(assetBundleName))
        {
            Diagnostic.Level_Error("AssetBundleManager: the bundle name '{0}' is refused (empty, rooted, or with '\\', ':', '.' or '..' parts)", assetBundleName);
            return null;
        }
        QxAssetDatabase db = QxAssetDatabase.Instance;
        QxAssetbundleAdditionDesc? additional = db.GetAdditionAssetbundleDesc(assetBundleName);
        if (additional is not null)
        {
            if (additional.bundleDesc is not null)
            {
                location = BundleLocation.Additional;
                return AdditionalBundles.CombinePath(additional.bundleBaseUrl, assetBundleName);
            }
            Diagnostic.Error("descAdditional.bundleDesc is null:" + assetBundleName, true);
        }
        QxAssetbundleAdditionDesc? cloud = db.GetCloudAssetbundleDesc(assetBundleName);
        if (cloud is not null)
        {
            if (cloud.bundleDesc is not null)
            {
                location = BundleLocation.Additional;
                return AdditionalBundles.CombinePath(cloud.bundleBaseUrl, assetBundleName);
            }
            Diagnostic.Error("descCloud.bundleDesc is null:" + assetBundleName, true);
        }
        QxAssetbundleDesc? external = db.GetAssetbundleDesc(assetBundleName, BundleLocation.External);
        if (external is not null)
        {
            QxAssetbundleDesc? packaged = db.GetAssetbundleDesc(assetBundleName, BundleLocation.Internal);
            if (packaged is null || packaged.CRC != external.CRC)
            {
                string path = EXTERNAL_FOLDER + BaseLoader.GetPlatformFolderForAssetBundles() + "/" + assetBundleName;
                if (FileUtils.Exists(path))
                {
                    location = BundleLocation.External;
                    return path;
                }
                if (report)
                {
                    Diagnostic.Log(path, true);
                    ReportMissingBundle(assetBundleName);
                }
            }
        }
        return GetInPkgAssetBundlePath(assetBundleName);
    }

    /// <summary>The packaged file of a bundle: <see cref="AssetBundleFileLoader.AssetbundleFilesRootPath"/> + the name.</summary>
    public static string GetInPkgAssetBundlePath(string assetBundleName) => AssetBundleFileLoader.AssetbundleFilesRootPath + assetBundleName;

    /// <summary>The bundle to load for a requested name: an additional set's default bundle while the set only names it, else the name.</summary>
    public static string GetRealBundleName(string assetBundleName)
    {
        QxAssetbundleAdditionDesc? additional = QxAssetDatabase.Instance.GetAdditionAssetbundleDesc(assetBundleName);
        if (additional is { bundleDesc: null } && !string.IsNullOrEmpty(additional.defaultBundlePath))
            return additional.defaultBundlePath;
        return assetBundleName;
    }

    /// <summary>Logs that a downloaded bundle is missing and raises <see cref="NotifyMissingBundle"/>, each handler guarded.</summary>
    public static void ReportMissingBundle(string assetBundleName)
    {
        Diagnostic.Level_Error("AssetBundleManager: bundle {0} is missing", assetBundleName);
        Action<string>? handlers = NotifyMissingBundle;
        if (handlers is null)
            return;
        foreach (Action<string> handler in handlers.GetInvocationList().Cast<Action<string>>())
        {
            try
            {
                handler(assetBundleName);
            }
            catch (Exception e)
            {
                Diagnostic.Error("AssetBundleManager NotifyMissingBundle handler failed: " + e, true);
            }
        }
        Diagnostic.Log("AssetBundleManager missing: " + assetBundleName + " NotifyMissingBundle:" + handlers, true);
    }

    /// <summary>
    /// Whether a bundle name stays inside the bundle folders when joined to them: not empty, not rooted, no "\", ":" or NUL,
    /// and no empty, "." or ".." part.
    /// </summary>
    public static bool IsSafeBundleName(string? assetBundleName)
    {
        if (string.IsNullOrEmpty(assetBundleName) || assetBundleName.AsSpan().IndexOfAny('\\', ':', '\0') >= 0)
            return false;
        foreach (string part in assetBundleName.Split('/'))
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        return true;
    }
}

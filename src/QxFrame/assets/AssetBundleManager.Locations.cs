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
    /// its manifest gives; while a signed update manifest is in force (<see cref="UpdateManifest.Current"/>), a download
    /// it lists is read only when its SHA-256 digest and size match, else the packaged copy is. A name that is empty, rooted, holds "\", a ":" or a "." or ".." part is refused: the result is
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
                if (FileUtils.Exists(path) && MatchesUpdateManifest(path, assetBundleName, report))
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

    // Verdicts of the manifest in force on downloaded files, by path, size and write time: a bundle is hashed once, not
    // at every lookup.
    private static readonly Dictionary<string, (UpdateManifest Manifest, long Length, DateTime Written, bool Ok)> s_verified = new();

    /// <summary>
    /// Whether a downloaded bundle may be read: true unless the signed update manifest in force lists the file and its
    /// bytes differ. A refused file is logged (when <paramref name="report"/>) and the packaged copy is used instead.
    /// </summary>
    private static bool MatchesUpdateManifest(string path, string assetBundleName, bool report)
    {
        if (UpdateManifest.Current is not { } manifest)
            return true;
        string full = Path.GetFullPath(path);
        if (!manifest.Describes(full))
            return true;
        var info = new FileInfo(full);
        bool ok;
        lock (s_verified)
        {
            if (s_verified.TryGetValue(full, out var known) && known.Manifest == manifest && known.Length == info.Length
                && known.Written == info.LastWriteTimeUtc)
                ok = known.Ok;
            else
                s_verified[full] = (manifest, info.Length, info.LastWriteTimeUtc, ok = manifest.VerifyFile(full, full));
        }
        if (!ok && report)
            Diagnostic.Level_Error("AssetBundleManager: the downloaded bundle {0} does not match the signed update manifest; the packaged copy is used", assetBundleName);
        return ok;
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

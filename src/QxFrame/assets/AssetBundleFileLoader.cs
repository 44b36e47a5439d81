using Engine;

namespace QxFrame;

/// <summary>Where the package's bundle files lie on disk.</summary>
public static class AssetBundleFileLoader
{
    private static string? s_root;

    /// <summary>
    /// The folder of the packaged bundle files, ending with "/": the file base, "/", the bundle folder, "/", the platform
    /// folder, "/". Set at start-up (<see cref="BaseLoader.InitializeAssetService"/>); read before that, it is worked out
    /// the same way, so a path is never taken relative to the process's current folder.
    /// </summary>
    public static string AssetbundleFilesRootPath
    {
        get => s_root ??= GetFilesRelativePath() + "/" + QxFrameConfig.Instance.AssetBundlesFolder() + "/"
                          + BaseLoader.GetPlatformFolderForAssetBundles() + "/";
        set => s_root = value;
    }

    /// <summary>
    /// The file base of the package: in the editor <see cref="QxFrameConfig.EditorAssetBundleFileRelativePath"/>, on a
    /// mobile platform the data path + "!assets", elsewhere the streaming folder.
    /// </summary>
    public static string GetFilesRelativePath()
    {
        if (Application.IsEditor)
            return QxFrameConfig.Instance.EditorAssetBundleFileRelativePath();
        if (Application.IsMobilePlatform || Application.IsConsolePlatform)
            return Application.DataPath + "!assets";
        return Application.StreamingAssetsPath;
    }

    /// <summary>Forgets the root set at start-up (tests only).</summary>
    internal static void Reset() => s_root = null;
}

using Engine;
using Engine.Content;

namespace QxFrame;

/// <summary>
/// Paths of downloaded assets and assemblies under the storage root. The folder and file names come from the
/// "GameEnvironment" data asset of the built-in resources when the package ships one, else from the defaults here.
/// </summary>
public class GameEnvironment : DataAsset
{
    private static GameEnvironment? s_instance;
    private static string? s_storagePath, s_assetRootPath, s_assemblyFolder;

    public string assetRootFolder = "Assets/";
    public string assetConfigFile = "AssetDatabase.manifest";
    public string assemblyFolder = "AssemblyFolder/";
    public string assemblyFile = "AssemblyFile";

    /// <summary>
    /// The environment in force: the data asset "GameEnvironment" of the built-in resources, loaded on first use, or
    /// an instance with the defaults when the package ships none. Kept for the run; first use on the main thread.
    /// </summary>
    public static GameEnvironment Instance =>
        s_instance ??= Resources.Load<GameEnvironment>("GameEnvironment") ?? CreateInstance<GameEnvironment>();

    /// <summary>The storage root (<see cref="QxFrameConfig.AppStoragePath"/>), kept from the first call.</summary>
    public static string StoragePath => s_storagePath ??= QxFrameConfig.Instance.AppStoragePath();

    /// <summary>The download root: storage root + "Assets/"; created whenever it is missing.</summary>
    public static string AssetRootPath
    {
        get
        {
            string path = s_assetRootPath ??= StoragePath + Instance.assetRootFolder;
            if (!Directory.Exists(path))
                Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string AssetConfigPath => AssetRootPath + Instance.assetConfigFile;

    /// <summary>The assembly folder under the download root; created whenever it is missing.</summary>
    public static string AssemblyFolder
    {
        get
        {
            string path = s_assemblyFolder ??= AssetRootPath + Instance.assemblyFolder;
            if (!Directory.Exists(path))
                Directory.CreateDirectory(path);
            return path;
        }
    }

    public static string AssemblyPath => AssemblyFolder + Instance.assemblyFile;

    /// <summary>
    /// The bundle folder of the running platform: "iOS", "Android", "OSX", "Windows", "Linux" on the desktop player, or
    /// none on any other (<see cref="BaseLoader.GetPlatformFolderForAssetBundles(RuntimePlatform)"/>).
    /// </summary>
    public static string? PlatformFolder => BaseLoader.GetPlatformFolderForAssetBundles(Application.Platform);

    /// <summary>
    /// "file://" + the downloaded copy (storage root + "Assets" + <paramref name="fileName"/>) when there is one, else the
    /// packaged file in the streaming folder. <paramref name="fileName"/> begins with "/".
    /// </summary>
    public static string GetPathFromExternalOrInternal(string fileName)
    {
        string external = StoragePath + "Assets" + fileName;
        return File.Exists(external) ? "file://" + external : Application.StreamingAssetsPath + fileName;
    }

    /// <summary>Forgets the cached instance and paths (tests only).</summary>
    internal static void ResetCaches()
    {
        s_instance = null;
        s_storagePath = s_assetRootPath = s_assemblyFolder = null;
    }
}

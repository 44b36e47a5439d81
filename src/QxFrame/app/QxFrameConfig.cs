using Engine;

namespace QxFrame;

/// <summary>
/// The framework's fixed settings: application name, storage folders, log folder, shader levels, design height and
/// pop-up background. The game overrides them in its subclass, which <see cref="Instance"/> picks through the priority
/// tags (<see cref="Priority5"/>).
/// </summary>
public partial class QxFrameConfig
{
    private string? appStoragePath;

    /// <summary>The configuration in force, made when the class is first used.</summary>
    public static QxFrameConfig Instance { get; private set; } = CreateInstance(new Priority5());

    /// <summary>The framework's own configuration, chosen when no layer offers a nearer factory.</summary>
    public static QxFrameConfig CreateInstance(PriorityBase ter) => new();

    /// <summary>The cache of network images.</summary>
    public virtual DownloadCacheInfo GetDefautCacheInfo() => DownloadCacheInfo.Temp_Cache;

    /// <summary>Divides a resource version into its base version.</summary>
    public virtual int BaseVersionSpliter() => 100000;

    /// <summary>Design height of the UI, in pixels.</summary>
    public virtual int ScreenDesignHeight() => 1280;

    public virtual string AppName() => "QxFrame_App";

    /// <summary>
    /// The root of every downloaded and written file, ending with "/": the persistent folder, "/", the application name
    /// (with "_" and the build name outside release builds) and "/". Made on first call and kept; when it cannot be
    /// created, the temporary cache folder is used for the run.
    /// </summary>
    public virtual string AppStoragePath()
    {
        string? cached = Volatile.Read(ref appStoragePath);
        if (cached is not null)
            return cached;
        string path = Application.PersistentDataPath + "/" + AppName();
        if (Build.mode != BuildMode.Release && !string.IsNullOrEmpty(Build.BuildName))
            path += "_" + Build.BuildName;
        path += "/";
        Log.Info("GetAppStoragePathInternal storagePath：" + path);
        if (!Directory.Exists(path))
        {
            try
            {
                Directory.CreateDirectory(path);
            }
            catch (Exception e)
            {
                // Callers append to the root, so it keeps its trailing slash. It is kept before the failure is logged:
                // the log folder itself may lie under the root.
                string temp = Application.TemporaryCachePath;
                Volatile.Write(ref appStoragePath, temp.EndsWith('/') ? temp : temp + "/");
                Log.Error("GetAppStoragePathInternal 创建目录失败：" + path);
                Diagnostic.Level_Error("创建目录失败：{0}", path);
                Diagnostic.Error(e, true);
                return appStoragePath!;
            }
        }
        Volatile.Write(ref appStoragePath, path);
        return path;
    }

    public virtual string AssetBundlesFolder() => "AssetBundles";

    public virtual string CloudAssetBundleFolder() => "CloudBundles";

    /// <summary>The folder of the log files, ending with "/".</summary>
    public virtual string LogFilePath() => Application.PersistentDataPath + "/QxFrame_Logs/";

    public virtual bool ForceLoadfromAssetBundlesInEditor() => false;

    /// <summary>The process's current folder, with forward slashes.</summary>
    public virtual string EditorAssetBundleFileRelativePath() => Directory.GetCurrentDirectory().Replace('\\', '/');

    public virtual int ShaderLOD_High() => 800;

    public virtual int ShaderLOD_Middle() => 500;

    public virtual int ShaderLOD_Low() => 200;

    /// <summary>Whether pop-ups get a dimmed background.</summary>
    public virtual bool PopAlphaBgAct() => false;

    public virtual Color AlphaBgColor() => new(0, 0, 0, 1);

    public virtual bool IsNewAlphaBGMethod() => false;

    /// <summary>
    /// The stored-settings text under <paramref name="pathKey"/>; when the key is absent, <paramref name="defaut"/> is
    /// stored, saved and returned. Never throws: a failure is logged and the default answered. Main thread.
    /// </summary>
    public static string GetPath(string defaut, string pathKey)
    {
        try
        {
            if (StoredSettings.HasKey(pathKey))
                return StoredSettings.GetString(pathKey, defaut);
            StoredSettings.SetString(pathKey, defaut);
            StoredSettings.Save();
            return defaut;
        }
        catch (Exception e)
        {
            Diagnostic.Error(e.ToString(), true);
            return defaut;
        }
    }

    /// <summary>Forgets the kept storage root (tests only).</summary>
    internal void ResetStoragePath() => Volatile.Write(ref appStoragePath, null);
}

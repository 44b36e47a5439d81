using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The service base of the asset service: its start-up brings the bundle manager and the asset database up, and it
/// offers routines that place an object template from a bundle and load a scene from a bundle.
/// </summary>
public class BaseLoader : ServiceBehaviour
{
    /// <summary>"/" + the bundle folder + "/".</summary>
    protected static string BundleFolderSegment => "/" + QxFrameConfig.Instance.AssetBundlesFolder() + "/";

    /// <summary>The per-frame hook of loaders; nothing here.</summary>
    protected override void Update() { }

    /// <summary>
    /// The start-up routine: sets the package's bundle URL and file root, fetches the packaged manifest into the asset
    /// database, loads the packaged dependency manifest, then accepts or discards the downloaded manifest and loads its
    /// dependency manifest, waiting for each.
    /// </summary>
    public IEnumerator InitializeAssetService()
    {
        Log.Info("BaseLoader InitializeAssetService Start");
        if (SceneObject.Transform.Parent is null)
            EngineObject.DontDestroyOnLoad(SceneObject);
        string? platform = GetPlatformFolderForAssetBundles();
        AssetBundleManager.BaseDownloadingURL = GetRelativePath() + BundleFolderSegment + platform + "/";
        AssetBundleFileLoader.AssetbundleFilesRootPath = AssetBundleFileLoader.GetFilesRelativePath() + BundleFolderSegment + platform + "/";
        string url = AssetBundleManager.BaseDownloadingURL + "AssetDatabase.manifest";
        Log.Info("BaseLoader InitAssetDatabase:" + url);
        yield return AssetBundleManager.InitAssetDatabase(url);
        if (platform is null)
        {
            // No manifest bundle to read: dependencies stay unknown, and bundles load without them.
            Diagnostic.Error("BaseLoader: the platform " + Application.Platform + " has no bundle folder", true);
        }
        else
        {
            Log.Info("BaseLoader Initialize:" + platform);
            AssetBundleLoadOperation? op = AssetBundleManager.Initialize(platform);
            if (op is not null)
                yield return op;
            Log.Info("BaseLoader LoadManifestExternal:" + platform);
            op = AssetBundleManager.LoadManifestExternal(platform);
            if (op is not null)
                yield return op;
        }
        Diagnostic.Log("BaseLoader InitializeAssetService Complete", true);
    }

    /// <summary>A routine: loads an object template from a bundle and places a copy of it in the scene; logs when it is missing.</summary>
    public IEnumerator Load(string assetBundleName, string assetName)
    {
        Log.Info("Start to load " + assetName + " at frame " + Time.FrameCount);
        AssetBundleLoadAssetOperation request = AssetBundleManager.LoadAssetAsync(assetBundleName, assetName, typeof(SceneObject));
        yield return request;
        SceneObject? prefab = request.GetAsset<SceneObject>();
        Log.Info(assetName + (prefab is null ? " isn't" : " is") + " loaded successfully at frame " + Time.FrameCount);
        if (prefab is not null)
            EngineObject.Instantiate(prefab);
    }

    /// <summary>
    /// A routine: runs <see cref="PrapareLevelload"/>, loads the scene from its bundle (in the background when
    /// <paramref name="isAsync"/>), then gives one reference of the bundle and its dependencies back.
    /// </summary>
    public IEnumerator LoadLevel(string assetBundleName, string levelName, bool isAdditive, bool isAsync)
    {
        Log.Info("Start to load scene " + levelName);
        EngineCoroutine prepare = EngineCoroutine.StartCoroutine(this, PrapareLevelload(), null);
        if (prepare.Coroutine is { } routine)
            yield return routine;
        if (isAsync)
            yield return AssetBundleManager.LoadLevelAsync(assetBundleName, levelName, isAdditive);
        else
            yield return AssetBundleManager.LoadLevelSync(assetBundleName, levelName, isAdditive);
        AssetBundleManager.UnloadAssetBundle(assetBundleName);
        Log.Info("Finish loading scene " + levelName);
    }

    /// <summary>Run before a scene load; ends at once here.</summary>
    public virtual IEnumerator PrapareLevelload()
    {
        yield break;
    }

    /// <summary>
    /// The URL base of the package: "file://" + the editor folder in the editor, the streaming folder on a mobile
    /// platform, "file://" + the streaming folder elsewhere.
    /// </summary>
    public static string GetRelativePath()
    {
        if (Application.IsEditor)
            return "file://" + QxFrameConfig.Instance.EditorAssetBundleFileRelativePath();
        if (Application.IsMobilePlatform || Application.IsConsolePlatform)
            return Application.StreamingAssetsPath;
        return "file://" + Application.StreamingAssetsPath;
    }

    /// <summary>The bundle folder of the running platform (see the overload).</summary>
    public static string? GetPlatformFolderForAssetBundles() => GetPlatformFolderForAssetBundles(Application.Platform);

    /// <summary>
    /// The bundle folder, which is also the manifest bundle's name: "iOS", "Android", "OSX", "Windows", "Linux" (the
    /// desktop player, whose folder the content tool writes); none on any other platform.
    /// </summary>
    public static string? GetPlatformFolderForAssetBundles(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.LinuxPlayer => "Linux",
        _ => null,
    };
}

using System.Collections;
using Engine;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// The alternative launch path's code loader: when started, has an <see cref="AssetChecker"/> keep or discard the
/// downloaded game code module, reads the module's bytes, and tells <see cref="AssemblyLoadedCb"/> once of the start
/// type found, or of none with <see cref="AssemblyError"/> saying why. Main thread only.
/// </summary>
/// <remarks>
/// Downloaded code is never run: the module is checked only by a CRC-32 that the writable configuration beside it
/// records, which proves nothing about who made it. <see cref="LoadAssembly"/> therefore loads no module on this
/// platform and always reports " load game  assembly failed..."; the game's code is the one shipped with the client.
/// </remarks>
public class AssemblyLoader : Behaviour
{
    /// <summary>The start type found in the module; none here (no module is loaded).</summary>
    public Type? GameType { get; set; }

    /// <summary>Invoked once with the outcome: the start type, or none.</summary>
    public Action<Type?>? AssemblyLoadedCb;

    /// <summary>The last error: "Assembly file not exist", the read's error, or " load game  assembly failed...".</summary>
    public string? AssemblyError { get; set; }

    protected override void Start() => StartRoutine(Load());

    private IEnumerator Load()
    {
        yield return WaitAssetCheck();
        if (CheckAssemblyStoragePath(out string filePath))
        {
            AssetBundleLoadState state = SceneObject.AddComponent<AssetBundleLoader>().LoadAssetBundleAsync("file://" + filePath);
            state.OnLoadedCB = OnAssemblyData;
        }
        else
        {
            AssemblyError = "Assembly file not exist";
            AssemblyLoadedCb?.Invoke(null);
        }
    }

    private void OnAssemblyData(byte[]? bytes, string? error)
    {
        if (string.IsNullOrEmpty(error))
        {
            LoadAssembly(bytes ?? []);
            return;
        }
        AssemblyError = error;
        AssemblyLoadedCb?.Invoke(null);
    }

    /// <summary>Adds an <see cref="AssetChecker"/> to this object and waits, a frame at a time, until it is complete.</summary>
    public IEnumerator WaitAssetCheck()
    {
        AssetChecker checker = SceneObject.AddComponent<AssetChecker>();
        while (!checker.Complete)
        {
            yield return null;
            Engine.Log.Error(" wait for asset check complete... ");
        }
    }

    /// <summary><paramref name="filePath"/> is the module path; true when that file exists.</summary>
    public bool CheckAssemblyStoragePath(out string filePath)
    {
        filePath = GameEnvironment.AssemblyPath;
        return File.Exists(filePath);
    }

    /// <summary>
    /// Would hand the module's bytes to the platform's loader of code modules; this platform loads none (see the class):
    /// <see cref="AssemblyError"/> becomes " load game  assembly failed...", the callback gets none, the text goes to
    /// the engine's error log, and the result is false.
    /// </summary>
    public bool LoadAssembly(byte[] assemblyData)
    {
        ArgumentNullException.ThrowIfNull(assemblyData);
        const string failed = " load game  assembly failed...";
        AssemblyError = failed;
        AssemblyLoadedCb?.Invoke(null);
        Engine.Log.Error(failed);
        return false;
    }

    /// <summary>
    /// The package's streaming folder as a URL: in the editor "file://" + the folder with "\" turned into "/", on mobile
    /// platforms the folder as it is, elsewhere "file://" + the folder.
    /// </summary>
    public static string GetRelativePath()
    {
        if (Application.IsEditor)
            return "file://" + Application.StreamingAssetsPath.Replace('\\', '/');
        if (Application.IsMobilePlatform || Application.IsConsolePlatform)
            return Application.StreamingAssetsPath;
        return "file://" + Application.StreamingAssetsPath;
    }
}

using System.Collections;

namespace QxFrame;

// What a switch asks of the asset and scene services.
public partial class StageRunner
{
    private static readonly Action s_requestUnload = static () =>
    {
        GC.Collect();
        Services.GetService<IAssetService>()?.RequestUnloadEngineUnusedAsset();
    };

    /// <summary>
    /// Loads the scene <paramref name="sceneName"/> through the scene loader (<see cref="ISceneLoad"/>) and waits, a frame
    /// at a time and from this step on, while it is loading; then logs "Scene load end!". Without a scene loader the
    /// lack is logged as an error and nothing is loaded.
    /// </summary>
    protected IEnumerator LoadStageScene(string sceneName)
    {
        if (Services.GetService<ISceneLoad>() is { } loader)
        {
            loader.LoadScene(sceneName);
            while (loader.Loading)
                yield return null;
        }
        else
            Diagnostic.Error("StageRunner: no scene loader to load " + sceneName, true);
        Diagnostic.Log("Scene load end!", true);
    }
}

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

    /// <summary>Loads the scene <paramref name="sceneName"/> through the scene loader and waits, a frame at a time, until it is done.</summary>
    // Provisional(assets): the load through ISceneLoad comes with the scene loader; until then no scene is loaded.
    protected IEnumerator LoadStageScene(string sceneName)
    {
        Diagnostic.Error("StageRunner: no scene loader to load " + sceneName, true);
        Diagnostic.Log("Scene load end!", true);
        yield break;
    }
}

using System.Collections;
using Engine;

namespace QxFrame;

/// <summary>
/// The scene service: a component on the system manager's object, registered under <see cref="ISceneLoad"/> once bound.
/// Scenes load through the asset service's level load; every scene the engine loads, also one loaded without this
/// service, is logged and announced through <see cref="SceneLoadEndHandler"/>. Main thread only.
/// </summary>
public class SceneLoader : ServiceBehaviour, ISceneLoad
{
    /// <summary>The prefix of scene bundles: the scene N lies in "scene/" + N.</summary>
    public const string SceneBundlePrefix = "scene/";

    private IAssetService? assetService;
    private bool _listening;

    /// <inheritdoc/>
    public event EventHandler? SceneLoadEndHandler;

    /// <summary>Stores the registered asset service and registers the loader; ends in the same step.</summary>
    public override IEnumerator BindService()
    {
        assetService = Services.GetService<IAssetService>();
        Services.AddService<ISceneLoad>(this);
        yield break;
    }

    /// <summary>
    /// Asks the asset service to load the level: <c>loadLevel("scene/" + scene, scene)</c>. Before binding there is no
    /// service to ask; the call is logged as an error and does nothing.
    /// </summary>
    public void LoadScene(string scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (assetService is null)
        {
            Diagnostic.Error("SceneLoader: LoadScene(" + scene + ") before the asset service was bound", true);
            return;
        }
        assetService.loadLevel(SceneBundlePrefix + scene, scene);
    }

    /// <inheritdoc/>
    public bool Loading => assetService?.Loading ?? false;

    protected override void Awake()
    {
        base.Awake();
        if (!_listening)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            _listening = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            _listening = false;
        }
        base.OnDestroy();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        Engine.Log.Info("SceneLoader OnSceneLoaded:" + scene + " mode:" + mode);
        SceneLoadEndHandler?.Invoke(this, EventArgs.Empty);
    }
}

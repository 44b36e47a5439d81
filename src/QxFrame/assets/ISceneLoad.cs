namespace QxFrame;

/// <summary>
/// The scene service (registered in <see cref="Services"/> under this interface by <see cref="SceneLoader"/>): loads the
/// scene N from the bundle "scene/" + N through the asset service and tells of every scene load that ends. Main thread only.
/// </summary>
public interface ISceneLoad : IService
{
    /// <summary>Raised after each scene load the engine finishes, whoever started it; the sender is the loader, no arguments.</summary>
    event EventHandler? SceneLoadEndHandler;

    /// <summary>Loads the level <paramref name="scene"/> from the bundle "scene/" + <paramref name="scene"/>.</summary>
    void LoadScene(string scene);

    /// <summary>Whether the asset service is loading (a level load included); false before the loader has bound.</summary>
    bool Loading { get; }
}

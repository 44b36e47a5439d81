using Engine.Content;

namespace Engine;

public static partial class SceneManager
{
    /// <summary>
    /// Loads the scene <paramref name="sceneName"/> from a loaded bundle (the scene N lives in the bundle "scene/" + N;
    /// names match ignoring case) within this call. Single mode first closes every open scene, destroying its objects
    /// except those marked to survive; the new scene becomes the active one. The scene-loaded event follows the creation
    /// hooks of the scene's objects. Null, with an error on the engine log, when no loaded bundle holds the scene or it
    /// cannot be built; the open scenes are then left as they were.
    /// </summary>
    public static Scene? LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => SceneLoader.Load(sceneName, mode);

    /// <summary>
    /// Loads a scene in the background: its file is read off the main thread and the scene opens at the end of this
    /// frame or a later one (while <see cref="AsyncOperation.AllowSceneActivation"/> is false it waits at progress
    /// 0.9). Null, with an error, when no loaded bundle holds the scene; an operation whose scene fails to build ends
    /// done with the error logged.
    /// </summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => SceneLoader.LoadAsync(sceneName, mode);
}

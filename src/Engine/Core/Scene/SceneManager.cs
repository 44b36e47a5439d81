namespace Engine;

/// <summary>The open scenes, the active one, and the scene-loaded notice.</summary>
public static partial class SceneManager
{
    /// <summary>Raised after every scene load, whoever started it, with the scene and the load mode.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => EngineWorld.Current.Scenes.SceneLoaded += value;
        remove => EngineWorld.Current.Scenes.SceneLoaded -= value;
    }

    /// <summary>Raised after a scene has been closed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => EngineWorld.Current.Scenes.SceneUnloaded += value;
        remove => EngineWorld.Current.Scenes.SceneUnloaded -= value;
    }

    /// <summary>The scene that new objects go into.</summary>
    public static Scene ActiveScene => EngineWorld.Current.Scenes.ActiveScene;

    /// <summary>The scene of objects kept across single loads; it is not among the open scenes.</summary>
    public static Scene DontDestroyOnLoadScene => EngineWorld.Current.Scenes.DontDestroyOnLoadScene;

    public static int SceneCount => EngineWorld.Current.Scenes.Open.Count;

    public static Scene GetSceneAt(int index) => EngineWorld.Current.Scenes.Open[index];

    public static Scene? GetSceneByName(string name) => EngineWorld.Current.Scenes.Open.FirstOrDefault(s => s.Name == name);

    /// <summary>Makes an open scene the active one; false when it is not open.</summary>
    public static bool SetActiveScene(Scene scene) => EngineWorld.Current.Scenes.SetActive(scene);

    /// <summary>Opens a new empty scene beside the open ones.</summary>
    public static Scene CreateScene(string name) => EngineWorld.Current.Scenes.Create(name, "");

    /// <summary>Every root object of the open scenes and of the surviving scene, in that order.</summary>
    public static IEnumerable<SceneObject> AllRootObjects() => EngineWorld.Current.Scenes.AllRoots();
}

/// <summary>The world's scenes.</summary>
internal sealed class SceneRegistry
{
    public readonly List<Scene> Open = new();
    public Scene ActiveScene;
    public readonly Scene DontDestroyOnLoadScene = new("DontDestroyOnLoad", "");
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public SceneRegistry()
    {
        ActiveScene = Create("Untitled", "");
    }

    public Scene Create(string name, string path)
    {
        var scene = new Scene(name, path);
        Open.Add(scene);
        return scene;
    }

    public bool SetActive(Scene scene)
    {
        if (!Open.Contains(scene))
            return false;
        ActiveScene = scene;
        return true;
    }

    /// <summary>Closes a scene, destroying its objects at once.</summary>
    public void Close(Scene scene)
    {
        if (!Open.Remove(scene))
            return;
        scene.DestroyAllRoots();
        scene.IsLoaded = false;
        if (ActiveScene == scene)
            ActiveScene = Open.Count > 0 ? Open[0] : Create("Untitled", "");
        // A failing handler must not stop a load half-way, with old scenes open and the new one's hooks held back.
        HandlerCalls.Each(SceneUnloaded, h => h(scene));
    }

    public void RaiseLoaded(Scene scene, LoadSceneMode mode) => HandlerCalls.Each(SceneLoaded, h => h(scene, mode));

    public IEnumerable<SceneObject> AllRoots()
    {
        foreach (Scene s in Open.ToArray())
            foreach (SceneObject so in s.Roots.ToArray())
                yield return so;
        foreach (SceneObject so in DontDestroyOnLoadScene.Roots.ToArray())
            yield return so;
    }

    public void DestroyEverything()
    {
        foreach (Scene s in Open.ToArray())
            s.DestroyAllRoots();
        DontDestroyOnLoadScene.DestroyAllRoots();
    }
}

namespace Engine;

/// <summary>How a scene load treats the scenes already open.</summary>
public enum LoadSceneMode
{
    /// <summary>Closes every open scene (objects marked to survive are kept) before the new one opens.</summary>
    Single = 0,
    /// <summary>Opens the new scene beside the open ones.</summary>
    Additive = 1,
}

/// <summary>A set of root scene objects that is loaded and unloaded together.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, string path, bool holdsTemplates = false)
    {
        Name = name;
        Path = path;
        Handle = Interlocked.Increment(ref s_nextHandle);
        IsLoaded = !holdsTemplates;
        HoldsTemplates = holdsTemplates;
    }

    /// <summary>
    /// The scene of loaded templates: objects that live outside every open scene. It keeps no list of its roots (so
    /// templates stay collectable), its objects never run hooks and the world's frame lists never see them.
    /// </summary>
    internal bool HoldsTemplates { get; }

    public string Name { get; }

    /// <summary>Where the scene came from (a bundle path, a file, or "" for scenes made at run time).</summary>
    public string Path { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => _roots.Count;

    /// <summary>The root objects in their order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public void GetRootObjects(List<SceneObject> into)
    {
        into.Clear();
        into.AddRange(_roots);
    }

    internal IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject so)
    {
        if (!HoldsTemplates)
            _roots.Add(so);
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (!HoldsTemplates)
            _roots.Remove(so);
    }

    internal int RootIndexOf(SceneObject so) => _roots.IndexOf(so);

    internal void MoveRoot(SceneObject so, int index)
    {
        if (!_roots.Remove(so))
            return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), so);
    }

    /// <summary>Destroys every root object at once.</summary>
    internal void DestroyAllRoots()
    {
        foreach (SceneObject root in _roots.ToArray())
            EngineObject.DestroyImmediate(root);
    }

    public override string ToString() => Name;
}

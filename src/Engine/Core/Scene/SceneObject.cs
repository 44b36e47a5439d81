namespace Engine;

/// <summary>
/// An object of the scene: a name, an active flag, a tag, a layer, a <see cref="Transform"/> and ordered components.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private string _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private string _tag = Tags.Untagged;
    private int _layer;
    private Transform _transform;
    internal readonly List<Component> Components = new(4);

    /// <summary>Makes a new active root object in the active scene, with the given components added in order.</summary>
    /// <remarks>Listing <see cref="RectTransform"/> (or a component that requires one) gives it a UI rectangle transform.</remarks>
    public SceneObject(string name = "New Object", params Type[] components) : this(name, null, components) { }

    private SceneObject(string name, Scene? scene, Type[] components)
    {
        MainThread.Assert();
        _name = name ?? "";
        EngineWorld world = EngineWorld.Current;
        Scene = scene ?? world.Scenes.ActiveScene;
        bool rect = components.Any(t => t == typeof(RectTransform) || ComponentTypeInfo.Get(t).NeedsRectTransform);
        _transform = rect ? Component.Create<RectTransform>(this, typeof(RectTransform)) : Component.Create<Transform>(this, typeof(Transform));
        Components.Add(_transform);
        if (!Scene.HoldsTemplates)
            world.Register(_transform);
        Scene.AddRoot(this);
        _activeInHierarchy = true;
        foreach (Type t in components)
        {
            if (t != typeof(RectTransform) && t != typeof(Transform))
                AddComponent(t);
        }
    }

    /// <summary>Creates an object whose hooks wait until <see cref="ResumeHooks"/> (used while copying trees).</summary>
    internal static SceneObject CreateSuspended(string name, bool rect, Scene scene)
    {
        var so = new SceneObject(name, scene, rect ? [typeof(RectTransform)] : []) { HooksSuspended = true };
        return so;
    }

    public override string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform Transform => _transform;

    /// <summary>The UI rectangle transform, or null when the object has a plain transform.</summary>
    public RectTransform? RectTransform => _transform as RectTransform;

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag, parents not considered.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active by its own flag and every ancestor's.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>True while a tree copy is being built; hooks run once it is complete.</summary>
    internal bool HooksSuspended { get; private set; }

    /// <summary>The tag; setting one that was never registered with <see cref="Tags"/> throws.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            string tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
            if (!EngineWorld.Current.Tags.IsDefined(tag))
                throw new EngineException("Tag: " + tag + " is not defined.");
            _tag = tag;
        }
    }

    public bool CompareTag(string tag)
    {
        if (!EngineWorld.Current.Tags.IsDefined(tag))
            throw new EngineException("Tag: " + tag + " is not defined.");
        return _tag == tag;
    }

    /// <summary>Layer number 0–31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    /// <summary>True for a loaded template (an asset): it lies outside every scene, and only its copies run hooks.</summary>
    public bool IsTemplate => Scene.HoldsTemplates;

    /// <summary>True for objects kept across single scene loads.</summary>
    public bool SurvivesSceneLoad => Scene == EngineWorld.Current.Scenes.DontDestroyOnLoadScene;

    #region Activation

    /// <summary>Sets the object's own active flag; the tree below follows, running enable or disable hooks.</summary>
    public void SetActive(bool value)
    {
        MainThread.Assert();
        if (IsDestroyed || _activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Recomputes active-in-hierarchy for this object's tree after its own flag or its parent changed.</summary>
    internal void RefreshActivation()
    {
        Transform? parent = _transform.Parent;
        bool parentActive = parent is null || parent.SceneObject._activeInHierarchy;
        bool active = _activeSelf && parentActive;
        if (active == _activeInHierarchy)
            return;

        var changed = new List<SceneObject>();
        CollectActivationChange(this, active, changed);
        foreach (SceneObject so in changed)
            so._activeInHierarchy = active;
        if (HooksSuspended)
            return;
        foreach (SceneObject so in changed)
        {
            if (so.IsDestroyed || so._activeInHierarchy != active)
                continue;
            if (active)
                so.RunActivationHooks();
            else
                so.RunDeactivationHooks();
        }
    }

    private static void CollectActivationChange(SceneObject so, bool active, List<SceneObject> changed)
    {
        changed.Add(so);
        foreach (Transform child in so._transform.Children)
        {
            SceneObject c = child.SceneObject;
            // A child inactive by its own flag stays inactive, and so does everything under it.
            if (c._activeSelf && c._activeInHierarchy != active)
                CollectActivationChange(c, active, changed);
        }
    }

    internal void RunActivationHooks()
    {
        Component[] snapshot = Components.ToArray();
        foreach (Component c in snapshot)
        {
            if (c is not Behaviour b || b.IsDestroyed)
                continue;
            if (!ActiveInHierarchy)
                return;
            if (!b.IsAwake)
                b.CallAwake();
            if (b.Enabled && !b.InEnabledState && !b.IsDestroyed && ActiveInHierarchy)
                b.CallEnable();
        }
    }

    private void RunDeactivationHooks()
    {
        Component[] snapshot = Components.ToArray();
        foreach (Component c in snapshot)
        {
            if (c is Behaviour { InEnabledState: true } b)
                b.CallDisable();
        }
    }

    /// <summary>Ends hook suspension for a finished tree copy and runs the hooks of its active objects.</summary>
    internal static void ResumeHooks(IReadOnlyList<SceneObject> objects)
    {
        foreach (SceneObject so in objects)
            so.HooksSuspended = false;
        foreach (SceneObject so in objects)
        {
            if (!so.IsDestroyed && so.ActiveInHierarchy)
                so.RunActivationHooks();
        }
    }

    #endregion

    #region Destruction

    internal void MarkDontDestroyOnLoad()
    {
        if (IsDestroyed)
            return;
        if (_transform.Parent is not null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects or components on root objects.");
            return;
        }
        if (IsTemplate)
        {
            Log.Warning("DontDestroyOnLoad has no effect on the template '" + Name + "': templates lie outside every scene.");
            return;
        }
        Scene target = EngineWorld.Current.Scenes.DontDestroyOnLoadScene;
        if (Scene == target)
            return;
        Scene.RemoveRoot(this);
        target.AddRoot(this);
        SetSceneRecursive(target);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (Transform child in _transform.Children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed || _destroying)
            return;
        var tree = new List<SceneObject>();
        CollectTree(this, tree);
        foreach (SceneObject so in tree)
            so._destroying = true;

        // Disable hooks of the whole tree first, then destruction hooks, parents before children.
        foreach (SceneObject so in tree)
        {
            so._activeInHierarchy = false;
            so.RunDeactivationHooks();
        }
        foreach (SceneObject so in tree)
        {
            foreach (Component c in so.Components.ToArray())
            {
                if (c is Behaviour { IsAwake: true } b)
                    b.CallDestroy();
            }
        }

        Transform? parent = _transform.Parent;
        if (parent is not null)
            parent.RemoveChildForDestroy(_transform);
        else
            Scene.RemoveRoot(this);

        EngineWorld world = EngineWorld.Current;
        foreach (SceneObject so in tree)
        {
            foreach (Component c in so.Components)
            {
                c.IsDestroyed = true;
                Engine.UI.UINotices.Count(c, -1);
                c.Detach();
                world.Unregister(c);
            }
            so.IsDestroyed = true;
        }
        parent?.NotifyChildrenChanged();
    }

    private bool _destroying;

    private static void CollectTree(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (Transform child in so._transform.Children)
            CollectTree(child.SceneObject, into);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c == _transform)
        {
            Log.Error("Can't destroy Transform component of '" + Name + "'. If you want to destroy the object, destroy the scene object instead.");
            return;
        }
        if (c is Behaviour b)
        {
            if (b.InEnabledState)
                b.CallDisable();
            if (b.IsAwake)
                b.CallDestroy();
        }
        c.IsDestroyed = true;
        Engine.UI.UINotices.Count(c, -1);
        Components.Remove(c);
        c.Detach();
        EngineWorld.Current.Unregister(c);
    }

    #endregion

    protected internal override EngineObject CreateCopy(Transform? parent, bool worldPositionStays) =>
        ObjectCopier.CopyTree(this, parent, worldPositionStays).Root;

    internal void ReplaceTransform(Transform replacement)
    {
        Components[0] = replacement;
        _transform = replacement;
    }
}

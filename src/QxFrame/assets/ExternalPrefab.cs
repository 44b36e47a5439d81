using System.Numerics;
using Engine;
using Engine.UI;
using LuaFramework;

namespace QxFrame;

/// <summary>How an <see cref="ExternalPrefab"/> places its instance under itself.</summary>
public enum AttachMode
{
    /// <summary>Parented without keeping its world placement, placement reset; a UI rectangle fills its parent.</summary>
    Reset = 0,
    /// <summary>Parented without keeping its world placement, at <see cref="ExternalPrefab.position"/> and <see cref="ExternalPrefab.scale"/>.</summary>
    Local = 1,
    /// <summary>Parented keeping its world placement (a UI rectangle first goes under the root canvas), then placed as in <see cref="Local"/>.</summary>
    World = 2,
}

/// <summary>
/// Brings another object template into this object at run time, from <see cref="prefab"/> or from the bundle path and
/// asset name of <see cref="AssetPathName"/> ("bundle|asset"), and attaches the instance under itself by
/// <see cref="attachMode"/>. The template's handle sits in the component's release list, so destroying the component
/// releases it (the instance stays). Main thread only.
/// </summary>
/// <remarks>
/// When it loads: <see cref="loadPriority"/> 0 at creation, above 0 through the system manager's expensive-task queue
/// once started, below 0 only on demand (<see cref="instance"/>, <see cref="LoadPrefab"/>, <see cref="CheckInstance"/>).
/// </remarks>
public class ExternalPrefab : QxBehaviour, IPrebuildComponent
{
    private const string CloneSuffix = "(Clone)";

    // Shared by every instance; SetLayerWithChildren is therefore not re-entrant.
    private static readonly List<Transform> s_layerScratch = new();

    public SceneObject? prefab;
    public string? instanceName;
    public AttachMode attachMode = AttachMode.Reset;
    public Vector3 position = Vector3.Zero;
    public Vector3 scale = Vector3.One;
    public bool active = true;
    /// <summary>For scripts; the component does not read it.</summary>
    public string? param;
    public int loadPriority;
    public int hierarchyLevel = -1;
    public string? AssetPathName;
    public bool applyLayer;
    /// <summary>The component does not read it.</summary>
    public bool weakness;

    private SceneObject? _instance;

    /// <summary>The instance, loading it first when there is none; none while a bundle load is pending.</summary>
    public SceneObject? instance
    {
        get
        {
            if (!EngineObject.IsAlive(_instance))
                LoadRuntimePrefab();
            return _instance;
        }
    }

    /// <summary>The instance without loading it.</summary>
    public SceneObject? GetLoadedInstance() => _instance;

    public void LoadPrefab() => LoadRuntimePrefab();

    /// <summary>Loads the instance when there is none.</summary>
    public void CheckInstance()
    {
        if (!EngineObject.IsAlive(_instance))
            LoadRuntimePrefab();
    }

    protected override void Awake()
    {
        base.Awake();
        if (loadPriority == 0)
            CheckInstance();
    }

    protected override void Start()
    {
        base.Start();
        if (loadPriority > 0 && SystemManager.getInstance() is { } manager)
            manager.PostExpensiveTask(this, "LoadExternal", CheckInstance, 100);
    }

    /// <summary>Destroys the instance at once when there is one.</summary>
    public void DestroyPrefab()
    {
        if (EngineObject.IsAlive(_instance))
            EngineObject.DestroyImmediate(_instance!);
        _instance = null;
    }

    /// <summary>
    /// Loads <see cref="AssetPathName"/> as a <typeparamref name="T"/> into this component's release list; none unless the
    /// path holds exactly one '|'. <paramref name="go"/> is not used.
    /// </summary>
    public LoadedAsset? LoadAsset<T>(SceneObject? go, AssetLoadCallback<T>? cb) where T : EngineObject
    {
        string[] parts = (AssetPathName ?? "").Split('|');
        if (parts.Length != 2)
            return null;
        return ResourceUtil.LoadAssetToReleaseList(parts[0], parts[1], cb, this);
    }

    private void LoadRuntimePrefab()
    {
        if (EngineObject.IsAlive(prefab))
        {
            AttachInstance(EngineObject.Instantiate(prefab!));
            return;
        }
        if (string.IsNullOrEmpty(AssetPathName))
            return;
        string[] parts = AssetPathName.Split('|');
        if (parts.Length != 2)
        {
            Diagnostic.Warn("weak external prefab load fail! " + this, true);
            return;
        }
        // The component's own typed load: a template that arrives after the component is gone is not attached.
        LoadGameObjectAssetToBehaviour(parts[0], parts[1], (template, msg) =>
        {
            if (EngineObject.IsAlive(template))
                AttachInstance(EngineObject.Instantiate(template!));
            else
                Diagnostic.Error("weak external prefab load fail! " + this + " path:" + AssetPathName + " msg:" + msg, true);
        });
    }

    private void AttachInstance(SceneObject? newInstance)
    {
        _instance = newInstance;
        if (newInstance is null)
            return;
        string name = string.IsNullOrEmpty(instanceName) ? newInstance.Name : instanceName;
        if (name.EndsWith(CloneSuffix, StringComparison.Ordinal))
            name = name[..^CloneSuffix.Length];
        newInstance.Name = name;
        newInstance.SetActive(active);

        Transform t = newInstance.Transform;
        switch (attachMode)
        {
            case AttachMode.World:
                if (t is RectTransform)
                    t.SetParent(RootCanvasAbove()?.Transform ?? Transform.Root, false);
                t.SetParent(Transform, true);
                t.LocalPosition = position;
                t.LocalScale = scale;
                break;
            case AttachMode.Local:
                t.SetParent(Transform, false);
                t.LocalPosition = position;
                t.LocalScale = scale;
                break;
            default:
                t.SetParent(Transform, false);
                ResetTransform(t);
                if (t is RectTransform rt)
                    FillRectTransform(rt);
                break;
        }
        if (applyLayer)
            SetLayerWithChildren(newInstance, SceneObject.Layer);
        if (hierarchyLevel >= 0 && Transform.ChildCount >= hierarchyLevel)
            t.SetSiblingIndex(hierarchyLevel);
        LuaBehaviourClassTool.AddLuaBehaviourUIPanel(newInstance);
    }

    // The nearest canvas among this object and its ancestors, followed up to a root canvas.
    private Canvas? RootCanvasAbove()
    {
        Canvas? canvas = SceneObject.GetComponentInParent<Canvas>(true);
        while (canvas is not null && !canvas.IsRootCanvas)
            canvas = canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(true);
        return canvas;
    }

    /// <summary>Local position (0, 0, 0), rotation identity, scale (1, 1, 1).</summary>
    public static void ResetTransform(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.LocalPosition = Vector3.Zero;
        target.LocalRotation = Quaternion.Identity;
        target.LocalScale = Vector3.One;
    }

    /// <summary>Anchors (0, 0) to (1, 1) and zero offsets: the rectangle fills its parent.</summary>
    public static void FillRectTransform(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        target.AnchorMin = Vector2.Zero;
        target.AnchorMax = Vector2.One;
        target.OffsetMin = Vector2.Zero;
        target.OffsetMax = Vector2.Zero;
    }

    /// <summary>Sets the layer of <paramref name="go"/> and of every descendant, inactive ones included.</summary>
    public static void SetLayerWithChildren(SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        s_layerScratch.Clear();
        s_layerScratch.Add(go.Transform);
        for (int i = 0; i < s_layerScratch.Count; i++)
        {
            Transform t = s_layerScratch[i];
            t.SceneObject.Layer = layer;
            for (int c = 0; c < t.ChildCount; c++)
                s_layerScratch.Add(t.GetChild(c));
        }
        s_layerScratch.Clear();
    }
}

using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels; the canvas fills the screen.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>By its world camera, on a plane <see cref="Canvas.PlaneDistance"/> in front of it; the canvas fills the camera's view.
    /// Without a camera it is drawn as an overlay.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>As an object of the scene, by every camera that draws its layer.</summary>
    WorldSpace = 2,
}

/// <summary>
/// The root of a tree of UI elements: the graphics under it (down to the next canvas that overrides sorting) are drawn
/// together, in hierarchy order, later siblings on top.
/// </summary>
/// <remarks>
/// <para>A root canvas in a screen-space mode drives its own UI rectangle: its size is the screen (or the camera's
/// pixel rectangle) divided by <see cref="ScaleFactor"/>, its pivot the centre, its scale the scale factor. An overlay
/// canvas sits at (width / 2, height / 2, 0), so its world units are screen pixels. A camera canvas faces the camera at
/// <see cref="PlaneDistance"/> and is scaled to fill its view. World-space canvases are placed by their owner.</para>
/// <para>Each frame, after the size-change notices, canvases are laid out: canvas scalers run, root canvases are
/// placed, <see cref="WillRenderCanvases"/> is raised, layout and graphic rebuilds run, and the draw lists are built.
/// Overlay canvases are drawn after every camera, by sorting layer, then sorting order, then creation.</para>
/// </remarks>
[RequireComponent(typeof(RectTransform))]
[DisallowMultipleComponent]
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? _worldCamera;
    [SerializeField] private float _planeDistance = 100f;
    [SerializeField] private bool _pixelPerfect;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private int _sortingLayerId;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private float _referencePixelsPerUnit = 100f;

    internal int RenderOrderValue;

    #region Settings

    public RenderMode RenderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera of a screen-space camera canvas, and the event camera of a world-space one.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera is { IsDestroyed: false } c ? c : null;
        set => _worldCamera = value;
    }

    /// <summary>Distance from the camera to the plane of a screen-space camera canvas, in scene units.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>Rounds the vertices of a screen-overlay canvas to whole pixels.</summary>
    public bool PixelPerfect
    {
        get => _pixelPerfect;
        set => _pixelPerfect = value;
    }

    /// <summary>A nested canvas that sorts on its own (by its own layer and order) instead of drawing inside its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            Transform.NoteSubtreeChange(false);
        }
    }

    /// <summary>The sorting layer: the canvas's own for root canvases and overriding ones, else the parent's.</summary>
    public int SortingLayerId
    {
        get => SortsOnItsOwn || ParentCanvas is not { } p ? _sortingLayerId : p.SortingLayerId;
        set => _sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayer.IdToName(SortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToId(value);
    }

    /// <summary>The order within the sorting layer: the canvas's own for root canvases and overriding ones, else the parent's.</summary>
    public int SortingOrder
    {
        get => SortsOnItsOwn || ParentCanvas is not { } p ? _sortingOrder : p.SortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>
    /// UI units to screen pixels. Set on a root canvas (a <see cref="CanvasScaler"/> sets it); a nested canvas reports
    /// its root's. Values at or below 0 are ignored.
    /// </summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas._scaleFactor;
        set
        {
            if (value > 0)
                _scaleFactor = value;
        }
    }

    /// <summary>Sprite pixels per UI unit at scale 1 (with a sprite's own pixels per unit, the image's native size).</summary>
    public float ReferencePixelsPerUnit
    {
        get => IsRootCanvas ? _referencePixelsPerUnit : RootCanvas._referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    #endregion

    #region Hierarchy

    /// <summary>The nearest enabled canvas above this one, or null.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
                if (FindEnabled(t.SceneObject) is { } c)
                    return c;
            return null;
        }
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>The topmost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (Canvas? c = ParentCanvas; c is not null; c = c.ParentCanvas)
                root = c;
            return root;
        }
    }

    /// <summary>Draws and sorts on its own: a root canvas or one that overrides sorting.</summary>
    internal bool SortsOnItsOwn => _overrideSorting || IsRootCanvas;

    /// <summary>The position among screen overlay canvases at the last canvas update (drawn in this order).</summary>
    public int RenderOrder => RenderOrderValue;

    /// <summary>The render mode in force: a camera canvas without a camera is drawn as an overlay; nested canvases follow the root.</summary>
    internal RenderMode EffectiveRenderMode
    {
        get
        {
            Canvas root = RootCanvas;
            return root._renderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is null ? RenderMode.ScreenSpaceOverlay : root._renderMode;
        }
    }

    /// <summary>The screen rectangle a screen-space root canvas covers, in pixels from the lower left.</summary>
    public Rect PixelRect
    {
        get
        {
            Canvas root = RootCanvas;
            if (root._renderMode == RenderMode.ScreenSpaceCamera && root.WorldCamera is { } cam)
                return cam.PixelRect;
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    private static Canvas? FindEnabled(SceneObject so)
    {
        foreach (Component c in so.Components)
            if (c is Canvas canvas && canvas.IsActiveAndEnabled)
                return canvas;
        return null;
    }

    #endregion

    #region World-wide operations

    /// <summary>
    /// Raised once per frame just before the canvases are drawn (after scalers and before layout and graphic rebuilds),
    /// and by <see cref="ForceUpdateCanvases"/>. Handlers belong to the current engine world.
    /// </summary>
    public static event Action? WillRenderCanvases
    {
        add => CanvasSystem.Instance.WillRender += value;
        remove
        {
            if (CanvasSystem.TryInstance is { } cs)
                cs.WillRender -= value;
        }
    }

    /// <summary>Lays every canvas out and rebuilds its geometry now, as the frame does before drawing.</summary>
    public static void ForceUpdateCanvases() => CanvasSystem.Instance.UpdateCanvases();

    /// <summary>The material graphics use when given none ("UI/Default").</summary>
    public static Material GetDefaultCanvasMaterial() => BuiltinMaterials.UIDefault;

    #endregion

    #region Placement of root canvases

    /// <summary>Sizes and places a screen-space root canvas (nested and world-space canvases are left alone).</summary>
    internal void UpdateRootPlacement()
    {
        if (!IsRootCanvas || _renderMode == RenderMode.WorldSpace || Transform is not RectTransform rt)
            return;
        float s = _scaleFactor;
        Camera? cam = _renderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Rect pixels = cam?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        var size = new Vector2(pixels.Width / s, pixels.Height / s);
        Vector3 position;
        Quaternion rotation;
        float scale;
        if (cam is null)
        {
            position = new Vector3(pixels.Width / 2f, pixels.Height / 2f, 0);
            rotation = Quaternion.Identity;
            scale = s;
        }
        else
        {
            Transform ct = cam.Transform;
            float distance = _planeDistance;
            position = ct.Position + ct.Forward * distance;
            rotation = ct.Rotation;
            float viewHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * distance * MathF.Tan(cam.FieldOfView * EngineMath.Deg2Rad / 2f);
            scale = size.Y > 0 ? viewHeight / size.Y : 1f;
        }
        Drive(rt, size, position, rotation, scale);
    }

    private static void Drive(RectTransform rt, Vector2 size, Vector3 position, Quaternion rotation, float scale)
    {
        if (rt.AnchorMin != Vector2.Zero)
            rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero)
            rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
            rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size)
            rt.SizeDelta = size;
        Vector3 parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(
            parentScale.X != 0 ? scale / parentScale.X : scale,
            parentScale.Y != 0 ? scale / parentScale.Y : scale,
            parentScale.Z != 0 ? scale / parentScale.Z : scale);
        if (!Near(rt.LocalScale, local))
            rt.LocalScale = local;
        if (!Near(rt.Rotation, rotation))
            rt.Rotation = rotation;
        if (!Near(rt.Position, position))
            rt.Position = position;
    }

    private static bool Near(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    #endregion

    #region Lifecycle

    protected override void OnEnable()
    {
        Transform.NoteSubtreeChange(false);
        CanvasSystem.Instance.AddCanvas(this);
        UpdateRootPlacement();
        UINotices.CanvasHierarchyChanged(SceneObject);
    }

    protected override void OnDisable()
    {
        Transform.NoteSubtreeChange(false);
        CanvasSystem.TryInstance?.RemoveCanvas(this);
        UINotices.CanvasHierarchyChanged(SceneObject);
    }

    #endregion
}

using System.Numerics;
using Engine.EventSystems;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The raycaster of a canvas: finds the graphics of its canvas under the pointer, topmost (last drawn) first.
/// </summary>
/// <remarks>
/// <para>A graphic is hit when it is a raycast target, active, not culled, its rectangle contains the pointer as seen
/// through the event camera, and <see cref="Graphic.Raycast"/> accepts the point (canvas groups that do not block
/// raycasts, masks and clipping rectangles above it). A graphic drawing nothing (transparent, or an empty mesh) is hit all
/// the same. Only graphics whose nearest canvas is this raycaster's canvas count; a nested canvas needs a raycaster of
/// its own.</para>
/// <para>Results carry the graphic's object, depth (draw order), the canvas's sorting layer and order, the pointer's
/// screen position, and for camera and world-space canvases the distance along the ray and the world point and normal
/// (distance 0 for overlays). Graphics seen from behind are skipped when <see cref="IgnoreReversedGraphics"/> is on.</para>
/// </remarks>
[RequireComponent(typeof(Canvas))]
public class GraphicRaycaster : BaseRaycaster
{
    [SerializeField] private bool _ignoreReversedGraphics = true;

    private readonly List<(Graphic Graphic, int Depth)> _hits = new();

    /// <summary>Skip graphics that face away from the event camera.</summary>
    public bool IgnoreReversedGraphics
    {
        get => _ignoreReversedGraphics;
        set => _ignoreReversedGraphics = value;
    }

    private Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    /// <summary>Null for overlay canvases (and camera canvases without a camera); else the canvas's camera, or the main camera.</summary>
    public override Camera? EventCamera
    {
        get
        {
            Canvas? canvas = Canvas;
            if (canvas is null)
                return null;
            RenderMode mode = canvas.EffectiveRenderMode;
            if (mode == RenderMode.ScreenSpaceOverlay)
                return null;
            return canvas.WorldCamera ?? (mode == RenderMode.WorldSpace ? Camera.Main : null);
        }
    }

    /// <summary>Overlay canvases rank by their sorting order, above every camera-based raycaster.</summary>
    public override int SortOrderPriority =>
        Canvas is { } c && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.SortingOrder : base.SortOrderPriority;

    /// <summary>Overlay canvases rank by their drawing order.</summary>
    public override int RenderOrderPriority =>
        Canvas is { } c && c.EffectiveRenderMode == RenderMode.ScreenSpaceOverlay ? c.RootCanvas.RenderOrder : base.RenderOrderPriority;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        Canvas? canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
            return;
        Camera? cam = EventCamera;
        Vector2 position = eventData.Position;
        Vector2 viewport = cam is null
            ? new Vector2(Screen.Width > 0 ? position.X / Screen.Width : -1, Screen.Height > 0 ? position.Y / Screen.Height : -1)
            : ToVector2(cam.ScreenToViewportPoint(new Vector3(position, 0)));
        if (viewport.X < 0 || viewport.X > 1 || viewport.Y < 0 || viewport.Y > 1)
            return;

        _hits.Clear();
        CanvasRaycastWalk.Collect(canvas, position, cam, _hits);
        if (_hits.Count == 0)
            return;
        _hits.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));

        Ray ray = cam is not null ? cam.ScreenPointToRay(new Vector3(position, 0)) : default;
        foreach ((Graphic graphic, int depth) in _hits)
        {
            Transform t = graphic.Transform;
            Vector3 forward = t.Forward;
            if (_ignoreReversedGraphics)
            {
                bool facing = cam is null
                    ? Vector3.Dot(Vector3.UnitZ, forward) > 0
                    : Vector3.Dot(t.Position - cam.Transform.Position - cam.Transform.Forward * cam.NearClipPlane, forward) >= 0;
                if (!facing)
                    continue;
            }
            float distance = 0;
            if (cam is not null && canvas.EffectiveRenderMode != RenderMode.ScreenSpaceOverlay)
            {
                float denom = Vector3.Dot(forward, ray.Direction);
                distance = denom == 0 ? 0 : Vector3.Dot(forward, t.Position - ray.Origin) / denom;
                if (distance < 0)
                    continue;
            }
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                Distance = distance,
                ScreenPosition = position,
                DisplayIndex = 0,
                Index = resultAppendList.Count,
                Depth = depth,
                SortingLayer = canvas.SortingLayerId,
                SortingOrder = canvas.SortingOrder,
                WorldPosition = cam is not null ? ray.GetPoint(distance) : new Vector3(position, t.Position.Z),
                WorldNormal = -forward,
            });
        }
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}

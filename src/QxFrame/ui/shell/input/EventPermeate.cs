using System.Numerics;
using Engine;
using Engine.Content;
using Engine.EventSystems;
using Engine.Rendering;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A full-screen spotlight over one <see cref="target"/> element: the overlay's material gets the cut-out's centre
/// ("_Center") and radius ("_Silder") in its UI root's local units, and the radius closes from the screen's farthest
/// corner onto the target. Presses, releases and clicks on the overlay go to <see cref="target"/> alone, when it lies
/// under the pointer; nothing between them hears them. Main thread only.
/// </summary>
public class EventPermeate : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private const int MaxRootSearch = 10;
    private const float SmoothTime = 0.3f;

    /// <summary>The element the spotlight shows and the passed events go to.</summary>
    public SceneObject? target;

    private Material? maskMaterial;
    private float targetRadius;
    private float currentRadius;
    private readonly Vector3[] corners = new Vector3[4];
    private float radiusVelocity;

    /// <summary>The radius shown now, in the UI root's local units.</summary>
    public float CurrentRadius => currentRadius;

    /// <summary>The radius the cut-out closes to: half the target's diagonal.</summary>
    public float TargetRadius => targetRadius;

    protected override void OnEnable()
    {
        base.OnEnable();
        maskMaterial = GetComponent<Image>()?.Material;
        Canvas? root = FindRoot();
        if (root is null || root.Transform is not RectTransform rootRect || !EngineObject.IsAlive(target)
            || target.Transform is not RectTransform targetRect)
            return;
        Camera? cam = root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera ?? root.GetComponent<Camera>();

        targetRect.GetWorldCorners(corners);
        Vector2 bottomLeft = ToRootPlane(rootRect, corners[0], cam);
        Vector2 topRight = ToRootPlane(rootRect, corners[2], cam);
        targetRadius = Vector2.Distance(bottomLeft, topRight) * 0.5f;
        var centreOnScreen = new Vector2(corners[0].X + (corners[3].X - corners[0].X) * 0.5f, corners[0].Y + (corners[1].Y - corners[0].Y) * 0.5f);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rootRect, centreOnScreen, cam, out Vector2 centre);
        maskMaterial?.SetVector("_Center", new Vector4(centre.X, centre.Y, 0, 0));

        rootRect.GetWorldCorners(corners);
        foreach (Vector3 corner in corners)
        {
            float d = Vector2.Distance(centre, ToRootPlane(rootRect, corner, cam));
            if (d > currentRadius)
                currentRadius = d;
        }
        maskMaterial?.SetFloat("_Silder", currentRadius);
    }

    protected override void Update()
    {
        float next = EngineMath.SmoothDamp(currentRadius, targetRadius, ref radiusVelocity, SmoothTime, Time.DeltaTime);
        if (EngineMath.Approximately(next, currentRadius))
            return;
        currentRadius = next;
        maskMaterial?.SetFloat("_Silder", currentRadius);
    }

    public void OnPointerDown(PointerEventData eventData) => PassEvent(eventData, ExecuteEvents.PointerDownHandler);

    public void OnPointerUp(PointerEventData eventData) => PassEvent(eventData, ExecuteEvents.PointerUpHandler);

    /// <summary>
    /// Passes the click as a submit, then as a click. A handler that takes both (a button, a toggle) hears only the
    /// click, so one tap does not press it twice.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        PassEvent<ISubmitHandler>(eventData, SubmitUnlessClickable);
        PassEvent(eventData, ExecuteEvents.PointerClickHandler);
    }

    private static readonly ExecuteEvents.EventFunction<ISubmitHandler> SubmitUnlessClickable = (handler, data) =>
    {
        if (handler is not IPointerClickHandler)
            handler.OnSubmit(data);
    };

    /// <summary>
    /// Runs <paramref name="function"/> for the <typeparamref name="T"/> handlers of <see cref="target"/> itself (not its
    /// parents) when a raycast of the current event system at <paramref name="data"/> hits it; otherwise nothing.
    /// </summary>
    public void PassEvent<T>(PointerEventData data, ExecuteEvents.EventFunction<T> function) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(function);
        if (EventSystem.Current is not { } es || !EngineObject.IsAlive(target))
            return;
        var hits = new List<RaycastResult>();
        es.RaycastAll(data, hits);
        foreach (RaycastResult hit in hits)
        {
            if (hit.SceneObject != target)
                continue;
            ExecuteEvents.Execute(target, data, function);
            return;
        }
    }

    // The own canvas, else the first one up to ten ancestors above.
    private Canvas? FindRoot()
    {
        if (GetComponent<Canvas>() is { } own)
            return own;
        Transform? t = Transform.Parent;
        for (int i = 0; i < MaxRootSearch && t is not null; i++, t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas)
                return canvas;
        }
        return null;
    }

    // A world point's x and y taken as a screen point, in the root rectangle's local plane.
    private static Vector2 ToRootPlane(RectTransform root, Vector3 world, Camera? cam)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, new Vector2(world.X, world.Y), cam, out Vector2 local);
        return local;
    }
}

using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.EventSystems;

/// <summary>
/// The raycaster of a camera for 3D colliders: the ray through the pointer, from the near plane to the far plane,
/// against the colliders on the layers the camera draws and <see cref="EventMask"/> lets through; nearest first.
/// </summary>
/// <remarks>
/// Results carry the collider's object, the distance along the ray, the hit point and normal and the pointer's screen
/// position; sorting layer, order and depth are 0. Subclasses may override <see cref="Raycast"/> to change the records.
/// </remarks>
[RequireComponent(typeof(Camera))]
public class PhysicsRaycaster : BaseRaycaster
{
    [SerializeField] private int _eventMask = -1;
    [SerializeField] private int _maxRayIntersections;

    /// <summary>Layers that can be hit (bit L: layer L), combined with the camera's culling mask.</summary>
    public int EventMask
    {
        get => _eventMask;
        set => _eventMask = value;
    }

    /// <summary>At most this many hits are reported; 0 for no limit.</summary>
    public int MaxRayIntersections
    {
        get => _maxRayIntersections;
        set => _maxRayIntersections = Math.Max(0, value);
    }

    public override Camera? EventCamera => SceneObject.GetComponent<Camera>();

    /// <summary>The layers tested: the camera's culling mask and <see cref="EventMask"/>.</summary>
    public int FinalEventMask => EventCamera is { } cam ? cam.CullingMask & _eventMask : -1;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(resultAppendList);
        if (EventCamera is not { } cam || !cam.IsActiveAndEnabled)
            return;
        Vector2 position = eventData.Position;
        Rect pixels = cam.PixelRect;
        if (!(position.X >= pixels.XMin && position.X <= pixels.XMax && position.Y >= pixels.YMin && position.Y <= pixels.YMax))
            return;
        Ray ray = cam.ScreenPointToRay(new Vector3(position, 0));
        // The ray starts on the near plane; it reaches the far plane after (far − near) / cos(angle to the view axis).
        float cos = Vector3.Dot(Vector3.Normalize(ray.Direction), cam.Transform.Forward);
        float length = cos > 1e-6f ? (cam.FarClipPlane - cam.NearClipPlane) / cos : cam.FarClipPlane;
        RaycastHit[] hits = Physics.Physics.RaycastAll(ray, length, FinalEventMask);
        int count = _maxRayIntersections > 0 ? Math.Min(_maxRayIntersections, hits.Length) : hits.Length;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Collider is null)
                continue;
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = h.Collider.SceneObject,
                Module = this,
                Distance = h.Distance,
                WorldPosition = h.Point,
                WorldNormal = h.Normal,
                ScreenPosition = position,
                DisplayIndex = 0,
                Index = resultAppendList.Count,
                SortingLayer = 0,
                SortingOrder = 0,
            });
        }
    }
}

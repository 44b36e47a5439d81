using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// Follows the first touch: a touch that begins on a carousel item's collider (ray-cast through <see cref="targetCamera"/>
/// on <see cref="layerMask"/>) sends the item's object "OnEnhanceViewDrag" with each non-zero movement, and
/// "OnEnhaneViewDragEnd" when it ends after having moved. A touch that never moves sends nothing.
/// </summary>
/// <remarks>On the desktop the mouse is touch 0, so this serves the mouse too. Main thread only.</remarks>
public class EnhanceScrollViewDragController : QxBehaviour
{
    /// <summary>Longest ray cast for items.</summary>
    public const float RayLength = 100;

    public Vector2 lastPointerPosition;
    public Vector2 currentPointerPosition;

    /// <summary>The item object hit when the gesture began; none between gestures.</summary>
    public SceneObject? dragTarget;

    public Camera? targetCamera;

    /// <summary>Physics layers the ray-cast considers.</summary>
    public int layerMask;

    /// <summary>The gesture has moved since it began.</summary>
    public bool isDragging;

    public void SetTargetCameraAndMask(Camera? camera, int mask)
    {
        targetCamera = camera;
        layerMask = mask;
    }

    protected override void Update()
    {
        if (targetCamera is not null)
            UpdateTouch();
    }

    private void UpdateTouch()
    {
        if (Input.TouchCount == 0)
            return;
        Touch touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                dragTarget = RayCast(targetCamera!, new Vector3(touch.Position, 0));
                break;
            case TouchPhase.Moved:
                if (dragTarget is null)
                    return;
                if (!isDragging)
                {
                    if (touch.DeltaPosition.LengthSquared() == 0)
                        return;
                    isDragging = true;
                }
                dragTarget.SendMessage("OnEnhanceViewDrag", touch.DeltaPosition);
                break;
            case TouchPhase.Ended:
                if (dragTarget is not null && isDragging)
                    dragTarget.SendMessage("OnEnhaneViewDragEnd");
                dragTarget = null;
                isDragging = false;
                break;
        }
    }

    /// <summary>
    /// The object of the first hit (in the order the physics query lists them) that carries a <see cref="DragEnhanceView"/>,
    /// on the ray through screen point <paramref name="inPos"/>, up to <see cref="RayLength"/>; none when the point lies
    /// outside the camera's view (viewport coordinates 0 and 1 are inside) or no such object is hit.
    /// </summary>
    public SceneObject? RayCast(Camera cam, Vector3 inPos)
    {
        ArgumentNullException.ThrowIfNull(cam);
        Vector3 viewport = cam.ScreenToViewportPoint(inPos);
        if (float.IsNaN(viewport.X))
            return null;
        if (viewport.Y > 1 || viewport.Y < 0 || viewport.X > 1 || viewport.X < 0 || float.IsNaN(viewport.Y))
            return null;
        Ray ray = cam.ScreenPointToRay(inPos);
        foreach (RaycastHit hit in Physics.RaycastAll(ray, RayLength, layerMask))
            if (hit.Collider is { } collider && collider.SceneObject.GetComponent<DragEnhanceView>() is not null)
                return collider.SceneObject;
        return null;
    }
}

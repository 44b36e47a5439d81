using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Raises the mouse handlers (<see cref="IColliderMouseHandler"/>) once per frame, after the updates: the collider
/// under the mouse is the nearest 3D hit of the main camera's ray through the mouse, else the first 2D collider at the
/// mouse's world point. Made when the first behaviour with a mouse handler is enabled.
/// </summary>
internal sealed class ColliderMouseEvents : IFrameSystem
{
    private SceneObject? _over, _pressed;

    public static void Ensure() => EngineWorld.Current.GetService(() => new ColliderMouseEvents());

    public void AfterUpdate()
    {
        SceneObject? hit = Pick();
        if (!ReferenceEquals(hit, _over))
        {
            if (_over is not null)
                PhysicsWorld.DeliverTo<IMouseExitHandler>(_over, static h => h.OnMouseExit());
            _over = hit;
            if (hit is not null)
                PhysicsWorld.DeliverTo<IMouseEnterHandler>(hit, static h => h.OnMouseEnter());
        }
        if (_over is not null)
            PhysicsWorld.DeliverTo<IMouseOverHandler>(_over, static h => h.OnMouseOver());
        if (Input.GetMouseButtonDown(0) && _over is not null)
        {
            _pressed = _over;
            PhysicsWorld.DeliverTo<IMouseDownHandler>(_pressed, static h => h.OnMouseDown());
        }
        else if (_pressed is not null && Input.GetMouseButton(0))
        {
            PhysicsWorld.DeliverTo<IMouseDragHandler>(_pressed, static h => h.OnMouseDrag());
        }
        if (Input.GetMouseButtonUp(0) && _pressed is not null)
        {
            SceneObject pressed = _pressed;
            _pressed = null;
            PhysicsWorld.DeliverTo<IMouseUpHandler>(pressed, static h => h.OnMouseUp());
            if (ReferenceEquals(pressed, _over))
                PhysicsWorld.DeliverTo<IMouseUpAsButtonHandler>(pressed, static h => h.OnMouseUpAsButton());
        }
        if (_over is { IsDestroyed: true })
            _over = null;
        if (_pressed is { IsDestroyed: true })
            _pressed = null;
    }

    private static SceneObject? Pick()
    {
        if (Rendering.Camera.Main is not { } cam)
            return null;
        Vector3 mouse = Input.MousePosition;
        if (PhysicsWorld.Get() is not null && Physics.Raycast(cam.ScreenPointToRay(mouse), out RaycastHit hit) && hit.Collider is { } c)
            return c.SceneObject;
        if (PhysicsWorld2D.Get() is { } world2D)
        {
            Vector3 p = cam.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, cam.NearClipPlane));
            if (world2D.OverlapPoint(new Vector2(p.X, p.Y)) is { } c2)
                return c2.SceneObject;
        }
        return null;
    }

    public void Shutdown()
    {
        _over = null;
        _pressed = null;
    }
}

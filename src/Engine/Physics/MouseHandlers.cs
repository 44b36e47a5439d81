namespace Engine.Physics;

// Mouse events on colliders: the mouse (touch 0) as seen through the main camera, against the 3D colliders and then
// the 2D ones. Delivered to the active, enabled behaviours of the collider's object.

/// <summary>Marker of the mouse handlers; enabling a behaviour that has one switches the mouse picking on.</summary>
public interface IColliderMouseHandler;

public interface IMouseDownHandler : IColliderMouseHandler
{
    /// <summary>The mouse button went down over this object's collider.</summary>
    void OnMouseDown();
}

public interface IMouseDragHandler : IColliderMouseHandler
{
    /// <summary>Each frame while the button pressed over this object stays held.</summary>
    void OnMouseDrag();
}

public interface IMouseEnterHandler : IColliderMouseHandler
{
    void OnMouseEnter();
}

public interface IMouseExitHandler : IColliderMouseHandler
{
    void OnMouseExit();
}

public interface IMouseOverHandler : IColliderMouseHandler
{
    /// <summary>Each frame while the mouse is over this object's collider.</summary>
    void OnMouseOver();
}

public interface IMouseUpHandler : IColliderMouseHandler
{
    /// <summary>The button pressed over this object went up, wherever the mouse is.</summary>
    void OnMouseUp();
}

public interface IMouseUpAsButtonHandler : IColliderMouseHandler
{
    /// <summary>The button went up over the same collider it went down over.</summary>
    void OnMouseUpAsButton();
}

namespace Engine;

// Events that the engine delivers to behaviours which implement these interfaces.
// Delivery goes to active and enabled behaviours, in creation order.

public interface IApplicationFocusHandler
{
    void OnApplicationFocus(bool hasFocus);
}

public interface IApplicationPauseHandler
{
    void OnApplicationPause(bool paused);
}

public interface IApplicationQuitHandler
{
    void OnApplicationQuit();
}

/// <summary>The object's parent is about to change.</summary>
public interface IBeforeTransformParentChangedHandler
{
    void OnBeforeTransformParentChanged();
}

/// <summary>The object's parent (or an ancestor's) changed.</summary>
public interface ITransformParentChangedHandler
{
    void OnTransformParentChanged();
}

/// <summary>A child was added to or removed from the object, or the children were reordered.</summary>
public interface ITransformChildrenChangedHandler
{
    void OnTransformChildrenChanged();
}

/// <summary>The size of the object's UI rectangle changed (reported at the layout step of the frame).</summary>
public interface IRectTransformDimensionsChangeHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>Called once per frame in the immediate-mode GUI pass; draw with <see cref="Gui"/>.</summary>
public interface IGuiHandler
{
    void OnGui();
}

using Engine.Animation;

namespace Engine.UI;

/// <summary>A canvas group on the object or above it changed (alpha, interactable, blocks raycasts, enabled, added, removed).</summary>
public interface ICanvasGroupChangedHandler
{
    void OnCanvasGroupChanged();
}

/// <summary>The canvas the object belongs to may have changed (a canvas above was enabled, disabled, added or removed).</summary>
public interface ICanvasHierarchyChangedHandler
{
    void OnCanvasHierarchyChanged();
}

/// <summary>
/// Base of the UI toolkit's behaviours: overridable hooks for the rectangle's size, parent, canvas group, canvas
/// hierarchy and animation notices the engine delivers.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class UIBehaviour : Behaviour, IRectTransformDimensionsChangeHandler, ITransformParentChangedHandler,
    IBeforeTransformParentChangedHandler, ICanvasGroupChangedHandler, ICanvasHierarchyChangedHandler, IDidApplyAnimationPropertiesHandler
{
    /// <summary>Enabled on an active object (subclasses may add conditions).</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>The UI rectangle of the object.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    protected virtual void OnBeforeTransformParentChanged()
    {
    }

    protected virtual void OnTransformParentChanged()
    {
    }

    protected virtual void OnCanvasGroupChanged()
    {
    }

    protected virtual void OnCanvasHierarchyChanged()
    {
    }

    protected virtual void OnDidApplyAnimationProperties()
    {
    }

    void IRectTransformDimensionsChangeHandler.OnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    void ITransformParentChangedHandler.OnTransformParentChanged() => OnTransformParentChanged();
    void IBeforeTransformParentChangedHandler.OnBeforeTransformParentChanged() => OnBeforeTransformParentChanged();
    void ICanvasGroupChangedHandler.OnCanvasGroupChanged() => OnCanvasGroupChanged();
    void ICanvasHierarchyChangedHandler.OnCanvasHierarchyChanged() => OnCanvasHierarchyChanged();
    void IDidApplyAnimationPropertiesHandler.OnDidApplyAnimationProperties() => OnDidApplyAnimationProperties();
}

using Engine.EventSystems;

namespace QxPlugins;

/// <summary>
/// On a carousel item of a UI: an event trigger that, after running its own entries, forwards the UI toolkit's drag and
/// end-drag events to its carousel (the drag's pointer delta, in screen units since the last drag event).
/// </summary>
public class UDragEnhanceView : EventTrigger
{
    /// <summary>The carousel the drags go to.</summary>
    public EnhanceScrollView? scrollView;

    public void SetScrollView(EnhanceScrollView? view) => scrollView = view;

    public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(eventData);

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        scrollView?.OnDragEnhanceViewMove(eventData.Delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        scrollView?.OnDragEnhanceViewEnd();
    }
}

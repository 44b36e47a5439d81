using System.Numerics;
using QxFrame;

namespace QxPlugins;

/// <summary>
/// On a carousel item with a collider: receives the drag controller's messages ("OnEnhanceViewDrag" with the drag delta,
/// "OnEnhaneViewDragEnd") and forwards them to its carousel; nothing while it has none.
/// </summary>
public class DragEnhanceView : QxBehaviour
{
    /// <summary>The carousel the drags go to.</summary>
    public EnhanceScrollView? scrollView;

    public void SetScrollView(EnhanceScrollView? view) => scrollView = view;

    /// <summary>The "OnEnhanceViewDrag" message.</summary>
    public void OnEnhanceViewDrag(Vector2 delta) => scrollView?.OnDragEnhanceViewMove(delta);

    /// <summary>The "OnEnhaneViewDragEnd" message (spelled so).</summary>
    public void OnEnhaneViewDragEnd() => scrollView?.OnDragEnhanceViewEnd();
}

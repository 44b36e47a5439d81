using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A plain loop list item: shown means active, hidden inactive, and its rectangle is the one the content gives it.
/// Item classes derive from it to fill themselves in <see cref="OnShow"/>.
/// </summary>
public class LoopListItem : QxBehaviour, ILoopListItemHandler
{
    private RectTransform? _rect;

    /// <summary>The item's own rectangle (taken on first use).</summary>
    public RectTransform Rect => _rect ??= (RectTransform)Transform;

    /// <summary>Activates the item.</summary>
    public virtual void OnShow(int index) => SceneObject.SetActive(true);

    /// <summary>Sets the anchored position to the rectangle's position and the size delta to its size.</summary>
    public virtual void SetRect(Rect rect)
    {
        Rect.AnchoredPosition = rect.Position;
        Rect.SizeDelta = rect.Size;
    }

    /// <summary>Deactivates the item.</summary>
    public virtual void OnHide() => SceneObject.SetActive(false);
}

using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>A drop-down whose open list ("Dropdown List" below it) is always <see cref="listHeight"/> units high.</summary>
public class DropdownFixedHeigth : Dropdown
{
    /// <summary>The open list's height; 160.</summary>
    public float listHeight = 160;

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        FixHeight();
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        base.OnSubmit(eventData);
        FixHeight();
    }

    private void FixHeight()
    {
        if (Transform.Find(ListName) is RectTransform list)
            list.SizeDelta = new Vector2(list.SizeDelta.X, listHeight);
    }
}

using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A drop-down that reports which option object was clicked: the callback gets the object's position among its
/// parent's children (the list's hidden item template is the first of them).
/// </summary>
public class DropdownEx : Dropdown
{
    /// <summary>Called with the clicked option object's sibling position, −1 when it has no parent.</summary>
    public Action<int>? onOptionSelecCB;

    /// <summary>Shows <paramref name="text"/> in the caption without changing the value.</summary>
    public void SetCaptionText(string text)
    {
        if (CaptionText is { } caption)
            caption.Value = text;
    }

    protected override DropdownItem CreateItem(DropdownItem itemTemplate)
    {
        DropdownItem item = base.CreateItem(itemTemplate);
        ClickBehaviour.RegisterEventListener(item.SceneObject, OnOptionClick);
        return item;
    }

    private void OnOptionClick(SceneObject go, BaseEventData eventData)
    {
        int index = -1;
        if (go.Transform.Parent is { } parent)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                if (parent.GetChild(i) == go.Transform)
                {
                    index = i;
                    break;
                }
            }
        }
        onOptionSelecCB?.Invoke(index);
    }
}

using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>An input field that reports a click that starts editing, after the field's own click handling.</summary>
public class InputFieldUtils : InputField
{
    /// <summary>Called after each pointer click on the field.</summary>
    public Action? OnClickEdit;

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        OnClickEdit?.Invoke();
    }
}

using System.Collections;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// An input field whose loss of focus takes effect 0.5 seconds (scaled time) late, with the same event data, so that a
/// button pressed beside it still sees the field editing. Every loss of focus starts its own wait; none is cancelled,
/// so selecting the field again within the wait does not stop the earlier one.
/// </summary>
public class InputFiledDelay : InputField
{
    /// <summary>Seconds between the loss of focus and its handling.</summary>
    public const float DeselectDelay = 0.5f;

    public override void OnDeselect(BaseEventData eventData)
    {
        // An inactive field runs no routines; it loses its focus at once.
        if (StartRoutine(DelayDeselect(eventData)) is null)
            base.OnDeselect(eventData);
    }

    private IEnumerator DelayDeselect(BaseEventData eventData)
    {
        yield return new WaitForSeconds(DeselectDelay);
        base.OnDeselect(eventData);
    }
}

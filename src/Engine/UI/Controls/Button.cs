using System.Collections;
using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when it is clicked with the left button (a press and release over it
/// that did not turn into another object's drag) or submitted with the keyboard while selected.
/// </summary>
/// <remarks>Nothing is raised while the control is not active or not interactable.</remarks>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>The event raised by a click.</summary>
    [Serializable]
    public class ButtonClickedEvent : EngineEvent
    {
    }

    [SerializeField] private ButtonClickedEvent _onClick = new();

    /// <summary>Raised on each click; stored calls (serialized) first, then run-time listeners.</summary>
    public ButtonClickedEvent OnClick
    {
        get => _onClick;
        set => _onClick = value ?? new ButtonClickedEvent();
    }

    private void Press()
    {
        if (!IsActive() || !IsInteractable())
            return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        Press();
    }

    /// <summary>A keyboard submit: clicks, shows the pressed state and fades back after the fade duration.</summary>
    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActive() || !IsInteractable())
            return;
        DoStateTransition(SelectionState.Pressed, false);
        StartRoutine(FinishSubmit());
    }

    private IEnumerator FinishSubmit()
    {
        float fade = Colors.FadeDuration, elapsed = 0f;
        while (elapsed < fade)
        {
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        DoStateTransition(CurrentSelectionState, false);
    }
}

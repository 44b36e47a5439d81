using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// An on/off control: a left click or a keyboard submit flips <see cref="IsOn"/>, and every change raises
/// <see cref="OnValueChanged"/> with the new state. Its <see cref="Graphic"/> (the check mark) shows while it is on.
/// </summary>
/// <remarks>
/// <para>In a <see cref="ToggleGroup"/> at most one member is on: turning one on turns the others off first, each raising
/// its event with false, and then raises the new one's event with true. Unless the group allows all off, turning the
/// only member that is on off leaves it on (and raises true again).</para>
/// <para><see cref="SetIsOnWithoutNotify"/> changes the state without raising events (its group's members are turned off
/// silently too), for setting an initial state before listeners are attached.</para>
/// </remarks>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>How the check mark appears and goes.</summary>
    public enum ToggleTransitionKind
    {
        None = 0,
        Fade = 1,
    }

    /// <summary>The event raised with the new state.</summary>
    [Serializable]
    public class ToggleEvent : EngineEvent<bool>
    {
    }

    [SerializeField] private ToggleTransitionKind _toggleTransition = ToggleTransitionKind.Fade;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] private ToggleGroup? _group;
    [SerializeField] private ToggleEvent _onValueChanged = new();
    [SerializeField] private bool _isOn;

    /// <summary>Fade: the check mark fades in and out over 0.1 s (unscaled); none: it shows and hides at once.</summary>
    public ToggleTransitionKind ToggleTransition
    {
        get => _toggleTransition;
        set => _toggleTransition = value;
    }

    /// <summary>The check mark, shown (alpha 1) while on and hidden (alpha 0) while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic is { IsDestroyed: false } g ? g : null;
        set
        {
            _graphic = value;
            PlayEffect(true);
        }
    }

    /// <summary>The group the toggle belongs to, or null.</summary>
    public ToggleGroup? Group
    {
        get => _group is { IsDestroyed: false } g ? g : null;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    /// <summary>Raised with the new state on every change made through <see cref="IsOn"/>, a click or a submit.</summary>
    public ToggleEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    /// <summary>Whether the toggle is on; setting it raises <see cref="OnValueChanged"/> when the state changes.</summary>
    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (on this toggle or on its group's members).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        ToggleGroup? group = Group;
        if (group is not null && group.IsActiveAndEnabled && IsActive())
        {
            // The group keeps one member on unless it allows all off.
            if (_isOn || (!group.AnyTogglesOn() && !group.AllowSwitchOff))
            {
                _isOn = true;
                group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(_toggleTransition == ToggleTransitionKind.None);
        if (sendCallback)
            _onValueChanged.Invoke(_isOn);
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        Group?.UnregisterToggle(this);
        if (setMemberValue)
            _group = newGroup;
        if (newGroup is { IsDestroyed: false } && IsActive())
        {
            newGroup.RegisterToggle(this);
            if (_isOn)
                newGroup.NotifyToggleOn(this);
        }
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic is not { } g)
            return;
        g.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable())
            return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    protected override void Start() => PlayEffect(true);
}

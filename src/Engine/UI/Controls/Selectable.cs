using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// Base of the controls a pointer or the keyboard can work: it tracks the pointer's hover and press and the event
/// system's selection, works out the control's state from them and shows the state on its target graphic.
/// </summary>
/// <remarks>
/// <para>The state is, in this order of precedence: disabled (not <see cref="IsInteractable"/>), pressed (the left
/// button went down on it and is still held), selected (the event system's selected object), highlighted (the pointer
/// is over it), normal. A press selects the control.</para>
/// <para>Transitions: <see cref="TransitionKind.ColorTint"/> fades the target graphic's canvas renderer colour to the
/// state's colour of <see cref="Colors"/> times its multiplier, over its fade duration in unscaled time (at once when
/// the control is enabled or its set-up changes); <see cref="TransitionKind.SpriteSwap"/> shows the state's sprite of
/// <see cref="SpriteState"/> over the sprite of the target <see cref="Image"/>.</para>
/// <para>A control is interactable when its own flag is on and every canvas group above it lets interaction through.
/// Settings are serialized fields, so templates and copies carry them. Main thread only.</para>
/// </remarks>
public partial class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    /// <summary>How the control shows its state.</summary>
    public enum TransitionKind
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
    }

    /// <summary>The states a control shows.</summary>
    protected enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    [SerializeField] private TransitionKind _transition = TransitionKind.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.DefaultColorBlock;
    [SerializeField] private SpriteState _spriteState;
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _groupsAllowInteraction = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private bool _hasSelection;

    #region Settings

    /// <summary>How the control shows its state; changing it shows the state again at once.</summary>
    public TransitionKind Transition
    {
        get => _transition;
        set
        {
            if (_transition == value)
                return;
            _transition = value;
            OnSetProperty();
        }
    }

    /// <summary>The colours of the colour-tint transition.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            if (_colors == value)
                return;
            _colors = value;
            OnSetProperty();
        }
    }

    /// <summary>The sprites of the sprite-swap transition.</summary>
    public SpriteState SpriteState
    {
        get => _spriteState;
        set
        {
            if (_spriteState == value)
                return;
            _spriteState = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic that shows the state (the graphic on the control's object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic is { IsDestroyed: false } g ? g : null;
        set
        {
            if (_targetGraphic == value)
                return;
            _targetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>
    /// The control's own interactable flag. Turning it off takes the event system's selection away from the control.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (!value && EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject && !es.AlreadySelecting)
                es.SetSelectedObject(null);
            OnSetProperty();
        }
    }

    /// <summary>Whether the control reacts: its own flag is on and the canvas groups above allow interaction.</summary>
    public virtual bool IsInteractable() => _interactable && _groupsAllowInteraction;

    #endregion

    #region State

    /// <summary>Whether the pointer is over the control.</summary>
    protected bool IsPointerInside => _pointerInside;

    /// <summary>Whether the left button went down on the control and is still held.</summary>
    protected bool IsPointerDown => _pointerDown;

    /// <summary>Whether the control is the event system's selected object.</summary>
    protected bool IsSelectedObject => _hasSelection;

    /// <summary>The state now (see the class remarks for the precedence).</summary>
    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown)
                return SelectionState.Pressed;
            if (_hasSelection)
                return SelectionState.Selected;
            if (_pointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes the control the event system's selected object.</summary>
    public virtual void Select()
    {
        if (EventSystem.Current is not { } es || es.AlreadySelecting)
            return;
        es.SetSelectedObject(SceneObject);
    }

    /// <summary>Shows the state <paramref name="state"/> through the transition (at once when <paramref name="instant"/>).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        Color tint;
        Content.Sprite? sprite;
        switch (state)
        {
            case SelectionState.Highlighted:
                tint = _colors.HighlightedColor;
                sprite = _spriteState.HighlightedSprite;
                break;
            case SelectionState.Pressed:
                tint = _colors.PressedColor;
                sprite = _spriteState.PressedSprite;
                break;
            case SelectionState.Selected:
                tint = _colors.SelectedColor;
                sprite = _spriteState.SelectedSprite;
                break;
            case SelectionState.Disabled:
                tint = _colors.DisabledColor;
                sprite = _spriteState.DisabledSprite;
                break;
            default:
                tint = _colors.NormalColor;
                sprite = null;
                break;
        }
        switch (_transition)
        {
            case TransitionKind.ColorTint:
                StartColorTween(tint * _colors.ColorMultiplier, instant);
                break;
            case TransitionKind.SpriteSwap:
                DoSpriteSwap(sprite);
                break;
        }
    }

    private void StartColorTween(Color target, bool instant) =>
        TargetGraphic?.CrossFadeColor(target, instant ? 0f : _colors.FadeDuration, true, true);

    /// <summary>Shows <paramref name="sprite"/> over the target image's own sprite (null: its own sprite).</summary>
    partial void DoSpriteSwap(Content.Sprite? sprite);

    /// <summary>Works the state out again and shows it (fading).</summary>
    private void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActive())
            return;
        DoStateTransition(CurrentSelectionState, false);
    }

    private void OnSetProperty() => DoStateTransition(CurrentSelectionState, false);

    /// <summary>Forgets hover, press and selection and shows the normal state at once (when the control is disabled).</summary>
    protected virtual void InstantClearState()
    {
        _pointerInside = false;
        _pointerDown = false;
        _hasSelection = false;
        switch (_transition)
        {
            case TransitionKind.ColorTint:
                StartColorTween(Color.White, true);
                break;
            case TransitionKind.SpriteSwap:
                DoSpriteSwap(null);
                break;
        }
    }

    private void UpdateGroupsAllowInteraction()
    {
        bool allow = CanvasGroup.AllowsInteraction(SceneObject);
        if (allow == _groupsAllowInteraction)
            return;
        _groupsAllowInteraction = allow;
        OnSetProperty();
    }

    #endregion

    #region Events

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        if (IsInteractable() && eventData.EventSystem is { } es && !es.AlreadySelecting)
            es.SetSelectedObject(SceneObject, eventData);
        _pointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        _pointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        if (_targetGraphic is null)
            _targetGraphic = SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _groupsAllowInteraction = CanvasGroup.AllowsInteraction(SceneObject);
        _hasSelection = EventSystem.Current is { } es && es.CurrentSelectedObject == SceneObject;
        _pointerDown = false;
        DoStateTransition(CurrentSelectionState, true);
    }

    protected override void OnDisable()
    {
        InstantClearState();
    }

    protected override void OnCanvasGroupChanged() => UpdateGroupsAllowInteraction();

    protected override void OnTransformParentChanged() => UpdateGroupsAllowInteraction();

    #endregion
}

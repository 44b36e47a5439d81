using System.Collections;
using System.Numerics;
using Engine;
using Engine.Events;
using Engine.EventSystems;
using Engine.Tweens;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// A press-and-hold button whose image sinks while pressed and latches down after a long press. A press tweens the image
/// down (0.15 s) and raises <see cref="OnDown"/>; held for <see cref="LongPressTime"/> more seconds, the button latches
/// (image at its latched height, <see cref="OnLongPress"/>(true)) and stays down when the finger lifts; the next press
/// releases it (<see cref="OnLongPress"/>(false), no <see cref="OnDown"/>). A release before the latch raises
/// <see cref="OnUp"/>, and <see cref="OnClick"/> when the pointer is still over the button, and tweens the image back up.
/// A disabled button only bumps its image.
/// </summary>
/// <remarks>Image heights are the image rectangle's anchored y. Main thread only.</remarks>
public class StateButton : QxBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Where the button stands; bit 0 marks the two pressed-down states.</summary>
    public enum State
    {
        Normal = 0,
        Down = 1,
        GoDown = 3,
        GoUp = 4,
        Pressed = 8,
    }

    /// <summary>An event with a bool.</summary>
    [Serializable]
    public class BoolEvent : EngineEvent<bool>
    {
    }

    /// <summary>Seconds of the press and release moves.</summary>
    public const float MoveTime = 0.15f;

    /// <summary>Seconds of each half of a disabled button's bump.</summary>
    public const float BumpTime = 0.075f;

    [SerializeField] internal float _downPosY;
    [SerializeField] internal float _downPosY2;
    [SerializeField] internal float _downPosY3;
    [SerializeField] internal RectTransform? _btnImg;
    [SerializeField] internal float _downSpeed;
    [SerializeField] internal float _longPressTime = 2f;
    [SerializeField] internal bool _isDisable;

    public EngineEvent OnClick = new();
    public EngineEvent OnUp = new();
    public EngineEvent OnDown = new();
    public BoolEvent OnLongPress = new();

    private float _restPosY;
    private State _state;
    private Tween? _tween;
    private readonly List<RaycastResult> _raycastResults = new();
    private Routine? _longPress;
    private bool _releasePending;
    private Vector2 _releasePosition;

    /// <summary>Where the button stands.</summary>
    public State CurrentState => _state;

    /// <summary>Seconds a press must be held, after the image has sunk, to latch the button.</summary>
    public float LongPressTime => _longPressTime;

    /// <summary>
    /// Whether the button is disabled; disabling it stops a long press and puts it back to normal, its image at rest.
    /// </summary>
    public bool IsDisable
    {
        get => _isDisable;
        set
        {
            _isDisable = value;
            if (!value)
                return;
            StopLongPress();
            // A press still sinking would start the long-press wait when it ends and latch the disabled button.
            if (_state != State.Normal)
            {
                _tween?.Kill();
                _tween = null;
                _releasePending = false;
                if (EngineObject.IsAlive(_btnImg))
                    _btnImg.AnchoredPosition = _btnImg.AnchoredPosition with { Y = _restPosY };
            }
            _state = State.Normal;
        }
    }

    private bool TweenRuns => _tween is { IsActive: true };

    protected override void Start()
    {
        base.Start();
        if (EngineObject.IsAlive(_btnImg))
            _restPosY = _btnImg.AnchoredPosition.Y;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!EngineObject.IsAlive(_btnImg))
            return;
        if (_isDisable)
        {
            if (TweenRuns)
                return;
            Sequence bump = Tweening.Sequence()
                .Append(_btnImg.TweenAnchoredPositionY(_downPosY3, BumpTime))
                .Append(_btnImg.TweenAnchoredPositionY(_restPosY, BumpTime));
            bump.OnComplete(() => _tween = null);
            _tween = bump;
            return;
        }
        _tween?.Kill();
        _releasePending = false;
        if (_state == State.Pressed)
        {
            OnLongPress.Invoke(false);
            _state = State.GoUp;
            _tween = _btnImg.TweenAnchoredPositionY(_restPosY, MoveTime).OnComplete(() => _state = State.Normal);
            return;
        }
        OnDown.Invoke();
        _state = State.GoDown;
        _tween = _btnImg.TweenAnchoredPositionY(_downPosY2, MoveTime).OnComplete(() =>
        {
            _tween = null;
            _state = State.Down;
            StartLongPress();
            // Released while sinking: the release runs now that the image is down.
            if (_releasePending)
                Release(_releasePosition);
        });
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isDisable)
            return;
        if (!TweenRuns)
            StopLongPress();
        if (_state is not (State.Down or State.GoDown))
            return;
        if (TweenRuns)
        {
            _releasePending = true;
            _releasePosition = eventData.Position;
        }
        else
        {
            Release(eventData.Position);
        }
    }

    private void Release(Vector2 position)
    {
        _releasePending = false;
        OnUp.Invoke();
        if (EventSystem.Current is { } eventSystem)
        {
            eventSystem.RaycastAll(new PointerEventData(eventSystem) { Position = position }, _raycastResults);
            if (_raycastResults.Exists(r => r.SceneObject == SceneObject))
                OnClick.Invoke();
            _raycastResults.Clear();
        }
        StopLongPress();
        if (!EngineObject.IsAlive(_btnImg))
            return;
        _tween = _btnImg.TweenAnchoredPositionY(_restPosY, MoveTime).OnComplete(() =>
        {
            _tween = null;
            _state = State.Normal;
        });
    }

    private void StartLongPress()
    {
        StopLongPress();
        _longPress = StartRoutine(LatchAfterLongPress());
    }

    private void StopLongPress()
    {
        if (_longPress is null)
            return;
        StopRoutine(_longPress);
        _longPress = null;
    }

    private IEnumerator LatchAfterLongPress()
    {
        yield return new WaitForSeconds(_longPressTime);
        _longPress = null;
        _state = State.Pressed;
        if (EngineObject.IsAlive(_btnImg))
            _btnImg.AnchoredPosition = _btnImg.AnchoredPosition with { Y = _downPosY };
        OnLongPress.Invoke(true);
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        base.OnDestroy();
    }
}

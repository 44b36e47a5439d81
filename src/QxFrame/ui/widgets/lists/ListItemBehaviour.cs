using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// The pointer and drag handler of an item in a scroll view: it tells a click from a long press and from a drag,
/// passes drags on to <see cref="ScrollRect"/> so that dragging an item still scrolls the list (a fling after an item
/// drag goes twice as fast), dims the item's colour-tint button while pressed, and reports every event to the callbacks
/// that scripts set. Drags are also echoed to the scroll background's own item behaviour (<see cref="SetScrollBG"/>).
/// </summary>
/// <remarks>
/// A press counts as a click when it is released within <see cref="DEFAULT_CLICK_TIME"/> seconds of scaled time and no
/// drag is under way; a short drag that stayed within the drag limits of <see cref="UIEventListenerMgr"/> counts as a
/// click at its end; holding past the click time without leaving the limits is a long press, reported once, after which
/// no click follows. Callbacks that are not set are skipped. Main thread only.
/// </remarks>
public class ListItemBehaviour : QxBehaviour, IDragHandler, IBeginDragHandler, IEndDragHandler, IPointerDownHandler,
    IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler
{
    private const float ReleasedTint = 0.78f;

    public Action<SceneObject, PointerEventData>? OnItemBeginDrag { get; set; }
    public Action<SceneObject, PointerEventData>? OnItemDrag { get; set; }
    public Action<SceneObject, PointerEventData>? OnItemEndDrag { get; set; }
    public Action<PointerEventData>? OnItemPointEnter { get; set; }
    public Action<SceneObject, PointerEventData>? OnItemPointerDown { get; set; }
    public Action<PointerEventData>? OnItemPointerUp { get; set; }
    public Action<PointerEventData>? OnItemPointerClick { get; set; }
    public Action<PointerEventData>? OnItemLongDown { get; set; }

    /// <summary>The scroll view the item's drags go on to; none keeps them to the item.</summary>
    public ScrollRect? ScrollRect { get; set; }

    private SceneObject? _scrollBG;

    /// <summary>Seconds that separate a click from a long press: <see cref="UIEventListenerMgr.LimitClickTime"/> when the behaviour was made.</summary>
    public readonly float DEFAULT_CLICK_TIME = UIEventListenerMgr.LimitClickTime;

    private readonly float _screenWidth = UIEventListenerMgr.ScreenWidth;
    private readonly float _screenHeight = UIEventListenerMgr.ScreenHeight;
    private bool _isOutLimit;
    private Vector2 _dragStart;
    private bool _dragging;
    private bool _isPointerDown;
    private float _pointerDownTimePassed;
    private PointerEventData? _lastEventData;

    /// <summary>The object whose item behaviour hears the drags of this item too (the list's background); none stops the echo.</summary>
    public void SetScrollBG(SceneObject? scrollBG) => _scrollBG = scrollBG;

    private ListItemBehaviour? ScrollBGItem => EngineObject.IsAlive(_scrollBG) ? _scrollBG.GetComponent<ListItemBehaviour>() : null;

    public virtual void OnDrag(PointerEventData eventData)
    {
        _lastEventData = eventData;
        ScrollRect?.OnDrag(eventData);
        if (!_isOutLimit)
        {
            Vector2 p = eventData.Position;
            if (MathF.Abs(p.X - _dragStart.X) / _screenWidth > UIEventListenerMgr.LimitDragLenghtX
                || MathF.Abs(p.Y - _dragStart.Y) / _screenHeight > UIEventListenerMgr.LimitDragLenghtY)
            {
                _isOutLimit = true;
                SetTint(1);
            }
        }
        OnItemDrag?.Invoke(SceneObject, eventData);
        ScrollBGItem?.OnItemDrag?.Invoke(SceneObject, eventData);
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _lastEventData = eventData;
        _dragging = true;
        _isOutLimit = false;
        _dragStart = eventData.Position;
        OnItemBeginDrag?.Invoke(SceneObject, eventData);
        ScrollRect?.OnBeginDrag(eventData);
        ScrollBGItem?.OnItemBeginDrag?.Invoke(SceneObject, eventData);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _lastEventData = eventData;
        if (ScrollRect is { } scroll)
        {
            scroll.Velocity *= 2;
            scroll.OnEndDrag(eventData);
        }
        if (_pointerDownTimePassed < DEFAULT_CLICK_TIME && !_isOutLimit && OnItemPointerClick is { } click)
        {
            click(eventData);
            SetTint(1);
        }
        OnItemEndDrag?.Invoke(SceneObject, eventData);
        ScrollBGItem?.OnItemEndDrag?.Invoke(SceneObject, eventData);
        _dragging = false;
        _isPointerDown = false;
        SetTint(ReleasedTint);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        OnItemPointerDown?.Invoke(SceneObject, eventData);
        _lastEventData = eventData;
        _isPointerDown = true;
        _pointerDownTimePassed = 0;
        _isOutLimit = false;
        ScrollRect?.StopMovement();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        OnItemPointerUp?.Invoke(eventData);
        _isPointerDown = false;
        SetTint(ReleasedTint);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (_pointerDownTimePassed < DEFAULT_CLICK_TIME && !_dragging)
            OnItemPointerClick?.Invoke(eventData);
        _isPointerDown = false;
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => OnItemPointEnter?.Invoke(eventData);

    /// <summary>Times the press; past the click time a press that stayed within the limits is a long press.</summary>
    protected override void LateUpdate()
    {
        if (!_isPointerDown)
            return;
        _pointerDownTimePassed += Time.DeltaTime;
        if (_pointerDownTimePassed > DEFAULT_CLICK_TIME)
        {
            if (!_isOutLimit && OnItemLongDown is { } longDown && _lastEventData is not null)
            {
                longDown(_lastEventData);
                _isPointerDown = false;
            }
            SetTint(1);
        }
    }

    /// <summary>Sets the pressed colour of the object's colour-tint button to the grey <paramref name="v"/>.</summary>
    private void SetTint(float v)
    {
        if (GetComponent<Button>() is not { Transition: Selectable.TransitionKind.ColorTint } button)
            return;
        ColorBlock colors = button.Colors;
        colors.PressedColor = new Color(v, v, v, 1);
        button.Colors = colors;
    }
}

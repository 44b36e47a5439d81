using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxAction;

namespace QxFrame;

/// <summary>
/// Turns a horizontal scroll view of equally wide images into a paged gallery that shows a number of images at a time,
/// snaps to whole images after a drag, steps forward and back, and with automatic scrolling advances by itself 5 seconds
/// after each move (wrapping to the first page after the last image).
/// </summary>
/// <remarks>
/// <para>Image index i (0 … image count − 1) is shown when it is the last image fully in view; valid indices run from
/// images per page − 1 (the first page) to the last image. Its horizontal normalised position is
/// (i − images per page + 1) ÷ (image count − images per page), clamped to 0 … 1. A move takes 0.3 s, during which the
/// scroll view is disabled; at its end <see cref="ScrollFinishCallBack"/> is raised with the index.</para>
/// <para>Call <see cref="initGallery"/> first. The automatic advance runs on the action system's scheduler. Main thread only.</para>
/// </remarks>
public class ScrollGallery : QxBehaviour, IEndDragHandler
{
    /// <summary>Seconds between the end of a move and the automatic advance.</summary>
    public const float AutoScrollDelay = 5f;

    /// <summary>Seconds a move takes.</summary>
    public const float MoveDuration = 0.3f;

    /// <summary>The scroll view; the one on this object when not set.</summary>
    public ScrollRect? scrollRect;

    private bool _isMoving;
    private int _imgCount;
    private int _curIndex;
    private float _targetPos;
    private float _speed;
    private CCNode? _node;
    private int _numPerPage;
    private bool _autoScroll;
    private readonly Action<float> _autoAdvance;

    /// <summary>Raised with the index shown when a move has ended.</summary>
    public event Action<int>? ScrollFinishCallBack;

    public ScrollGallery() => _autoAdvance = _ => goToNextImg();

    /// <summary>Whether a move is running.</summary>
    public bool IsMoving => _isMoving;

    /// <summary>Index of the last image fully shown (or being moved to).</summary>
    public int CurIndex => _curIndex;

    /// <summary>
    /// Sets the gallery up over the scroll content's current children: <paramref name="numPerPage"/> images in view at a
    /// time, and with <paramref name="autoScroll"/> an automatic advance every 5 s. When everything fits, the scroll view
    /// is disabled. Shows the first page.
    /// </summary>
    public void initGallery(int numPerPage, bool autoScroll)
    {
        _numPerPage = numPerPage;
        _autoScroll = autoScroll;
        if (!EngineObject.IsAlive(scrollRect))
            scrollRect = GetComponent<ScrollRect>();
        _node ??= new CCNode();
        _imgCount = scrollRect?.Content?.ChildCount ?? 0;
        if (scrollRect is null)
            return;
        if (numPerPage < _imgCount)
        {
            _node.Unschedule(_autoAdvance);
            if (autoScroll)
                _node.ScheduleOnce(_autoAdvance, AutoScrollDelay);
            // A gallery set up again in the middle of a move would otherwise keep the view the move disabled.
            scrollRect.Enabled = true;
        }
        else
        {
            scrollRect.Enabled = false;
        }
        scrollRect.HorizontalNormalizedPosition = 0f;
        _isMoving = false;
        _curIndex = numPerPage - 1;
    }

    /// <summary>
    /// Moves to image <paramref name="index"/> over 0.3 s (cancelling the automatic advance until the move ends); nothing
    /// when everything fits. An index outside the valid ones moves to the nearest valid one.
    /// </summary>
    public void moveToImgByIndex(int index)
    {
        _node?.Unschedule(_autoAdvance);
        if (scrollRect is not { IsDestroyed: false } view)
            return;
        view.StopMovement();
        if (_numPerPage >= _imgCount)
            return;
        // The index moved to becomes the current one, also when a script asks: the finish callback and the next step
        // start from it.
        _curIndex = Math.Clamp(index, _numPerPage - 1, _imgCount - 1);
        _targetPos = NormalizedPositionOf(index);
        _speed = (_targetPos - view.HorizontalNormalizedPosition) / MoveDuration;
        _isMoving = true;
        view.Enabled = false;
    }

    /// <summary>Steps to the next image, wrapping to the first page after the last one; nothing when everything fits.</summary>
    public void goToNextImg()
    {
        if (_numPerPage >= _imgCount)
            return;
        _curIndex++;
        if (_curIndex > _imgCount - 1)
            _curIndex = _numPerPage - 1;
        moveToImgByIndex(_curIndex);
    }

    /// <summary>Steps back one image unless the first page shows.</summary>
    public void goToPrevImg()
    {
        if (!canGoToPrevImg())
            return;
        _curIndex--;
        moveToImgByIndex(_curIndex);
    }

    public bool canGoToNextImg() => _curIndex < _imgCount - 1;

    public bool canGoToPrevImg() => _curIndex > _numPerPage - 1;

    /// <summary>Adds <paramref name="listener"/> to <see cref="ScrollFinishCallBack"/> and returns it.</summary>
    public Action<int> AddScrollFinishCallBack(Action<int> listener)
    {
        ScrollFinishCallBack += listener;
        return listener;
    }

    private float NormalizedPositionOf(int index) =>
        Math.Clamp((index - _numPerPage + 1) / (float)(_imgCount - _numPerPage), 0f, 1f);

    protected override void Update()
    {
        if (!_isMoving || scrollRect is not { IsDestroyed: false } view)
            return;
        float p = view.HorizontalNormalizedPosition + Time.DeltaTime * _speed;
        bool arrived = _speed >= 0 ? p >= _targetPos : p <= _targetPos;
        if (!arrived && MathF.Abs(p - _targetPos) >= 0.00001f)
        {
            view.HorizontalNormalizedPosition = p;
            return;
        }
        _isMoving = false;
        view.Enabled = true;
        if (_autoScroll)
            _node?.ScheduleOnce(_autoAdvance, AutoScrollDelay);
        // In place before the listeners hear of it, so that they see the image they are told of.
        view.HorizontalNormalizedPosition = _targetPos;
        try
        {
            ScrollFinishCallBack?.Invoke(_curIndex);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>After a drag, snaps to the nearest image, or on a flick within one image pages by one in its direction.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        if (_isMoving || _numPerPage >= _imgCount || scrollRect is not { IsDestroyed: false } view)
            return;
        float step = 1f / (_imgCount - _numPerPage);
        float position = view.HorizontalNormalizedPosition;
        int nearest = _imgCount - 1;
        for (int k = 0; k <= _imgCount - _numPerPage; k++)
        {
            if (position <= (k + 0.5f) * step)
            {
                nearest = _numPerPage - 1 + k;
                break;
            }
        }
        if (nearest != _curIndex)
        {
            _curIndex = nearest;
            moveToImgByIndex(_curIndex);
            return;
        }
        float velocity = view.Velocity.X;
        if (velocity < -100 && _curIndex < _imgCount - 1)
            _curIndex++;
        else if (velocity > 100 && _curIndex > _numPerPage - 1)
            _curIndex--;
        moveToImgByIndex(_curIndex);
    }

    protected override void OnDestroy()
    {
        if (_node is not null)
        {
            _node.Unschedule(_autoAdvance);
            _node.Dispose();
        }
        base.OnDestroy();
    }
}

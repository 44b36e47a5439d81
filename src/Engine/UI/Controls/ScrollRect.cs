using System.Numerics;
using Engine.Events;
using Engine.EventSystems;

namespace Engine.UI;

/// <summary>
/// A scroll view: a <see cref="Content"/> rectangle that the pointer drags (and the wheel scrolls) inside a
/// <see cref="Viewport"/> rectangle, with inertia after a drag and, for elastic movement, a spring back when the content
/// was pulled past its ends.
/// </summary>
/// <remarks>
/// <para>Units are the viewport's local units; <see cref="Velocity"/> is in those units per second. The content scrolls
/// only along the axes whose flag (<see cref="Horizontal"/>, <see cref="Vertical"/>) is set, and only when it is larger
/// than the viewport on that axis: a smaller content counts as grown to the viewport's size, away from its pivot.</para>
/// <para>Drags arrive through the event system (left button only): the content follows the pointer from where it was
/// at begin-drag. Past an end, clamped movement stops it at the end, elastic movement lets it go on at a shrinking
/// rate (the rubber band), unrestricted movement lets it go.</para>
/// <para>The movement runs in the late update, in unscaled time, in steps of the frame's delta: while not dragged,
/// each axis that is past an end with elastic movement springs back (a critically damped spring that takes about
/// <see cref="Elasticity"/> seconds, three times as long in a frame the wheel turned); otherwise, with
/// <see cref="Inertia"/>, the velocity is multiplied by <see cref="DecelerationRate"/> to the power of the delta and the
/// content moves by velocity × delta; a velocity below 1 unit per second stops. While dragged, the velocity follows
/// the content's own movement (eased by ten times the delta per frame). Then, whenever the content's position or the
/// two rectangles' bounds changed since the last time, <see cref="OnValueChanged"/> is raised with
/// <see cref="NormalizedPosition"/>.</para>
/// <para>Normalized positions are 0 at the left and bottom end, 1 at the right and top end; setting one moves the
/// content at once and stops the velocity on that axis.</para>
/// <para>Settings are serialized fields. Main thread only.</para>
/// </remarks>
[DisallowMultipleComponent]
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler,
    IScrollHandler, ICanvasElement, ILayoutElement, ILayoutGroup
{
    /// <summary>What happens at the content's ends.</summary>
    public enum MovementKind
    {
        /// <summary>The content may go anywhere.</summary>
        Unrestricted = 0,

        /// <summary>The content may be pulled past its ends and springs back.</summary>
        Elastic = 1,

        /// <summary>The content stops at its ends.</summary>
        Clamped = 2,
    }

    /// <summary>The event raised with the normalized position.</summary>
    [Serializable]
    public class ScrollRectEvent : EngineEvent<Vector2>
    {
    }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementKind _movementType = MovementKind.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 1f;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private ScrollRectEvent _onValueChanged = new();

    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private Bounds _contentBounds;
    private Bounds _viewBounds;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _prevPosition;
    private Bounds _prevContentBounds;
    private Bounds _prevViewBounds;
    private bool _hasRebuiltLayout;

    #region Settings

    /// <summary>The rectangle that moves (usually a child of the viewport).</summary>
    public RectTransform? Content
    {
        get => _content is { IsDestroyed: false } c ? c : null;
        set => _content = value;
    }

    /// <summary>Whether the content scrolls along x.</summary>
    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    /// <summary>Whether the content scrolls along y.</summary>
    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    /// <summary>What happens at the content's ends.</summary>
    public MovementKind MovementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>About how many seconds the spring back of elastic movement takes.</summary>
    public float Elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The share of the velocity kept after one second (0: stops at once; 1: never slows down).</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Viewport units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The rectangle the content is seen through; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport is { IsDestroyed: false } v ? v : null;
        set
        {
            _viewport = value;
            SetDirtyCaching();
        }
    }

    /// <summary>Raised with <see cref="NormalizedPosition"/> in the late update of every frame the content or the bounds moved.</summary>
    public ScrollRectEvent OnValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>The viewport, or the scroll view's own rectangle.</summary>
    protected RectTransform ViewRect => Viewport ?? RectTransform;

    /// <summary>The content's movement, viewport units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Stops the movement of inertia (and of the spring, for the current frame).</summary>
    public virtual void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>The content's bounds in viewport units, grown to the viewport where smaller (as of the last update).</summary>
    protected Bounds ContentBounds => _contentBounds;

    /// <summary>The viewport's bounds in its own units (as of the last update).</summary>
    protected Bounds ViewBounds => _viewBounds;

    #endregion

    #region Normalized position

    /// <summary>Both normalized positions (x horizontal, y vertical).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>
    /// 0 with the content's left end at the viewport's left edge, 1 with its right end at the right edge; beyond
    /// those while pulled past an end. A content no wider than the viewport gives 0, or 1 when it lies right of the
    /// viewport's left edge.
    /// </summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom end at the viewport's bottom edge, 1 with its top end at the top edge (see <see cref="HorizontalNormalizedPosition"/>).</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        float viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        if (contentSize <= viewSize || EngineMath.Approximately(contentSize, viewSize))
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>Moves the content so that the axis's normalized position is <paramref name="value"/>; stops that axis's velocity.</summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (Content is not { } content)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float hiddenLength = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        float contentBoundsMinPosition = Get(_viewBounds.Min, axis) - value * hiddenLength;
        Vector2 position = content.AnchoredPosition;
        float newPosition = Get(position, axis) + contentBoundsMinPosition - Get(_contentBounds.Min, axis);
        if (MathF.Abs(Get(position, axis) - newPosition) > 0.01f)
        {
            Set(ref position, axis, newPosition);
            content.AnchoredPosition = position;
            Set(ref _velocity, axis, 0f);
            UpdateBounds();
        }
    }

    #endregion

    #region Dragging and scrolling

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !IsActive() || Content is not { } content)
            return;
        UpdateBounds();
        _pointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera,
            out _pointerStartLocalCursor);
        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left)
            return;
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerEventData.InputButton.Left || !IsActive() || Content is not { } content)
            return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera,
                out Vector2 localCursor))
            return;
        UpdateBounds();
        Vector2 pointerDelta = localCursor - _pointerStartLocalCursor;
        Vector2 position = _contentStartPosition + pointerDelta;
        // Bring the content back within its ends, then let elastic movement go past them by the rubber band.
        Vector2 offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (_movementType == MovementKind.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The wheel: the content moves by the wheel delta times <see cref="ScrollSensitivity"/> (turning the wheel up moves
    /// the content down, showing what is above); a scroll view that scrolls along one axis only takes the larger
    /// delta for it.
    /// </summary>
    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || Content is not { } content)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        Vector2 delta = data.ScrollDelta;
        delta.Y *= -1;
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0;
        }
        if (data.IsScrolling())
            _scrolling = true;
        Vector2 position = content.AnchoredPosition + delta * _scrollSensitivity;
        if (_movementType == MovementKind.Clamped)
            position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>How far a content pulled <paramref name="overStretching"/> past an end shows: less and less, never a whole view.</summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>Moves the content to <paramref name="position"/> along the axes that scroll.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content is not { } content)
            return;
        Vector2 current = content.AnchoredPosition;
        if (!_horizontal)
            position.X = current.X;
        if (!_vertical)
            position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    #endregion

    #region The frame

    protected override void LateUpdate()
    {
        if (Content is not { } content)
            return;
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        float deltaTime = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (deltaTime > 0f && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(_velocity, axis);
                if (_movementType == MovementKind.Elastic && Get(offset, axis) != 0)
                {
                    // Spring back towards the end it was pulled past.
                    float smoothTime = _scrolling ? _elasticity * 3f : _elasticity;
                    float p = Get(position, axis);
                    Set(ref position, axis, EngineMath.SmoothDamp(p, p + Get(offset, axis), ref v, smoothTime, deltaTime));
                    if (MathF.Abs(v) < 1)
                        v = 0;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, deltaTime);
                    if (MathF.Abs(v) < 1)
                        v = 0;
                    Set(ref position, axis, Get(position, axis) + v * deltaTime);
                }
                else
                {
                    v = 0;
                }
                Set(ref _velocity, axis, v);
            }
            if (_movementType == MovementKind.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && deltaTime > 0f)
        {
            Vector2 newVelocity = (content.AnchoredPosition - _prevPosition) / deltaTime;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, deltaTime * 10f));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            _onValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }
        _scrolling = false;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>
    /// Makes sure the canvases were laid out since the scroll view was enabled, so that the content's size is known
    /// (forces a canvas update otherwise).
    /// </summary>
    private void EnsureLayoutHasRebuilt()
    {
        if (!_hasRebuiltLayout && IsActive() && !CanvasUpdateRegistry.IsRebuildingLayout())
            Canvas.ForceUpdateCanvases();
    }

    #endregion

    #region Bounds

    /// <summary>Works out the view's and the content's bounds again, in the viewport's units.</summary>
    protected void UpdateBounds()
    {
        RectTransform view = ViewRect;
        Rect vr = view.Rect;
        _viewBounds = new Bounds(new Vector3(vr.Center, 0), new Vector3(vr.Size, 0));
        _contentBounds = GetBounds();
        if (Content is not { } content)
            return;
        Vector3 contentSize = _contentBounds.Size;
        Vector3 contentPos = _contentBounds.Center;
        Vector2 contentPivot = content.Pivot;
        AdjustBounds(_viewBounds, contentPivot, ref contentSize, ref contentPos);
        _contentBounds.Size = contentSize;
        _contentBounds.Center = contentPos;
    }

    /// <summary>Grows a content smaller than the view to the view's size, away from its pivot.</summary>
    private static void AdjustBounds(Bounds viewBounds, Vector2 contentPivot, ref Vector3 contentSize, ref Vector3 contentPos)
    {
        Vector3 excess = viewBounds.Size - contentSize;
        if (excess.X > 0)
        {
            contentPos.X -= excess.X * (contentPivot.X - 0.5f);
            contentSize.X = viewBounds.Size.X;
        }
        if (excess.Y > 0)
        {
            contentPos.Y -= excess.Y * (contentPivot.Y - 0.5f);
            contentSize.Y = viewBounds.Size.Y;
        }
    }

    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>The content's rectangle as a box in the viewport's units.</summary>
    private Bounds GetBounds()
    {
        if (Content is not { } content)
            return default;
        content.GetWorldCorners(_corners);
        Matrix4x4 toView = ViewRect.WorldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = Vector3.Transform(_corners[i], toView);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var b = new Bounds(min, Vector3.Zero);
        b.Encapsulate(max);
        return b;
    }

    /// <summary>
    /// The move that would bring the content, shifted by <paramref name="delta"/>, back within its ends (zero when it is
    /// within them, and always for unrestricted movement). Horizontally the left end is tested first, vertically the top.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (_movementType == MovementKind.Unrestricted)
            return offset;
        Vector3 min = _contentBounds.Min, max = _contentBounds.Max;
        if (_horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.Max.X - max.X;
            float minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }
        if (_vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.Max.Y - max.Y;
            float minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }
        return offset;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    #endregion

    #region Canvas update and layout

    /// <summary>After the layout stages of a canvas update the bounds are taken as the new starting point.</summary>
    public virtual void Rebuild(CanvasUpdate executing)
    {
        if (executing != CanvasUpdate.PostLayout)
            return;
        UpdateBounds();
        UpdatePrevData();
        _hasRebuiltLayout = true;
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    // The scroll view takes part in layout only to take its bounds; it asks for no size of its own.
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => -1;
    public virtual float PreferredWidth => -1;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => -1;
    public virtual float PreferredHeight => -1;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => -1;

    /// <summary>The horizontal layout step: the bounds as the rectangles are now.</summary>
    public virtual void SetLayoutHorizontal() => UpdateBounds();

    /// <summary>The vertical layout step: the bounds as the rectangles are now.</summary>
    public virtual void SetLayoutVertical() => UpdateBounds();

    /// <summary>Asks for the scroll view's layout at the next canvas update.</summary>
    protected void SetDirty()
    {
        if (!IsActive())
            return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    /// <summary>Asks for the layout and for the bounds to be taken again at the next canvas update.</summary>
    protected void SetDirtyCaching()
    {
        if (!IsActive())
            return;
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    #endregion

    #region Lifecycle

    protected override void OnEnable()
    {
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        _hasRebuiltLayout = false;
        _velocity = Vector2.Zero;
        // A disabled scroll view gets no end-drag: the drag ends here.
        _dragging = false;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    protected override void OnDestroy() => CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);

    public override bool IsActive() => base.IsActive() && Content is not null;

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    #endregion
}

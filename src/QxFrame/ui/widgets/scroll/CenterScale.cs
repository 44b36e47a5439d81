using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Tweens;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Turns the horizontal scroll view on its object into a carousel of equally spaced panels that always comes to rest with
/// one panel centred. While the user drags, the neighbour on the side the pointer moves to is raised and scaled (1.1 at
/// the start of the drag, down to 1 once a whole panel width has been dragged); when a drag of more than 50 pixels ends,
/// or when the content drifts to a stop, the content is tweened so that the nearest panel, biased toward the drag's
/// direction, sits at the centre, and a panel that becomes centred scales back to 1.
/// </summary>
/// <remarks>
/// <para>The panels are the scroll content's children as they are when the component first becomes active. Every index
/// that scripts see (event arguments, <see cref="MoveTo"/>, <see cref="ToPanel"/>) is the panel's child index. Internally
/// panels are kept last child first: internal panel k is centred at content x = panel width × (k − <see cref="centerPanel"/>),
/// and the content's x is held within the first and the last of those.</para>
/// <para>The panel width is the width of <see cref="WidthRefer"/>'s grandparent. Pivot changes keep a panel's
/// unscaled rectangle where it is, so a panel grows from the edge its pivot names.</para>
/// <para>Main thread only.</para>
/// </remarks>
public class CenterScale : QxBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Pointer movement (screen pixels) beyond which a drag reports <see cref="DragEvt"/> and centres at its end.</summary>
    public const float DragThreshold = 50f;

    private static readonly Vector2 s_centrePivot = new(0.5f, 0.5f);

    private ScrollRect? _scrollRect;

    /// <summary>The panels: the content's children, last child first (filled when the component first becomes active).</summary>
    public List<Transform> Childs = new();

    /// <summary>Internal index of the panel that is centred at content x 0.</summary>
    public int centerPanel = 2;

    /// <summary>Kept for scripts; the component never calls it.</summary>
    public Action? Action;

    /// <summary>The panel width is the width of this rectangle's parent's parent.</summary>
    public RectTransform? WidthRefer;

    private float _panelWidth;
    private int _currentIndex;
    private Sequence? _moveSeq;
    private Sequence? _scaleSeq;
    private bool _isDragging;
    private Vector2 _minPos;
    private Vector2 _maxPos;
    private bool _dragToLeft;

    /// <summary>A drag began: the event and the child index the drag leans to.</summary>
    public Action<PointerEventData?, int>? BeginDragEvt;

    /// <summary>A drag moved more than <see cref="DragThreshold"/> pixels from its start: the event and the child index it leans to.</summary>
    public Action<PointerEventData?, int>? DragEvt;

    /// <summary>
    /// A long drag ended, or the pointer left the screen during a drag (then without an event): the event and the child
    /// index the drag leans to.
    /// </summary>
    public Action<PointerEventData?, int>? EndDragEvt;

    /// <summary>A centring started: the child index of the panel it centres.</summary>
    public Action<int>? ToCenterEvt;

    [SerializeField] private Vector3 _bigScale = new(1.1f, 1.1f, 1.1f);
    private Vector2 _leftPivot = new(0f, 0.5f);
    private Vector2 _rightPivot = new(1f, 0.5f);

    /// <summary>Seconds of the centring move.</summary>
    public float MoveTime = 1f;

    /// <summary>Seconds of the centred panel's scale-down.</summary>
    public float ScaleTime = 0.6f;

    /// <summary>Easing of the centring move; the tweens' own easing when not set.</summary>
    public Curve? MoveEase;

    /// <summary>Easing of the scale-down; the tweens' own easing when not set.</summary>
    public Curve? ScaleEase;

    [SerializeField] private bool _useScale = true;
    private Vector2 _dragScale;
    private Vector2 _dragStartPos;

    /// <summary>Frames during which automatic centring and <see cref="ToPanel"/> are ignored (1 after each centring).</summary>
    public int CD;

    private bool _isAutoCentering;
    private float _lastPosX;
    private bool _initialised;

    // The panel last given the drag scale, to put back when another one takes it.
    private Transform? _dragScaled;

    #region Properties

    /// <summary>A drag is in progress or a centring is running.</summary>
    public bool IsMoving => _isDragging || _isAutoCentering;

    /// <summary>The scroll view scrolls along at least one axis and is enabled.</summary>
    public bool IsActive => _scrollRect is { IsDestroyed: false } s && (s.Horizontal || s.Vertical) && s.Enabled;

    /// <summary>Child index of the current panel (the one centred, or the one a drag started from).</summary>
    public int CurrentIndex => PanelCount - 1 - _currentIndex;

    /// <summary>Distance between panel centres, as read when the component first became active.</summary>
    public float PanelWidth => _panelWidth;

    /// <summary>The scale last given to the dragged-toward neighbour.</summary>
    public Vector2 DragScale => _dragScale;

    private int PanelCount => Childs.Count;

    private RectTransform? Content => _scrollRect is { IsDestroyed: false } s ? s.Content : null;

    private float ContentX => Content?.AnchoredPosition.X ?? 0f;

    #endregion

    #region Lifecycle

    protected override void Awake()
    {
        base.Awake();
        _scrollRect = GetComponent<ScrollRect>();
    }

    protected override void Start()
    {
        base.Start();
        Initialise();
    }

    // Scripts may drive the component before its first frame: whatever comes first sets it up.
    private void Initialise()
    {
        if (_initialised)
            return;
        _initialised = true;
        _scrollRect ??= GetComponent<ScrollRect>();
        _panelWidth = WidthRefer?.Parent?.Parent is RectTransform widthSource ? widthSource.Rect.Width : 0f;
        Childs = new List<Transform>();
        if (Content is not { } content)
            return;
        for (int i = content.ChildCount - 1; i >= 0; i--)
            Childs.Add(content.GetChild(i));
        _currentIndex = PanelCount / 2;
        float y = content.AnchoredPosition.Y;
        _minPos = new Vector2(-_panelWidth * centerPanel, y);
        _maxPos = new Vector2(_panelWidth * centerPanel, y);
        _lastPosX = content.AnchoredPosition.X;
    }

    protected override void Update()
    {
        Initialise();
        if (Content is not { } content)
            return;
        float x = content.AnchoredPosition.X;
        if (x < _minPos.X)
            content.AnchoredPosition = _minPos;
        else if (x > _maxPos.X)
            content.AnchoredPosition = _maxPos;
        if (CheckDrift() || (_isDragging && _dragStartPos != Vector2.Zero))
            ScaleWhileDragging();
        if (CD > 0)
            CD--;
    }

    protected override void OnDestroy()
    {
        _moveSeq?.Kill();
        _scaleSeq?.Kill();
        base.OnDestroy();
    }

    #endregion

    #region Script operations

    /// <summary>Moves to the panel of child index <paramref name="index"/> with the centring tween; nothing when it is the current one.</summary>
    public void MoveTo(int index)
    {
        Initialise();
        CheckIndex(index, PanelCount - 1);
        StopTweens();
        int k = PanelCount - 1 - index;
        if (k == _currentIndex)
            return;
        if (_useScale)
        {
            Childs[k].LocalScale = _bigScale;
            Childs[_currentIndex].LocalScale = Vector3.One;
        }
        Log.Info("ToCenter:13");
        _dragToLeft = k < _currentIndex;
        ToCenter(k);
    }

    /// <summary>
    /// Jumps at once to the panel of child index <paramref name="index"/>; the panel count asks for the nearest panel
    /// (biased toward the last drag's direction). Ignored in the frame of a centring.
    /// </summary>
    public void ToPanel(int index)
    {
        Initialise();
        CheckIndex(index, PanelCount);
        if (CD > 0)
            return;
        StopTweens();
        int k = PanelCount - 1 - index;
        if (k == _currentIndex || Content is not { } content)
            return;
        int target = index == PanelCount ? BiasedIndex() : k;
        InvokeSafely(ToCenterEvt, PanelCount - 1 - target);
        // A jump lands exactly on the panel: nothing is left to centre, so no centring stays in effect, and inertia
        // from before the jump must not carry the content off it again.
        _scrollRect?.StopMovement();
        content.AnchoredPosition = new Vector2(_panelWidth * (target - centerPanel), content.AnchoredPosition.Y);
        _lastPosX = content.AnchoredPosition.X;
        _dragToLeft = k < _currentIndex;
        _currentIndex = target;
    }

    /// <summary>Enables or disables the scroll view.</summary>
    public void SetRollState(bool isCanRoll)
    {
        if (_scrollRect is { IsDestroyed: false } s)
            s.Enabled = isCanRoll;
    }

    /// <summary>Sets the scroll view's velocity (viewport units per second).</summary>
    public void SetVerlocity(float x, float y)
    {
        if (_scrollRect is { IsDestroyed: false } s)
            s.Velocity = new Vector2(x, y);
    }

    private void CheckIndex(int index, int max)
    {
        if (index < 0 || index > max)
            throw new ArgumentOutOfRangeException(nameof(index), index, "CenterScale on " + SceneObject.Name + " has " + PanelCount + " panels.");
    }

    #endregion

    #region Pointer handlers

    public void OnBeginDrag(PointerEventData eventData)
    {
        Initialise();
        if (!IsActive)
            return;
        _isDragging = true;
        StopTweens();
        _currentIndex = NearestIndex();
        _dragStartPos = eventData.Position;
        InvokeSafely(BeginDragEvt, eventData, PanelCount - 1 - BiasedIndex());
        Log.Info("centerscale beginDrag");
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActive)
        {
            _isDragging = false;
            return;
        }
        float dx = eventData.Position.X - _dragStartPos.X;
        if (_dragStartPos != Vector2.Zero)
            _dragToLeft = dx < 0;
        if (MathF.Abs(dx) > DragThreshold)
            InvokeSafely(DragEvt, eventData, PanelCount - 1 - BiasedIndex());
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!IsActive || !_isDragging)
            return;
        _isDragging = false;
        // A shorter drag is left to the drift check, which centres once the content comes to rest.
        if (MathF.Abs(eventData.Position.X - _dragStartPos.X) > DragThreshold)
        {
            Log.Info("ToCenter:1r   " + Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
            ToCenter(-1);
            InvokeSafely(EndDragEvt, eventData, PanelCount - 1 - BiasedIndex());
        }
        _dragStartPos = Vector2.Zero;
        Log.Info("centerscale endDrag");
    }

    #endregion

    #region Centring

    /// <summary>Internal index of the panel nearest to the centre.</summary>
    private int NearestIndex() => ClampIndex(MathF.Round(ContentX / _panelWidth) + centerPanel);

    /// <summary>Internal index of the nearest panel, half a panel further in the last drag's direction.</summary>
    private int BiasedIndex() =>
        ClampIndex(MathF.Round((ContentX + _panelWidth * (_dragToLeft ? -0.5f : 0.5f)) / _panelWidth) + centerPanel);

    // Rounds halves to even (MathF.Round's default); an unusable panel width gives NaN, which lands on the first panel.
    private int ClampIndex(float index) =>
        float.IsNaN(index) ? 0 : (int)Math.Clamp(index, 0f, Math.Max(PanelCount - 1, 0));

    /// <summary>Ends the running centring, and with it any centring state (also one a jump left).</summary>
    private void StopTweens()
    {
        if (_moveSeq is not null)
        {
            _moveSeq.Kill();
            if (_useScale)
                _scaleSeq?.Kill();
        }
        _isAutoCentering = false;
    }

    /// <summary>Whether the content is still drifting after a drag; once it has come to rest off-centre, centres it.</summary>
    private bool CheckDrift()
    {
        if (PanelCount == 0)
            return false;
        float x = ContentX;
        int nearest = NearestIndex();
        float offset = x - _panelWidth * (nearest - centerPanel);
        if (_isAutoCentering || MathF.Abs(offset) < 0.1f || _isDragging)
            return false;
        // Movement either way counts: a leftward drift is as much a drift as a rightward one.
        if (MathF.Abs(x - _lastPosX) > 0.1f)
        {
            _lastPosX = x;
            return true;
        }
        Log.Info("ToCenter:12   " + nearest + "   " + offset.ToString(CultureInfo.InvariantCulture));
        ToCenter(-1);
        return false;
    }

    /// <summary>While dragging (or drifting), raises and scales the neighbour on the side the drag goes to.</summary>
    private void ScaleWhileDragging()
    {
        if (_isAutoCentering || !IsActive)
            return;
        int n = PanelCount;
        int a = _dragToLeft ? _currentIndex - 1 : _currentIndex + 1;
        if (a < 0 || a >= n)
            return;
        Transform neighbour = Childs[a];
        if (_useScale)
            SetPivot(neighbour, _dragToLeft ? _leftPivot : _rightPivot);
        neighbour.SetAsLastSibling();
        float f = MathF.Abs((ContentX - _panelWidth * (_currentIndex - centerPanel)) / _panelWidth);
        if (_useScale)
        {
            // A drag that turned back leaves the other neighbour scaled: put it back before taking this one.
            if (_dragScaled is not null && _dragScaled != neighbour)
                Settle(_dragScaled);
            _dragScaled = neighbour;
            float s = MathF.Max(1.1f - 0.1f * f, 1f);
            _dragScale = new Vector2(s, s);
            // The z scale stays 1: a zero would make the panel's matrix singular and break hit tests inside it.
            neighbour.LocalScale = new Vector3(s, s, 1f);
        }
        if (f >= 1f)
        {
            _currentIndex = a;
            int a2 = _dragToLeft ? a - 1 : a + 1;
            if (a2 >= 0 && a2 < n)
            {
                if (_useScale)
                    SetPivot(Childs[a2], _dragToLeft ? _leftPivot : _rightPivot);
                Childs[a2].SetAsLastSibling();
            }
        }
        // Only a drag can leave the screen; a drift after it has nothing left to end.
        float pointerX = Input.MousePosition.X;
        if (_isDragging && (pointerX <= 0 || pointerX >= Screen.Width))
        {
            _isDragging = false;
            _dragStartPos = Vector2.Zero;
            InvokeSafely(EndDragEvt, null, n - 1 - BiasedIndex());
        }
    }

    /// <summary>Tweens the content to centre internal panel <paramref name="t"/>; −1 lets the component choose the biased index.</summary>
    private void ToCenter(int t)
    {
        if (PanelCount == 0 || Content is not { } content)
            return;
        if (t == -1 && CD > 0)
            return;
        if (_moveSeq is not null)
        {
            _moveSeq.Kill();
            if (_useScale)
                _scaleSeq?.Kill();
        }
        CD = 1;
        // Every centring counts as one, also the one a long drag's end starts: drift check and drag scaling stay off
        // until it ends, and leftover inertia must not push the content past the panel while it moves.
        _isAutoCentering = true;
        _scrollRect?.StopMovement();
        if (t == -1)
            t = BiasedIndex();
        int n = PanelCount;
        Childs[_currentIndex].LocalScale = Vector3.One;
        Transform panel = Childs[t];
        if (_dragScaled is not null && _dragScaled != panel)
            Settle(_dragScaled);
        _dragScaled = null;
        InvokeSafely(ToCenterEvt, n - 1 - t);

        Tweener<float> move = content.TweenAnchoredPositionX(_panelWidth * (t - centerPanel), MoveTime);
        if (MoveEase is not null)
            move.SetEase(MoveEase);
        Sequence moveSeq = Tweening.Sequence().Append(move);
        moveSeq.OnComplete(() =>
        {
            if (_moveSeq == moveSeq)
                _isAutoCentering = false;
        });
        _moveSeq = moveSeq;

        if (_useScale && t != _currentIndex)
        {
            SetPivot(panel, _dragToLeft ? _leftPivot : _rightPivot);
            Tweener<Vector3> scale = panel.TweenScale(Vector3.One, ScaleTime);
            if (ScaleEase is not null)
                scale.SetEase(ScaleEase);
            _scaleSeq = Tweening.Sequence().Append(scale);
            _scaleSeq.OnComplete(() => SetPivot(panel, s_centrePivot));
        }
        _currentIndex = t;
        panel.SetAsLastSibling();
    }

    /// <summary>Back to scale 1 with a centred pivot.</summary>
    private static void Settle(Transform panel)
    {
        if (panel.IsDestroyed)
            return;
        panel.LocalScale = Vector3.One;
        SetPivot(panel, s_centrePivot);
    }

    /// <summary>Sets a panel's pivot and moves it so that its unscaled rectangle stays where it was.</summary>
    private static void SetPivot(Transform panel, Vector2 pivot)
    {
        if (panel is not RectTransform rect || rect.IsDestroyed || rect.Pivot == pivot)
            return;
        rect.AnchoredPosition += (pivot - rect.Pivot) * rect.SizeDelta;
        rect.Pivot = pivot;
    }

    #endregion

    #region Callbacks

    private void InvokeSafely(Action<PointerEventData?, int>? callback, PointerEventData? eventData, int index)
    {
        if (callback is null)
            return;
        try
        {
            callback(eventData, index);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private void InvokeSafely(Action<int>? callback, int index)
    {
        if (callback is null)
            return;
        try
        {
            callback(index);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    #endregion
}

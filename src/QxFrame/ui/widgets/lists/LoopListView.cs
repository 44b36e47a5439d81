using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// Drives a list in a scroll view through an exchangeable content component (<see cref="BaseLoopListViewContent"/>) on
/// the viewport or below it: the content lays out the data count and hears every scroll change. The view sizes its
/// content with <see cref="_initItemCount"/> when it first becomes active.
/// </summary>
public class LoopListView : QxBehaviour
{
    [SerializeField] private int _initItemCount;
    [SerializeField] private ScrollRect? _scrollRect;
    private RectTransform? _viewport;
    private BaseLoopListViewContent? _content;
    private Rect _viewportRect;
    private bool _started;

    /// <summary>The data count set when the view first becomes active (a template setting).</summary>
    public int InitItemCount
    {
        get => _initItemCount;
        set => _initItemCount = value;
    }

    public ScrollRect? ScrollRect => _scrollRect;
    public RectTransform? Viewport => _viewport;
    public Rect ViewportRect => _viewportRect;

    /// <summary>The content component found below the viewport.</summary>
    public BaseLoopListViewContent? Content => _content;

    protected override void Awake()
    {
        base.Awake();
        _scrollRect ??= GetComponent<ScrollRect>();
        if (_scrollRect is null)
            return;
        _scrollRect.OnValueChanged.AddListener(OnScrollChanged);
        _viewport = _scrollRect.Viewport ?? _scrollRect.RectTransform;
        _viewportRect = _viewport.Rect;
        _content = _viewport.SceneObject.GetComponentInChildren<BaseLoopListViewContent>(true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_started || _content is null)
            return;
        _started = true;
        _content.Init(this);
        SetDataCount(_initItemCount);
    }

    protected override void OnDestroy()
    {
        if (EngineObject.IsAlive(_scrollRect))
            _scrollRect.OnValueChanged.RemoveListener(OnScrollChanged);
        base.OnDestroy();
    }

    private void OnScrollChanged(Vector2 pos) => _content?.ScrollRectChanged(pos);

    /// <summary>Lays the content out for <paramref name="count"/> items, lets the scroll view take its new size at once and shows the items in view.</summary>
    public void SetDataCount(int count)
    {
        if (_content is null || _scrollRect is null)
            return;
        _content.SetDataCount(count);
        _scrollRect.CalculateLayoutInputHorizontal();
        _scrollRect.CalculateLayoutInputVertical();
        _scrollRect.SetLayoutHorizontal();
        _scrollRect.SetLayoutVertical();
        _content.ScrollRectChanged(_scrollRect.NormalizedPosition);
    }
}

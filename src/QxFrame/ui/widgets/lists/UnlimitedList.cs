using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// A data list of any length in one column (or one row) of items of different sizes, in the scroll view on the same
/// object: only the items that reach into the viewport are shown, each on an object carrying an
/// <see cref="UnlimitedItem"/>; items that leave go to a pool under a child "cache_root" and are taken again, oldest
/// first, for items that come into range.
/// </summary>
/// <remarks>
/// <para>Distances run along the axis from the head of the content: item i starts at a(i), the sum of the sizes and gaps
/// before it, and its signed position is a(i) × <c>_sign</c> (−1 vertical, +1 horizontal). The scrolled distance is
/// t = −p × <c>_sign</c> for the content position p, and the viewport covers t to t + <see cref="ViewSize"/>.</para>
/// <para><see cref="Init"/> comes first, then <see cref="SetItemDataList"/>. Each late update items leave and enter at
/// both ends until the shown items cover the view again, so a fast fling or a jump never leaves a gap. Main thread
/// only.</para>
/// </remarks>
public class UnlimitedList : QxUIBehaviour
{
    /// <summary>The scroll axis.</summary>
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The pooled item objects, oldest first.</summary>
    public class ItemObjPool
    {
        public readonly List<SceneObject> objList = new();
        private SceneObject? _temp;
        private SceneObject? _root;

        /// <summary>Takes the pool's root and the template, which it deactivates.</summary>
        public void Init(SceneObject recyle_root, SceneObject temp)
        {
            _root = recyle_root;
            _temp = temp;
            temp.SetActive(false);
        }

        /// <summary>Deactivates <paramref name="obj"/> and keeps it under the root (in its world place).</summary>
        public void Recycle(SceneObject obj)
        {
            obj.SetActive(false);
            obj.Transform.SetParent(_root?.Transform, true);
            objList.Add(obj);
        }

        /// <summary>The oldest pooled object (scaled as the template), or a new copy of the template.</summary>
        public SceneObject Get()
        {
            if (objList.Count > 0)
            {
                SceneObject obj = objList[0];
                objList.RemoveAt(0);
                obj.Transform.LocalScale = _temp!.Transform.LocalScale;
                return obj;
            }
            return Instantiate(_temp!);
        }
    }

    [SerializeField] private Direction _direction = Direction.Vertical;
    private float _spacing;
    private RectTransform? _content;
    private SceneObject? _cacheRoot;
    private SceneObject? _itemTemp;
    private IList? _dataList;
    private readonly ItemObjPool _itemPool = new();
    private float _viewSize;
    private float _contentSize;
    private float _lastPosition;
    private readonly List<UnlimitedItem> _items = new();
    private int _headIndex = -1;
    private int _tailIndex = -1;
    private int _sign = 1;
    private float _startPosition;
    private Func<object?, float>? _getItemSizeFun;
    private Vector2 _itemOffsetMin;
    private Vector2 _itemOffsetMax;

    #region Properties

    /// <summary>The scroll axis (a template setting; vertical by default). Set it before <see cref="Init"/>.</summary>
    internal Direction Axis
    {
        get => _direction;
        set => _direction = value;
    }

    internal bool Vertical => _direction == Direction.Vertical;

    /// <summary>The scroll view's content object.</summary>
    public SceneObject? ContentGo => _content?.SceneObject;

    /// <summary>The viewport's size along the axis.</summary>
    public float ViewSize => _viewSize;

    /// <summary>The sizes of all items plus the gaps between them.</summary>
    public float ContentSize => _contentSize;

    /// <summary>The content's anchored position along the axis; setting it changes only that coordinate.</summary>
    public float ContentPositon
    {
        get
        {
            Vector2 p = _content?.AnchoredPosition ?? Vector2.Zero;
            return Vertical ? p.Y : p.X;
        }
        set
        {
            if (_content is null)
                return;
            Vector2 p = _content.AnchoredPosition;
            _content.AnchoredPosition = Vertical ? new Vector2(p.X, value) : new Vector2(value, p.Y);
        }
    }

    /// <summary>The shown items, in data order.</summary>
    public IReadOnlyList<UnlimitedItem> ShownItems => _items;

    /// <summary>The data index of the first shown item (0 when none is shown; −1 before any data).</summary>
    public int HeadIndex => _headIndex;

    /// <summary>The data index of the last shown item (0 when none is shown; −1 before any data).</summary>
    public int TailIndex => _tailIndex;

    /// <summary>The pool of item objects.</summary>
    public ItemObjPool Pool => _itemPool;

    internal SceneObject? ItemTemplate => _itemTemp;

    #endregion

    #region Set-up and data

    /// <summary>
    /// Sets the list up with its item template (kept inactive), the gap between items and the size function, which gives
    /// a data item's size along the axis. False when the template carries no <see cref="UnlimitedItem"/>; such a list
    /// must not be given data. Each call makes a new "cache_root".
    /// </summary>
    public bool Init(SceneObject temp, float spacing, Func<object?, float>? getItemSizeFun)
    {
        ArgumentNullException.ThrowIfNull(temp);
        _cacheRoot = new SceneObject("cache_root");
        _cacheRoot.Transform.SetParent(Transform, false);
        ScrollRect? scroll = GetComponent<ScrollRect>();
        _content = scroll?.Content;
        RectTransform view = scroll?.Viewport ?? (RectTransform)Transform;
        _sign = Vertical ? -1 : 1;
        _viewSize = Vertical ? view.Rect.Height : view.Rect.Width;
        _startPosition = ContentPositon;
        _itemTemp = temp;
        temp.SetActive(false);
        _spacing = spacing;
        if (temp.GetComponent<UnlimitedItem>() is null)
            return false;
        var rect = (RectTransform)temp.Transform;
        _itemOffsetMin = rect.OffsetMin;
        _itemOffsetMax = rect.OffsetMax;
        _getItemSizeFun = getItemSizeFun;
        _itemPool.Init(_cacheRoot, temp);
        return true;
    }

    /// <summary>
    /// Replaces the data and sizes the content for it; with <paramref name="fill_content"/> the shown items are built
    /// again, at the start position (<paramref name="reset_position"/>) or where the content is.
    /// </summary>
    public void SetItemDataList(IList? dataList, bool reset_position, bool fill_content)
    {
        ClearAll();
        _dataList = dataList;
        int count = dataList?.Count ?? 0;
        float size = 0;
        for (int i = 0; i < count; i++)
            size += ItemSize(dataList![i]);
        _contentSize = count > 0 ? size + _spacing * (count - 1) : 0;
        if (fill_content)
            SetScrollPosition(reset_position ? _startPosition : ContentPositon);
        if (_content is not null)
        {
            Vector2 sd = _content.SizeDelta;
            _content.SizeDelta = Vertical ? new Vector2(sd.X, _contentSize) : new Vector2(_contentSize, sd.Y);
        }
    }

    /// <summary>Moves the content to the signed position <paramref name="pos"/>, kept within the ends, and builds the shown items there.</summary>
    public void SetScrollPosition(float pos)
    {
        float hidden = _contentSize - _viewSize;
        if (_viewSize > _contentSize)
            pos = 0;
        else
            pos = Vertical ? Math.Clamp(pos, 0, hidden) : Math.Clamp(pos, -hidden, 0);
        ContentPositon = pos;
        float t = Scrolled(ContentPositon);

        foreach (UnlimitedItem item in _items)
            _itemPool.Recycle(item.SceneObject);
        _items.Clear();
        int count = _dataList?.Count ?? 0;
        float a = 0;
        for (int i = 0; i < count; i++)
        {
            object? data = _dataList![i];
            float size = ItemSize(data);
            if (a + size > t)
            {
                if (a > t + _viewSize)
                    break;
                UnlimitedItem item = TakeItem(i, data);
                _items.Add(item);
                item.Position = a * _sign;
            }
            a += size + _spacing;
        }
        _headIndex = _items.Count > 0 ? _items[0].Index : 0;
        _tailIndex = _items.Count > 0 ? _items[^1].Index : 0;
        _lastPosition = ContentPositon;
    }

    /// <summary>Moves to the head of the content.</summary>
    public void GoHead() => SetScrollPosition(0);

    /// <summary>Moves to the tail of the content (the head when it is shorter than the view).</summary>
    public void GoTail() => SetScrollPosition(-MathF.Max(_contentSize - _viewSize, 0) * _sign);

    /// <summary>Reads the viewport size again, takes the content's position as the start and sets the same data again.</summary>
    public void ResetSize()
    {
        ScrollRect? scroll = GetComponent<ScrollRect>();
        RectTransform view = scroll?.Viewport ?? (RectTransform)Transform;
        _viewSize = Vertical ? view.Rect.Height : view.Rect.Width;
        _startPosition = ContentPositon;
        IList? data = _dataList;
        ClearAll();
        SetItemDataList(data, true, true);
    }

    /// <summary>Forgets the data and returns every shown item's object to the pool.</summary>
    public void ClearAll()
    {
        _dataList = null;
        foreach (UnlimitedItem item in _items)
            _itemPool.Recycle(item.SceneObject);
        _items.Clear();
        _headIndex = 0;
        _tailIndex = 0;
    }

    /// <summary>Asks every shown item, in order, to redraw itself.</summary>
    public void UpdateShow()
    {
        foreach (UnlimitedItem item in _items)
            item.UpdateUI();
    }

    /// <summary>The last shown item, or none.</summary>
    public UnlimitedItem? GetLastItem() => _items.Count > 0 ? _items[^1] : null;

    #endregion

    #region The frame

    /// <summary>
    /// Items that left the view go to the pool and items that came into it are shown, at the end the content moved
    /// towards. Late, so that it sees where the scroll view put the content this frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_dataList is not { Count: > 0 } data)
            return;
        float p = ContentPositon;
        if (_items.Count == 0)
        {
            SetScrollPosition(p);
            return;
        }
        float t = Scrolled(p), last = Scrolled(_lastPosition);
        if (t > last)
        {
            while (_items.Count > 0 && Start(_items[0]) + Size(_items[0]) < t)
            {
                _items[0].Clear();
                _itemPool.Recycle(_items[0].SceneObject);
                _items.RemoveAt(0);
                _headIndex++;
            }
            if (_items.Count == 0)
            {
                // Everything shown went past: build at the new place at once.
                SetScrollPosition(p);
                return;
            }
            while (_tailIndex < data.Count - 1 && Start(_items[^1]) + Size(_items[^1]) < t + _viewSize)
            {
                UnlimitedItem lastItem = _items[^1];
                _tailIndex++;
                UnlimitedItem item = TakeItem(_tailIndex, data[_tailIndex]);
                item.Position = lastItem.Position + (Size(lastItem) + _spacing) * _sign;
                _items.Add(item);
            }
        }
        else if (t < last)
        {
            while (_items.Count > 0 && Start(_items[^1]) > t + _viewSize)
            {
                _items[^1].Clear();
                _itemPool.Recycle(_items[^1].SceneObject);
                _items.RemoveAt(_items.Count - 1);
                _tailIndex--;
            }
            if (_items.Count == 0)
            {
                SetScrollPosition(p);
                return;
            }
            while (_headIndex > 0 && Start(_items[0]) > t)
            {
                UnlimitedItem first = _items[0];
                _headIndex--;
                UnlimitedItem item = TakeItem(_headIndex, data[_headIndex]);
                item.Position = first.Position - (Size(item) + _spacing) * _sign;
                _items.Insert(0, item);
            }
        }
        else
        {
            return;
        }
        _lastPosition = p;
    }

    #endregion

    #region Items

    internal float ItemSize(object? data) => _getItemSizeFun?.Invoke(data) ?? 0;

    private float Scrolled(float position) => -position * _sign;

    private float Start(UnlimitedItem item) => item.Position * _sign;

    private float Size(UnlimitedItem item)
    {
        Vector2 sd = ((RectTransform)item.Transform).SizeDelta;
        return Vertical ? sd.Y : sd.X;
    }

    /// <summary>An object from the pool, prepared under the content and bound to data index <paramref name="index"/>.</summary>
    private UnlimitedItem TakeItem(int index, object? data)
    {
        SceneObject obj = _itemPool.Get();
        obj.SetActive(true);
        obj.Transform.SetParent(_content, false);
        obj.Transform.LocalScale = _itemTemp!.Transform.LocalScale;
        var rect = (RectTransform)obj.Transform;
        rect.OffsetMax = _itemOffsetMax;
        rect.OffsetMin = _itemOffsetMin;
        UnlimitedItem item = obj.GetComponent<UnlimitedItem>()!;
        item.Init(index, data, this);
        return item;
    }

    #endregion
}

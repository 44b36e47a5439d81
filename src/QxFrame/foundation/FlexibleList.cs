using System.Collections;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame;

/// <summary>
/// An ordered list of data objects in the vertical scroll view on the same object, as one column or as a grid of
/// <see cref="cellCount"/> equal-width columns. Only the items inside the viewport and the <see cref="extents"/> margin
/// around it hold a scene instance: items in the margin keep theirs deactivated, items beyond it give it back (to
/// <see cref="releaseFunc"/>, or destruction) and get a new one when they return. An item's height may come first as an
/// estimate and is measured when the item first becomes visible. An optional footer (<see cref="SetSuffix"/>) follows
/// the last item.
/// </summary>
/// <remarks>
/// <para>Positions are in the content's space from its top edge down: an item's <see cref="FlexibleItem.offset"/> is the
/// y of its top edge (0 for the first, negative after it) and its bottom is offset − size. The content's and the
/// viewport's pivots are expected at their top edges, as scroll view templates have them.</para>
/// <para>Each late update lays the items out again only after a change (an item operation, another content height or
/// another scroll position), so an idle frame costs a few reads. Exceptions of the provider and the caller's functions
/// reach the caller (during layout, the engine's frame). Main thread only.</para>
/// </remarks>
public partial class FlexibleList : QxBehaviour, IEndDragHandler
{
    /// <summary>The margin, in content units, beyond the viewport's top and bottom in which items keep their instance.</summary>
    public float extents;

    /// <summary>The grid's columns; 0 or less lays out one column, 1 or more a grid (1: a one-column grid).</summary>
    public int cellCount;

    /// <summary>Raised with (index, data) when an item gets a new instance.</summary>
    public event Action<int, object>? onItemShow;

    /// <summary>Raised with (index, data) when an item's instance is given back.</summary>
    public event Action<int, object>? onItemHide;

    /// <summary>Raised with the scroll position in every frame it lies more than 1 unit beyond either end.</summary>
    public event Action<float>? onOverDrag;

    private Action? endDragCallback;
    private ScrollRect? cachedScrollView;

    /// <summary>When set (and <see cref="allocFunc"/> is not), instances come from and go back to this pool.</summary>
    public LuaFramework.GameObjectPoolManager? pool;

    private LuaFramework.GameObjectPoolManager? createdPoolManager;

    /// <summary>
    /// A pool manager of the list's own, on a child object "pool" made on first use; it is not <see cref="pool"/> until
    /// a script assigns it there.
    /// </summary>
    public LuaFramework.GameObjectPoolManager poolManager
    {
        get
        {
            if (createdPoolManager is not null && IsAlive(createdPoolManager))
                return createdPoolManager;
            var holder = new SceneObject("pool");
            holder.Transform.SetParent(Transform, false);
            return createdPoolManager = holder.AddComponent<LuaFramework.GameObjectPoolManager>()!;
        }
    }

    /// <summary>When set, makes every instance from (data, template).</summary>
    public Func<object, Component, Component>? allocFunc;

    /// <summary>When set, takes back every instance (data, instance) instead of its destruction.</summary>
    public Action<object, Component>? releaseFunc;

    private float lastViewTop = float.MaxValue;
    private float lastContentHeight = float.MaxValue;
    private bool contentDirty;
    private RectTransform? suffix;
    private readonly List<FlexibleItem> items = new();
    private readonly Dictionary<object, FlexibleItem> itemsByData = new();
    private IContentProvider? provider;

    #region Provider and events

    public void SetProvider(IContentProvider provider) => this.provider = provider;

    /// <summary>Sets a provider made of the four functions (<see cref="ContentProviderWrapper"/>).</summary>
    public void SetProviderFunc(Func<object, Component>? funcGetItemPrefab, Func<object, float>? funcMeauseItemSize,
        Action<Component, object>? funcSetItemData, Func<object, float>? funcMeauseItemBlurSize) =>
        provider = new ContentProviderWrapper(funcGetItemPrefab, funcMeauseItemSize, funcSetItemData, funcMeauseItemBlurSize);

    /// <summary>Subscribes <paramref name="action"/> to <see cref="onItemShow"/>; returns it, for the later removal.</summary>
    public object AddOnItemShow(Action<int, object> action)
    {
        onItemShow += action;
        return action;
    }

    public void RemoveOnItemShow(Action<int, object> action) => onItemShow -= action;

    /// <summary>Subscribes <paramref name="action"/> to <see cref="onItemHide"/>; returns it, for the later removal.</summary>
    public object AddOnItemHide(Action<int, object> action)
    {
        onItemHide += action;
        return action;
    }

    public void RemoveOnItemHide(Action<int, object> action) => onItemHide -= action;

    /// <summary>Sets the call made when a drag on the list ends.</summary>
    public void SetOnEndDrag(Action? action) => endDragCallback = action;

    public void OnEndDrag(PointerEventData eventData) => endDragCallback?.Invoke();

    #endregion

    #region Items

    /// <summary>Appends an item for <paramref name="data"/>.</summary>
    public void AddItem(object data)
    {
        AppendItem(data);
        contentDirty = true;
    }

    /// <summary>Appends an item for each element, in order.</summary>
    public void AddArrayList(IList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (object? data in list)
            AppendItem(data);
        contentDirty = true;
    }

    /// <summary>Appends an item for each element, in order.</summary>
    public void AddList<T>(IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (T data in list)
            AppendItem(data);
        contentDirty = true;
    }

    /// <summary>Removes <paramref name="target"/>'s item, giving its instance back; false when it has none.</summary>
    public bool RemoveItem(object target)
    {
        if (target is null || !itemsByData.TryGetValue(target, out FlexibleItem? item))
            return false;
        int index = items.IndexOf(item);
        HideItem(index, item);
        items.RemoveAt(index);
        itemsByData.Remove(target);
        contentDirty = true;
        return true;
    }

    /// <summary>
    /// Marks <paramref name="obj"/>'s item for its data to be applied again; with another <paramref name="newObj"/> the
    /// item takes that data object. False when <paramref name="obj"/> has no item, or <paramref name="newObj"/> has one already.
    /// </summary>
    public bool UpdateItem(object obj, object? newObj)
    {
        if (obj is null || !itemsByData.TryGetValue(obj, out FlexibleItem? item))
            return false;
        if (newObj is not null && !ReferenceEquals(newObj, obj) && !Equals(newObj, obj))
        {
            // Two items under one data object would break the lookup.
            if (itemsByData.ContainsKey(newObj))
            {
                Log.Error("FlexibleList.UpdateItem: the new data object is in the list already");
                return false;
            }
            itemsByData.Remove(obj);
            item.data = newObj;
            itemsByData.Add(newObj, item);
        }
        item.dirty = true;
        contentDirty = true;
        return true;
    }

    /// <summary>Marks every item for its data to be applied again.</summary>
    public void UpdateAllItemData()
    {
        foreach (FlexibleItem item in items)
            item.dirty = true;
        contentDirty = true;
    }

    /// <summary>Lays the list out again at the next frame.</summary>
    public void MakeContentDirty() => contentDirty = true;

    /// <summary>Sorts the items by <paramref name="order"/> of their data objects (not stable).</summary>
    public void SortItems(Func<object, object, int> order)
    {
        ArgumentNullException.ThrowIfNull(order);
        items.Sort((a, b) => order(a.data, b.data));
        contentDirty = true;
    }

    /// <summary>Gives every instance back, in index order, and empties the list.</summary>
    public void ClearAll()
    {
        for (int i = 0; i < items.Count; i++)
            HideItem(i, items[i]);
        items.Clear();
        itemsByData.Clear();
        contentDirty = true;
    }

    /// <summary>The item of <paramref name="data"/>, or none.</summary>
    public FlexibleItem? GetFlexibleItem(object data) => data is not null && itemsByData.TryGetValue(data, out FlexibleItem? item) ? item : null;

    public int GetItemsCount() => items.Count;

    private void AppendItem(object? data)
    {
        if (data is null)
        {
            Log.Error("FlexibleList: a missing data object is not added");
            return;
        }
        if (itemsByData.ContainsKey(data))
        {
            Log.Error("FlexibleList: the data object is in the list already: " + data);
            return;
        }
        var item = new FlexibleItem { data = data, state = ItemState.Init };
        float blurSize = Provider.MeauseItemBlurSize(data);
        if (blurSize > 0)
        {
            item.blur = true;
            item.size = blurSize;
        }
        else
        {
            item.size = Provider.MeauseItemSize(data);
        }
        contentDirty = true;
        items.Add(item);
        itemsByData.Add(data, item);
    }

    private IContentProvider Provider => provider ?? throw new InvalidOperationException("FlexibleList has no content provider");

    #endregion

    #region Scrolling and size

    /// <summary>The scroll view on the list's object.</summary>
    public ScrollRect scrollRect => cachedScrollView ??= GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException("FlexibleList needs a scroll view on its object");

    private RectTransform Content => scrollRect.Content ?? throw new InvalidOperationException("FlexibleList's scroll view has no content");

    private RectTransform Viewport => scrollRect.Viewport ?? scrollRect.RectTransform;

    /// <summary>How far the content can scroll: its height above the viewport's, never below 0.</summary>
    public float scrollSize => MathF.Max(0, Content.Rect.Height - Viewport.Rect.Height);

    /// <summary>
    /// The scroll position: 0 at the bottom end, <see cref="scrollSize"/> at the top. Setting it does nothing while the
    /// content cannot scroll.
    /// </summary>
    public float scrollPosition
    {
        get => scrollRect.VerticalNormalizedPosition * scrollSize;
        set
        {
            float size = scrollSize;
            if (size > 0)
                scrollRect.VerticalNormalizedPosition = value / size;
        }
    }

    /// <summary>The viewport's width.</summary>
    public float GetListWidth() => Viewport.Rect.Width;

    /// <summary>
    /// Brings <paramref name="data"/>'s item to the top of the view, or as near as the content's end allows; nothing for
    /// data without an item or a content that cannot scroll.
    /// </summary>
    public void ScrollTo(object? data)
    {
        if (data is null || !itemsByData.TryGetValue(data, out FlexibleItem? item))
            return;
        // The normalised position counts over the scrollable height, not the content's: 1 + offset / (H − V).
        float size = scrollSize;
        if (size <= 0)
            return;
        scrollRect.VerticalNormalizedPosition = Math.Clamp(1 + item.offset / size, 0, 1);
    }

    /// <summary>Sizes the content for its items, then scrolls to the bottom end.</summary>
    public void ScrollToBottom()
    {
        UpdateContentSize();
        scrollRect.VerticalNormalizedPosition = 0;
    }

    /// <summary>Sets the content's height to the sum of the item sizes (and the footer's).</summary>
    public void UpdateContentSize()
    {
        float height = 0;
        foreach (FlexibleItem item in items)
            height += item.size;
        if (suffix is not null)
            height += suffix.SizeDelta.Y;
        Content.SizeDelta = new Vector2(0, height);
    }

    /// <summary>
    /// Sets the footer that follows the last item (none removes it) and lays the list out at once; without a footer a
    /// content pulled past its top end is put back.
    /// </summary>
    public void SetSuffix(RectTransform? item)
    {
        suffix = item;
        contentDirty = true;
        UpdateVisiableItems();
        if (suffix is null && scrollRect.VerticalNormalizedPosition < 0)
        {
            scrollRect.VerticalNormalizedPosition = 0;
            scrollRect.Velocity = Vector2.Zero;
        }
    }

    #endregion

    #region The frame

    /// <summary>Lays the items out when something changed, then reports a drag past either end.</summary>
    protected override void LateUpdate()
    {
        UpdateVisiableItems();
        CheckOverDrag();
    }

    protected override void OnDestroy()
    {
        provider = null;
        onItemShow = null;
        onItemHide = null;
        onOverDrag = null;
        endDragCallback = null;
        allocFunc = null;
        releaseFunc = null;
        base.OnDestroy();
    }

    /// <summary>Lays the items out for the current view when the items, the content height or the scroll position changed.</summary>
    public void UpdateVisiableItems()
    {
        RectTransform content = Content;
        float height = content.Rect.Height;
        float top = ViewTop(content);
        if (!contentDirty && lastContentHeight == height && lastViewTop == top)
            return;
        float bottom = top - Viewport.Rect.Height;
        bool grid = cellCount >= 1;
        bool measured = grid ? DoLayoutGrid(top, bottom) : DoLayout(top, bottom);
        if (measured)
        {
            // An estimate turned into a measure: the items below it move, so lay out once more (never a third time).
            if (grid)
                DoLayoutGrid(top, bottom);
            else
                DoLayout(top, bottom);
        }
        contentDirty = false;
        lastViewTop = top;
        lastContentHeight = content.Rect.Height;
    }

    // The view's top edge in the content's space, measured from the content's top edge (0 at the head, negative as the
    // content moves up).
    private float ViewTop(RectTransform content)
    {
        RectTransform view = Viewport;
        float viewTop = content.Parent == view ? view.Rect.YMax : 0;
        return viewTop - content.LocalPosition.Y - content.Rect.YMax;
    }

    private bool DoLayout(float top, float bottom)
    {
        float cursor = 0;
        bool measured = false;
        for (int i = 0; i < items.Count; i++)
        {
            FlexibleItem item = items[i];
            item.offset = cursor;
            float itemBottom = cursor - item.size;
            switch (Classify(cursor, itemBottom, top, bottom))
            {
                case Zone.Out:
                    if (item.state == ItemState.Show)
                        HideItem(i, item);
                    cursor = itemBottom;
                    break;
                case Zone.Visible:
                    measured |= Measure(item);
                    ShowItem(i, item, 0, 0);
                    cursor = item.offset - item.size;
                    break;
                default:
                    if (item.component is not null)
                        item.component.SceneObject.SetActive(false);
                    cursor = itemBottom;
                    break;
            }
        }
        float s = 0;
        if (suffix is not null)
        {
            suffix.SetParent(Content, false);
            suffix.LocalPosition = new Vector3(0, TopEdge + cursor, 0);
            s = suffix.SizeDelta.Y;
        }
        Content.SizeDelta = new Vector2(0, s - cursor);
        return measured;
    }

    private bool DoLayoutGrid(float top, float bottom)
    {
        int columns = cellCount < 2 ? 1 : cellCount;
        float cellWidth = GetListWidth() / columns;
        float rowTop = 0, itemBottom = 0;
        bool measured = false;
        for (int i = 0; i < items.Count; i++)
        {
            FlexibleItem item = items[i];
            int k = i % columns;
            item.offset = rowTop;
            itemBottom = rowTop - item.size;
            switch (Classify(rowTop, itemBottom, top, bottom))
            {
                case Zone.Out:
                    if (item.state == ItemState.Show)
                        HideItem(i, item);
                    break;
                case Zone.Visible:
                    measured |= Measure(item);
                    ShowItem(i, item, k * cellWidth, cellWidth);
                    itemBottom = rowTop - item.size;
                    break;
                default:
                    if (item.component is not null)
                        item.component.SceneObject.SetActive(false);
                    break;
            }
            // A row is as tall as the item in its last column.
            if (k == columns - 1)
                rowTop = itemBottom;
        }
        float height = -itemBottom;
        RectTransform content = Content;
        if (suffix is not null)
        {
            suffix.SetParent(content, false);
            suffix.LocalPosition = new Vector3(0, TopEdge + itemBottom, 0);
            height += suffix.SizeDelta.Y;
        }
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, height);
        return measured;
    }

    private enum Zone
    {
        Out,
        Visible,
        Margin,
    }

    private Zone Classify(float itemTop, float itemBottom, float top, float bottom)
    {
        if (bottom - extents > itemTop || top + extents < itemBottom)
            return Zone.Out;
        if (itemTop > bottom && itemBottom < top)
            return Zone.Visible;
        return Zone.Margin;
    }

    private bool Measure(FlexibleItem item)
    {
        if (!item.blur)
            return false;
        item.size = Provider.MeauseItemSize(item.data);
        item.blur = false;
        return true;
    }

    // The content's top edge in its own local space (0 with its pivot at the top).
    private float TopEdge => Content.Rect.YMax;

    private void ShowItem(int index, FlexibleItem item, float cellOffset, float cellSize)
    {
        item.state = ItemState.Show;
        if (item.component is null)
        {
            Component instance = AllocItem(item);
            item.component = instance;
            Provider.SetItemData(instance, item.data);
            instance.Transform.SetParent(Content, false);
            Place(item, cellOffset, cellSize);
            onItemShow?.Invoke(index, item.data);
            return;
        }
        Place(item, cellOffset, cellSize);
        if (item.dirty)
        {
            item.dirty = false;
            Provider.SetItemData(item.component, item.data);
        }
        item.component.SceneObject.SetActive(true);
    }

    private void Place(FlexibleItem item, float cellOffset, float cellSize)
    {
        var rect = (RectTransform)item.component!.Transform;
        if (cellSize > 0)
        {
            rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, cellOffset, cellSize);
            rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, -item.offset, item.size);
        }
        else
        {
            rect.LocalPosition = new Vector3(0, TopEdge + item.offset, 0);
        }
    }

    private Component AllocItem(FlexibleItem item)
    {
        Component template = Provider.GetItemPrefab(item.data);
        Component instance = allocFunc is not null ? allocFunc(item.data, template)
            : pool is not null && IsAlive(pool) ? pool.GetObject(template, null)
            : Instantiate(template);
        if (instance.Transform is not RectTransform rect)
            throw new InvalidOperationException("FlexibleList: the instance of " + template + " has no UI rectangle");
        rect.SizeDelta = new Vector2(GetListWidth(), rect.SizeDelta.Y);
        instance.SceneObject.SetActive(true);
        return instance;
    }

    private void HideItem(int index, FlexibleItem item)
    {
        if (item.state != ItemState.Show)
            return;
        item.state = ItemState.Hide;
        if (item.component is { } instance)
            ReleaseItem(item, instance);
        item.component = null;
        onItemHide?.Invoke(index, item.data);
    }

    private void ReleaseItem(FlexibleItem item, Component instance)
    {
        if (releaseFunc is not null)
            releaseFunc(item.data, instance);
        else if (pool is not null && IsAlive(pool))
            pool.ReleaseObject(instance);
        else
            Destroy(instance.SceneObject);
    }

    private void CheckOverDrag()
    {
        if (onOverDrag is null)
            return;
        float p = scrollPosition;
        if (p < -1 || p > scrollSize + 1)
            onOverDrag(p);
    }

    #endregion
}

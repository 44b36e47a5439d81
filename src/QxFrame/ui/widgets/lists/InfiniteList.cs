using System.Collections;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.Lua;
using Engine.UI;

namespace QxFrame.Item;

/// <summary>
/// A data list of any length shown as a grid of equal cells in the scroll view on the same object: only one page of
/// cells plus <see cref="m_BufferNo"/> lines exist, and while the view scrolls whole lines of cells move from one end of
/// the grid to the other and are bound to the items that came into range.
/// </summary>
/// <remarks>
/// <para>Slot j of <see cref="InstantiateItems"/> shows data index <c>m_FirstIndex + j</c>; a cell at or past the data
/// count is inactive. Cells sit at the top left of the content (anchors (0, 1)) and are placed from their index alone:
/// x = cell.x / 2 + column × (cell.x + spacing.x), y = −<see cref="paddingTop"/> − row × (cell.y + spacing.y) − cell.y / 2,
/// so the template's pivot is its centre.</para>
/// <para>Each late update (after the scroll view moved the content) the first cell line is kept one to two line pitches
/// before the start of the view, with a hysteresis of one line, and after a drag on the list's object ends the end
/// check reports reaching (<see cref="MoveToEndCB"/>) or overshooting (<see cref="MoveOverFlowCB"/>) the end of the
/// content, measured along the scroll axis.</para>
/// <para>The settings (<see cref="m_Cell"/> to <see cref="paddingBottom"/>) come from the template or the caller before
/// the data. Main thread only.</para>
/// </remarks>
public class InfiniteList : QxUIBehaviour
{
    /// <summary>The scroll axis.</summary>
    public enum Direction
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>What the cell component does for the list.</summary>
    public interface IInfiniteListItem
    {
        /// <summary>Binds the cell <paramref name="go"/> to data item <paramref name="index"/>.</summary>
        void UpdateItem(int index, SceneObject go, object? data, ScrollRect ScrollRect);

        /// <summary>Redraws the cell from the data it holds.</summary>
        void RefreshItemUI();
    }

    [SerializeField] private SceneObject? m_ContentGo;

    /// <summary>The cell template; its size is the cell size.</summary>
    public RectTransform? m_Cell;

    /// <summary>Cells visible in one page: x rows, y columns.</summary>
    public Vector2 m_Page;

    /// <summary>Lines instantiated beyond one page along the scroll axis.</summary>
    public int m_BufferNo;

    /// <summary>x: the gap between columns, y: the gap between rows.</summary>
    public Vector2 m_ItemSpacing = Vector2.Zero;

    /// <summary>The component every cell gets when it has none; it should implement <see cref="IInfiniteListItem"/>.</summary>
    public Type? itemType;

    /// <summary>Space above the first row.</summary>
    public float paddingTop;

    /// <summary>Space below the last row (it counts in the content height only).</summary>
    public float paddingBottom;

    private Direction m_Direction;
    private readonly List<RectTransform> m_Items = new();
    private IList m_Datas = Array.Empty<object>();
    private float m_HeadOffset;
    private float m_LastPos = -10000;
    private int m_FirstLine;
    private Vector2 m_InstantiateSize = Vector2.Zero;
    private ScrollRect? m_ScrollRect;
    private RectTransform? m_ContentRect;
    private int m_FirstIndex;
    private bool m_DragEnded;
    private PointerEventListener.EventListenerDeleg? _endDragCallback;

    /// <summary>Called after every binding of a visible cell, with the index, the data item and the cell.</summary>
    public Action<int, object?, SceneObject>? UpdateItemCB;

    /// <summary>Called when a drag ends near the end of the content.</summary>
    public Action? MoveToEndCB;

    /// <summary>Called when a drag ends beyond the end of the content.</summary>
    public Action? MoveOverFlowCB;

    /// <summary>Called in each frame in which the scroll position moved by more than 1 unit.</summary>
    public Action? UpdateCB;

    #region Properties

    /// <summary>The scroll view's content, under which the cells are made; the scroll view's content when unset.</summary>
    public SceneObject? ContentGo
    {
        get => m_ContentGo;
        set
        {
            m_ContentGo = value;
            m_ContentRect = value?.Transform as RectTransform;
        }
    }

    /// <summary>The instantiated cells in slot order (the live list).</summary>
    public List<RectTransform> InstantiateItems => m_Items;

    /// <summary>The data items.</summary>
    public IList Datas => m_Datas;

    /// <summary>The scroll axis, taken from the scroll view at creation.</summary>
    public Direction ListDirection => m_Direction;

    /// <summary>The size of the cell template (its size delta); (100, 100) without one.</summary>
    public Vector2 CellRect => m_Cell is null ? new Vector2(100, 100) : m_Cell.SizeDelta;

    /// <summary>The cell's size along the scroll axis.</summary>
    public float CellScale => m_Direction == Direction.Vertical ? CellRect.Y : CellRect.X;

    /// <summary>The content's anchored position along the scroll axis.</summary>
    public float DirectionPos
    {
        get
        {
            Vector2 p = m_ContentRect?.AnchoredPosition ?? Vector2.Zero;
            return m_Direction == Direction.Vertical ? p.Y : p.X;
        }
    }

    /// <summary>
    /// (rows, columns) of instantiated cells: one page plus the buffer lines along the scroll axis. Worked out at its
    /// first read and kept, so later changes of the page or the buffer do not change it.
    /// </summary>
    public Vector2 InstantiateSize
    {
        get
        {
            if (m_InstantiateSize == Vector2.Zero)
            {
                m_InstantiateSize = m_Direction == Direction.Vertical
                    ? new Vector2(m_Page.X + m_BufferNo, m_Page.Y)
                    : new Vector2(m_Page.X, m_Page.Y + m_BufferNo);
            }
            return m_InstantiateSize;
        }
    }

    /// <summary>How many cells exist at most.</summary>
    public int InstantiateCount => (int)InstantiateSize.X * (int)InstantiateSize.Y;

    /// <summary>Cells in one page.</summary>
    public int PageCount => (int)m_Page.X * (int)m_Page.Y;

    /// <summary>Cells per line: the columns when vertical, the rows when horizontal.</summary>
    public int PageScale => m_Direction == Direction.Vertical ? (int)m_Page.Y : (int)m_Page.X;

    /// <summary>The line pitch: the cell's size along the scroll axis plus the gap between lines.</summary>
    public float LinePitch => CellScale + (m_Direction == Direction.Vertical ? m_ItemSpacing.Y : m_ItemSpacing.X);

    /// <summary>
    /// How far the first cell line may move: (lines of the grid − lines of a page) × <see cref="LinePitch"/>. Counted in
    /// pitches, as the first line moves, so that the last lines come into range with any spacing.
    /// </summary>
    public float MaxPrevPos
    {
        get
        {
            Vector2 grid = GridSize(m_Datas.Count);
            float lines = m_Direction == Direction.Vertical ? grid.X - m_Page.X : grid.Y - m_Page.Y;
            return lines * LinePitch;
        }
    }

    /// <summary>-1 when vertical, +1 when horizontal.</summary>
    public float scale => m_Direction == Direction.Vertical ? -1 : 1;

    #endregion

    #region Lifecycle

    /// <summary>Takes the scroll view, its axis and content, and listens for the end of drags on the list's object.</summary>
    protected override void Awake()
    {
        base.Awake();
        m_ScrollRect = GetComponent<ScrollRect>();
        m_Direction = m_ScrollRect is { Horizontal: true } ? Direction.Horizontal : Direction.Vertical;
        if (m_ContentGo is null && m_ScrollRect?.Content is { } content)
            m_ContentGo = content.SceneObject;
        m_ContentRect = m_ContentGo?.Transform as RectTransform;
        _endDragCallback = (_, _) => m_DragEnded = true;
        UIEventListenerMgr.RegisterEventListener<EndDragListener>(SceneObject, _endDragCallback);
    }

    /// <summary>Keeps the cells in range of the view, then runs the end check after a drag ended.</summary>
    /// <remarks>Late, so that it sees where the scroll view's drag and inertia put the content this frame.</remarks>
    protected override void LateUpdate()
    {
        float pos = DirectionPos;
        if (UpdateCB is not null && MathF.Abs(pos - m_LastPos) > 1)
            UpdateCB();
        m_LastPos = pos;
        if (m_ContentRect is null || PageScale <= 0)
            return;

        float p = LinePitch;
        float d = m_Direction == Direction.Vertical ? pos : -pos;
        while (d + m_HeadOffset > 2 * p)
        {
            if (m_HeadOffset <= -MaxPrevPos)
                return;
            m_HeadOffset -= p;
            int n = m_Items.Count;
            int moved = Math.Min(PageScale, n);
            RotateToEnd(moved);
            for (int j = 0; j < moved; j++)
                PlaceAndBind(m_Items[n - moved + j], m_FirstLine * PageScale + n + j);
            m_FirstLine++;
            m_FirstIndex = m_FirstLine * PageScale;
        }
        while (d + m_HeadOffset < p)
        {
            if (MathF.Round(m_HeadOffset) >= 0)
                return;
            m_HeadOffset += p;
            m_FirstLine--;
            if (m_FirstLine < 0)
                return;
            int moved = Math.Min(PageScale, m_Items.Count);
            RotateToFront(moved);
            for (int j = 0; j < moved; j++)
                PlaceAndBind(m_Items[j], m_FirstLine * PageScale + j);
            m_FirstIndex = m_FirstLine * PageScale;
        }
        if (m_DragEnded)
            EndCheck();
    }

    #endregion

    #region Data

    /// <summary>Takes <paramref name="data"/> (a list) as the data and rebuilds the cells from index 0.</summary>
    public void Data(object? data)
    {
        m_Datas = AsList(data);
        while (m_Items.Count > 0)
        {
            RectTransform cell = m_Items[0];
            m_Items.RemoveAt(0);
            DestroyImmediate(cell.SceneObject);
        }
        SetContentSize(m_Datas.Count);
        m_FirstIndex = 0;
        m_HeadOffset = 0;
        m_FirstLine = 0;
        if (m_ContentRect is not null)
            m_ContentRect.AnchoredPosition = Vector2.Zero;
        int count = Math.Min(m_Datas.Count, InstantiateCount);
        for (int i = 0; i < count && m_Cell is not null && m_ContentRect is not null; i++)
            CreateCell(i);
    }

    /// <summary>Replaces the data only; no cell is bound again until a refresh, a resize or a scroll step.</summary>
    public void UpdateData(object? data) => m_Datas = AsList(data);

    /// <summary><see cref="Data"/> with the table's sequence (1 to its length).</summary>
    public void SetDataByLua([LuaBorrowed] LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        Data(table.ToArray());
    }

    /// <summary><see cref="UpdateData"/> with the table's sequence (1 to its length).</summary>
    public void UpdateDataByLua([LuaBorrowed] LuaTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        UpdateData(table.ToArray());
    }

    /// <summary>
    /// After the caller removed a data item: binds the cells from <paramref name="cell"/>'s slot to the last one again
    /// (none when the cell is not the list's) and resizes the content.
    /// </summary>
    public void DelListItem(RectTransform? cell)
    {
        int s = cell is null ? -1 : m_Items.IndexOf(cell);
        if (s < 0)
            s = m_Items.Count;
        for (int j = s; j < m_Items.Count; j++)
            Bind(m_Items[j], m_FirstIndex + j);
        SetContentSize(m_Datas.Count);
    }

    /// <summary>Asks the item component of every active cell to redraw itself.</summary>
    public void RefreshItemUI()
    {
        foreach (RectTransform cell in m_Items)
            if (cell.SceneObject.ActiveSelf && cell.GetComponent<IInfiniteListItem>() is { } item)
                item.RefreshItemUI();
    }

    /// <summary>
    /// Resizes the content for the data count, then binds every inactive cell, in slot order, to
    /// <paramref name="index"/>, <paramref name="index"/> + 1, … (after <see cref="UpdateData"/> with a longer list, the
    /// first new index shows the cells that had run past the end).
    /// </summary>
    public void ResetContentSize(int index)
    {
        SetContentSize(m_Datas.Count);
        foreach (RectTransform cell in m_Items)
            if (!cell.SceneObject.ActiveSelf)
                Bind(cell, index++);
    }

    /// <summary>Destroys every cell (at the end of the frame), empties the cell list and stops listening for drags.</summary>
    public void Clear()
    {
        foreach (RectTransform cell in m_Items)
            Destroy(cell.SceneObject);
        m_Items.Clear();
        UIEventListenerMgr.RemoveEventListener<EndDragListener>(SceneObject);
    }

    /// <summary>The live list of cells (<see cref="InstantiateItems"/>).</summary>
    public List<RectTransform> GetListItemGroup() => m_Items;

    /// <summary>A new list of the cells in slot order.</summary>
    public ArrayList getInstantiateItems() => new(m_Items);

    #endregion

    #region Cells

    private static IList AsList(object? data) => data as IList ?? Array.Empty<object>();

    /// <summary>(rows, columns) of a grid of <paramref name="n"/> items.</summary>
    private Vector2 GridSize(int n) => m_Direction == Direction.Vertical
        ? new Vector2(MathF.Ceiling(n / m_Page.Y), m_Page.Y)
        : new Vector2(m_Page.X, MathF.Ceiling(n / m_Page.X));

    private void SetContentSize(int n)
    {
        if (m_ContentRect is null)
            return;
        Vector2 grid = GridSize(n);
        Vector2 cell = CellRect;
        float width = cell.X + (grid.Y - 1) * (cell.X + m_ItemSpacing.X) + 5;
        float height = cell.Y + (grid.X - 1) * (cell.Y + m_ItemSpacing.Y) + 5 + paddingTop + paddingBottom;
        m_ContentRect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The anchored position of the cell of data index <paramref name="i"/>.</summary>
    public Vector2 CellPosition(int i)
    {
        float row, column;
        if (m_Direction == Direction.Vertical)
        {
            row = MathF.Floor(i / m_Page.Y);
            column = i % m_Page.Y;
        }
        else
        {
            row = i % m_Page.X;
            column = MathF.Floor(i / m_Page.X);
        }
        Vector2 cell = CellRect;
        return new Vector2(cell.X * 0.5f + column * (cell.X + m_ItemSpacing.X),
            -paddingTop - row * (cell.Y + m_ItemSpacing.Y) - cell.Y * 0.5f);
    }

    private void CreateCell(int i)
    {
        RectTransform cell = Instantiate(m_Cell!, m_ContentRect, false);
        cell.AnchorMin = new Vector2(0, 1);
        cell.AnchorMax = new Vector2(0, 1);
        cell.AnchoredPosition = CellPosition(i);
        m_Items.Add(cell);
        if (itemType is not null && typeof(Component).IsAssignableFrom(itemType) && cell.SceneObject.GetComponent(itemType) is null)
            cell.SceneObject.AddComponent(itemType);
        Bind(cell, i);
    }

    private void PlaceAndBind(RectTransform cell, int i)
    {
        cell.AnchoredPosition = CellPosition(i);
        Bind(cell, i);
    }

    // A cell without an item component is bound through the callback alone, so a list driven only by its callback
    // works without one.
    private void Bind(RectTransform cell, int i)
    {
        SceneObject go = cell.SceneObject;
        bool inRange = i >= 0 && i < m_Datas.Count;
        if (!inRange)
        {
            if (go.ActiveSelf)
                go.SetActive(false);
            return;
        }
        if (!go.ActiveSelf)
            go.SetActive(true);
        if (!go.ActiveSelf)
            return;
        object? data = m_Datas[i];
        cell.GetComponent<IInfiniteListItem>()?.UpdateItem(i, go, data, m_ScrollRect!);
        UpdateItemCB?.Invoke(i, data, go);
    }

    // Slot rotations move one line of cells in place: the cell list is small and a drag frame allocates nothing.
    private void RotateToEnd(int k)
    {
        for (int r = 0; r < k; r++)
        {
            RectTransform first = m_Items[0];
            for (int j = 1; j < m_Items.Count; j++)
                m_Items[j - 1] = m_Items[j];
            m_Items[^1] = first;
        }
    }

    private void RotateToFront(int k)
    {
        for (int r = 0; r < k; r++)
        {
            RectTransform last = m_Items[^1];
            for (int j = m_Items.Count - 1; j > 0; j--)
                m_Items[j] = m_Items[j - 1];
            m_Items[0] = last;
        }
    }

    /// <summary>
    /// After a drag ended: overshooting the end by more than two thirds of a cell reports an overflow, coming within 100
    /// units of the end reports the end. Measured along the scroll axis, so a horizontal list is judged by its width.
    /// </summary>
    private void EndCheck()
    {
        bool vertical = m_Direction == Direction.Vertical;
        float h = m_Items.Count > 0 ? (vertical ? m_Items[0].Rect.Height : m_Items[0].Rect.Width) : 200;
        RectTransform? view = m_ScrollRect?.Viewport ?? m_ScrollRect?.RectTransform;
        float size = vertical ? m_ContentRect!.SizeDelta.Y : m_ContentRect!.SizeDelta.X;
        float viewSize = view is null ? 0 : vertical ? view.Rect.Height : view.Rect.Width;
        float y = vertical ? m_ContentRect.AnchoredPosition.Y : -m_ContentRect.AnchoredPosition.X;
        if (y > h / 3 * 2 + (size - viewSize))
        {
            MoveOverFlowCB?.Invoke();
            m_DragEnded = false;
        }
        if (y > size - viewSize - 100)
        {
            MoveToEndCB?.Invoke();
            m_DragEnded = false;
        }
    }

    #endregion
}

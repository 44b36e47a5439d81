using System.Globalization;
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxFrame;
using Log = QxFrame.Log;

namespace QxPlugins;

/// <summary>
/// Turns the scroll view on its object into a recycling list: N logical entries on a grid of one cell size, real cells
/// only for the entries inside (or next to) the visible window, cells that scroll out pooled and reused for those that
/// scroll in. Each time a cell is bound to an entry, the fill callbacks get the cell and the entry's 1-based index.
/// </summary>
/// <remarks>
/// <para>Layout: the first entry sits at the content's top-left corner. A vertical list fills rows of <see cref="m_Row"/>
/// entries from left to right, rows going down; a horizontal list fills columns of <see cref="m_Row"/> entries from top to
/// bottom, columns going right. Cells are placed by their top-left corner (set-up anchors and pivots the template there)
/// and the content's pivot becomes its top-left corner, so it grows down and to the right. The content holds every
/// row (or column): ceiling(count / <see cref="m_Row"/>) cells plus spacing each, at least the window's size.</para>
/// <para>A cell is named with its 0-based entry index. Two optional arrows show whether content lies before or after the
/// visible part. Main thread only; a failing fill callback is logged and the others still run.</para>
/// </remarks>
public class UICircularScrollView : QxBehaviour, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    #region Settings

    /// <summary>Shown while content lies before the visible part.</summary>
    public SceneObject? m_PointingFirstArrow;

    /// <summary>Shown while content lies after the visible part.</summary>
    public SceneObject? m_PointingEndArrow;

    public e_Direction m_Direction = e_Direction.Horizontal;

    /// <summary>Carried for templates; not consulted.</summary>
    public bool m_IsShowArrow = true;

    /// <summary>Entries per line across the scroll direction (columns of a vertical list, rows of a horizontal one).</summary>
    public int m_Row = 1;

    /// <summary>Gap between cells, both axes.</summary>
    public float m_Spacing;

    /// <summary>The cell template; the content's first child when unset. It is the first cell handed out.</summary>
    public SceneObject? m_CellGameObject;

    /// <summary>A new list releases all previous cells instead of reusing those of the entries it keeps.</summary>
    public bool m_IsClearList;

    #endregion

    #region State

    [NonSerialized] public Action<SceneObject, int>? m_FuncCallBackFunc;
    [NonSerialized] public Action<SceneObject, int>? m_FuncOnClickCallBack;
    [NonSerialized] public Action<int, bool, SceneObject>? m_FuncOnButtonClickCallBack;

    [NonSerialized] protected RectTransform? rectTrans;
    [NonSerialized] protected float m_PlaneWidth;
    [NonSerialized] protected float m_PlaneHeight;
    [NonSerialized] protected float m_ContentWidth;
    [NonSerialized] protected float m_ContentHeight;
    [NonSerialized] protected float m_CellObjectWidth;
    [NonSerialized] protected float m_CellObjectHeight;
    [NonSerialized] protected SceneObject? m_Content;
    [NonSerialized] protected RectTransform? m_ContentRectTrans;
    [NonSerialized] private bool m_IsSetUp;
    [NonSerialized] protected CellInfo[]? m_CellInfos;
    [NonSerialized] protected bool m_IsInited;
    [NonSerialized] protected ScrollRect? m_ScrollRect;
    [NonSerialized] protected int m_MaxCount = -1;
    [NonSerialized] protected int m_MinIndex = -1;
    [NonSerialized] protected int m_MaxIndex = -1;
    [NonSerialized] protected Stack<SceneObject> poolsObj = new();

    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Entry count of the last <see cref="ShowList(int, int)"/>; −1 before the first.</summary>
    public int MaxCount => m_MaxCount;

    /// <summary>First and last entry index bound by the last <see cref="ShowList(int, int)"/>; −1 when none was.</summary>
    public (int Min, int Max) ShownRange => (m_MinIndex, m_MaxIndex);

    /// <summary>The content's computed size (before it is raised to the window's).</summary>
    public Vector2 ContentSize => new(m_ContentWidth, m_ContentHeight);

    /// <summary>The cell bound to entry <paramref name="index"/> (0-based), or none.</summary>
    public SceneObject? GetCell(int index) =>
        m_CellInfos is { } infos && index >= 0 && index < infos.Length ? infos[index].obj : null;

    #endregion

    #region Drag handlers (for subclasses)

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    #endregion

    #region Set-up

    /// <summary>Sets up with a fill callback and no click callback.</summary>
    public virtual void Init(Action<SceneObject, int>? callBack) => Init(callBack, null);

    /// <summary>Stores <paramref name="onButtonClickCallBack"/> when given, then sets up.</summary>
    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack,
        Action<int, bool, SceneObject>? onButtonClickCallBack)
    {
        if (onButtonClickCallBack is not null)
            m_FuncOnButtonClickCallBack = onButtonClickCallBack;
        Init(callBack, onClickCallBack);
    }

    /// <summary>
    /// Replaces the callbacks; the first call also sets the view up: finds the scroll view, its content and the cell
    /// template (which goes into the pool), reads the sizes and listens to the scroll view's value changes.
    /// </summary>
    public virtual void Init(Action<SceneObject, int>? callBack, Action<SceneObject, int>? onClickCallBack)
    {
        DisposeAll();
        m_FuncCallBackFunc = callBack;
        if (onClickCallBack is not null)
            m_FuncOnClickCallBack = onClickCallBack;
        if (m_IsSetUp)
            return;

        m_ScrollRect = GetComponent<ScrollRect>();
        if (m_ScrollRect?.Content is not { } content)
        {
            Log.Error("UICircularScrollView: no scroll view with a content on " + SceneObject.Name);
            return;
        }
        m_Content = content.SceneObject;
        if (m_CellGameObject is null && content.ChildCount > 0)
            m_CellGameObject = content.GetChild(0).SceneObject;
        if (m_CellGameObject?.RectTransform is not { } cellRect)
        {
            Log.Error("UICircularScrollView: no cell template on " + SceneObject.Name);
            return;
        }
        // Cells are placed by their top-left corner against the content's.
        cellRect.AnchorMin = cellRect.AnchorMax = cellRect.Pivot = new Vector2(0, 1);
        SetPoolsObj(m_CellGameObject);

        m_CellObjectHeight = cellRect.Rect.Height;
        m_CellObjectWidth = cellRect.Rect.Width;
        rectTrans = SceneObject.RectTransform;
        UpdateSize();
        m_ContentRectTrans = content;
        m_ContentHeight = content.Rect.Height;
        m_ContentWidth = content.Rect.Width;
        content.Pivot = new Vector2(0, 1);

        m_ScrollRect.OnValueChanged.RemoveAllListeners();
        m_ScrollRect.OnValueChanged.AddListener(ScrollRectListener);
        if (m_PointingFirstArrow is not null || m_PointingEndArrow is not null)
        {
            m_ScrollRect.OnValueChanged.AddListener(OnDragListener);
            OnDragListener(Vector2.Zero);
        }
        m_IsSetUp = true;
    }

    /// <summary>Adds a further fill callback; all run, in the order added.</summary>
    public void AddUpdateCallBack(Action<SceneObject, int>? callBack) => m_FuncCallBackFunc += callBack;

    /// <summary>Re-reads the window's width and height.</summary>
    public void UpdateSize()
    {
        if (rectTrans is null)
            return;
        m_PlaneWidth = rectTrans.Rect.Width;
        m_PlaneHeight = rectTrans.Rect.Height;
    }

    /// <summary>Clears the fill and click callbacks; also run on destruction.</summary>
    public void DisposeAll()
    {
        m_FuncCallBackFunc = null;
        m_FuncOnClickCallBack = null;
    }

    protected override void OnDestroy()
    {
        DisposeAll();
        base.OnDestroy();
    }

    #endregion

    #region Showing the list

    /// <summary>For subclasses that take the count as text; nothing here.</summary>
    public virtual void ShowList(string numStr)
    {
    }

    /// <summary>
    /// (Re)builds the list for <paramref name="num"/> entries: sizes the content, scrolls a vertical list so that the row of
    /// <paramref name="startIndex"/> is at the top (as far as the content allows), keeps the cells of the entries both
    /// lists have (unless <see cref="m_IsClearList"/>), pools the others, and binds cells to the entries in the window.
    /// </summary>
    public virtual void ShowList(int num, int startIndex)
    {
        if (!m_IsSetUp || m_ContentRectTrans is not { } content)
        {
            Log.Error("UICircularScrollView.ShowList before a successful Init on " + SceneObject.Name);
            return;
        }
        num = Math.Max(0, num);
        int perLine = Math.Max(1, m_Row);
        m_MinIndex = -1;
        m_MaxIndex = -1;

        int lines = (num + perLine - 1) / perLine;
        float width, height;
        if (m_Direction == e_Direction.Vertical)
        {
            height = (m_Spacing + m_CellObjectHeight) * lines;
            m_ContentHeight = height;
            m_ContentWidth = width = content.Rect.Width;
            height = Math.Max(height, m_PlaneHeight);
        }
        else
        {
            width = (m_Spacing + m_CellObjectWidth) * lines;
            m_ContentWidth = width;
            m_ContentHeight = height = content.Rect.Height;
            width = Math.Max(width, m_PlaneWidth);
        }
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

        if (m_Direction == e_Direction.Vertical)
        {
            int r = Math.Max(0, startIndex) / perLine;
            float top = Math.Clamp((m_Spacing + m_CellObjectHeight) * r, 0, Math.Max(0, height - m_PlaneHeight));
            Vector2 ap = content.AnchoredPosition;
            content.AnchoredPosition = new Vector2(ap.X, ap.Y + top - ContentOffset().Y);
        }

        int reusable = 0;
        if (m_IsInited && m_CellInfos is { } previous)
        {
            reusable = m_IsClearList ? 0 : Math.Min(num, m_MaxCount);
            for (int i = reusable; i < previous.Length; i++)
            {
                SetPoolsObj(previous[i].obj);
                previous[i].obj = null;
            }
        }

        CellInfo[] infos = new CellInfo[num];
        Vector2 offset = ContentOffset();
        for (int i = 0; i < num; i++)
        {
            ref CellInfo info = ref infos[i];
            if (i < reusable)
            {
                info = m_CellInfos![i];
                if (IsOutRange(info.pos, offset))
                {
                    SetPoolsObj(info.obj);
                    info.obj = null;
                    continue;
                }
            }
            else
            {
                int c = i % perLine, l = i / perLine;
                info.pos = m_Direction == e_Direction.Vertical
                    ? new Vector3((m_Spacing + m_CellObjectWidth) * c, -(m_Spacing + m_CellObjectHeight) * l, 0)
                    : new Vector3((m_Spacing + m_CellObjectWidth) * l, -(m_Spacing + m_CellObjectHeight) * c, 0);
                if (IsOutRange(info.pos, offset))
                    continue;
            }
            if (m_MinIndex == -1)
                m_MinIndex = i;
            m_MaxIndex = i;
            Bind(ref info, i);
        }
        m_CellInfos = infos;
        m_IsInited = true;
        m_MaxCount = num;
        OnDragListener(Vector2.Zero);
    }

    /// <summary>Calls the fill callbacks again for every entry that has a cell in the window.</summary>
    public virtual void UpdateList()
    {
        if (m_CellInfos is not { } infos)
            return;
        Vector2 offset = ContentOffset();
        for (int i = 0; i < infos.Length; i++)
            if (infos[i].obj is { } cell && !IsOutRange(infos[i].pos, offset))
                Fill(cell, i);
    }

    /// <summary>Calls the fill callbacks again for entry <paramref name="index"/>, 1-based as the callbacks receive it.</summary>
    public void UpdateCell(int index)
    {
        int i = index - 1;
        if (m_CellInfos is { } infos && i >= 0 && i < infos.Length && infos[i].obj is { } cell && !IsOutRange(infos[i].pos, ContentOffset()))
            Fill(cell, i);
    }

    /// <summary>The scroll view's value-changed handler: pools the cells that left the window, then binds the entries that entered it.</summary>
    public virtual void ScrollRectListener(Vector2 value)
    {
        if (m_CellInfos is not { } infos)
            return;
        Vector2 offset = ContentOffset();
        // Releasing first lets the entries coming in take the cells going out.
        for (int i = 0; i < infos.Length; i++)
        {
            if (infos[i].obj is not null && IsOutRange(infos[i].pos, offset))
            {
                SetPoolsObj(infos[i].obj);
                infos[i].obj = null;
            }
        }
        for (int i = 0; i < infos.Length; i++)
            if (infos[i].obj is null && !IsOutRange(infos[i].pos, offset))
                Bind(ref infos[i], i);
    }

    #endregion

    #region Cells and the pool

    /// <summary>
    /// A cell from the pool, or a new copy of the template when the pool is empty (destroyed cells are skipped); parented
    /// under the content keeping its world position, local scale one, active. None when there is no live template.
    /// </summary>
    public virtual SceneObject? GetPoolsObj()
    {
        SceneObject? cell = null;
        while (poolsObj.Count > 0 && cell is null)
        {
            SceneObject candidate = poolsObj.Pop();
            if (EngineObject.IsAlive(candidate))
                cell = candidate;
        }
        if (cell is null)
        {
            if (!EngineObject.IsAlive(m_CellGameObject))
                return null;
            cell = Instantiate(m_CellGameObject);
        }
        if (m_Content is not null)
            cell.Transform.SetParent(m_Content.Transform, true);
        cell.Transform.LocalScale = Vector3.One;
        cell.SetActive(true);
        return cell;
    }

    /// <summary>Puts <paramref name="cell"/> into the pool, deactivated; nothing for none.</summary>
    public virtual void SetPoolsObj(SceneObject? cell)
    {
        if (cell is null)
            return;
        poolsObj.Push(cell);
        cell.SetActive(false);
    }

    public virtual void OnClickCell(SceneObject cell)
    {
    }

    public virtual void OnClickExpand(int index)
    {
    }

    public virtual void SetToPageIndex(int index)
    {
    }

    private void Bind(ref CellInfo info, int index)
    {
        if (info.obj is null)
        {
            info.obj = GetPoolsObj();
            if (info.obj is null)
                return;
        }
        if (info.obj.RectTransform is { } rect)
            rect.AnchoredPosition = new Vector2(info.pos.X, info.pos.Y);
        info.obj.SetActive(true);
        Fill(info.obj, index);
    }

    // The entry index travels with the call: a cell's name is only a label for scripts and templates.
    private void Fill(SceneObject cell, int index)
    {
        cell.Name = index.ToString(CultureInfo.InvariantCulture);
        if (m_FuncCallBackFunc is not { } callbacks)
            return;
        foreach (Delegate d in callbacks.GetInvocationList())
        {
            try
            {
                ((Action<SceneObject, int>)d)(cell, index + 1);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
        }
    }

    #endregion

    #region Window geometry

    /// <summary>The content's top-left corner relative to the window's, in the window's units (y grows as the content scrolls up).</summary>
    private Vector2 ContentOffset()
    {
        if (m_ContentRectTrans is null || rectTrans is null)
            return Vector2.Zero;
        m_ContentRectTrans.GetWorldCorners(_corners);
        Vector3 local = rectTrans.InverseTransformPoint(_corners[1]);
        Rect window = rectTrans.Rect;
        return new Vector2(local.X - window.XMin, local.Y - window.YMax);
    }

    /// <summary>
    /// Whether an entry at <paramref name="pos"/> lies out of the window: vertically a cell whose top is more than half a cell
    /// below the window's bottom or whose bottom is more than half a cell above its top; horizontally a cell wholly left
    /// or right of it. The bounds themselves are in.
    /// </summary>
    protected bool IsOutRange(Vector3 pos, Vector2 offset)
    {
        if (m_Direction == e_Direction.Vertical)
        {
            float top = offset.Y + pos.Y;
            return top > 1.5f * m_CellObjectHeight || top < -0.5f * m_CellObjectHeight - m_PlaneHeight;
        }
        float left = offset.X + pos.X;
        return left < -m_CellObjectWidth || left > m_PlaneWidth;
    }

    #endregion

    #region Arrows

    // Arrows by how far the window has come: at the start only the end arrow, at the end only the first one.
    private void OnDragListener(Vector2 value)
    {
        if (m_ScrollRect is null)
            return;
        bool vertical = m_Direction == e_Direction.Vertical;
        float extent = vertical ? m_ContentHeight : m_ContentWidth;
        float window = vertical ? m_PlaneHeight : m_PlaneWidth;
        if (extent - window < 10)
        {
            UIUtils.SetActive(m_PointingFirstArrow, false);
            UIUtils.SetActive(m_PointingEndArrow, false);
            return;
        }
        // Normalized positions are 1 at the top and 0 at the left: a vertical list starts at 1, a horizontal one at 0.
        double s = vertical ? m_ScrollRect.VerticalNormalizedPosition : m_ScrollRect.HorizontalNormalizedPosition;
        bool atStart = vertical ? s >= 0.9 : s <= 0.1;
        bool atEnd = vertical ? s <= 0.1 : s >= 0.9;
        UIUtils.SetActive(m_PointingFirstArrow, !atStart);
        UIUtils.SetActive(m_PointingEndArrow, atStart || !atEnd);
    }

    #endregion
}

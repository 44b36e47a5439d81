/*
 * Tests a scroll list that keeps cells only for the entries near its window and reuses them
 * through a pool. MakeList builds the scroll view, content and template, then calls Init with a
 * callback that records fills in _filled and _fills. ShowList sets the number of entries and the
 * starting one, after which the tests drag, step frames and compare cells, content size, shown
 * range and arrows. Entries are counted from 0 in GetCell and ShownRange, but from 1 in the fill
 * callback and UpdateCell.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;
using QxPlugins;

namespace QxFrame.Tests;

public class UICircularScrollViewTest : PointerTest
{
    /// <summary>
    /// The size of the template and the gap between cells. One row therefore takes 64 units and one
    /// column 104, and the expected positions and extents are built from these two pitches.
    /// </summary>
    private const float CellW = 100, CellH = 60, Spacing = 4;

    /// <summary>
    /// Holds the index each cell was last filled with. A reused cell overwrites its value, so a
    /// cell that moved to a new entry without a refill shows up as a mismatch.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _filled = new();
    /// <summary>
    /// Holds the indices in call order, repeats included, so it shows how often and in which order
    /// the callback ran.
    /// </summary>
    private readonly List<int> _fills = new();
    private ScrollRect _scroll = null!;
    private RectTransform _content = null!;
    private SceneObject _template = null!;

    /// <summary>
    /// A scroll view at the screen's centre (320 × 400 vertical, 400 × 200 horizontal) over an overlay canvas, with a
    /// content anchored at its top-left and a 100 × 60 cell template, set up with a fill callback that records each call.
    /// </summary>
    private UICircularScrollView MakeList(e_Direction direction, int perLine = 3, SceneObject? firstArrow = null, SceneObject? endArrow = null)
    {
        // Created first because the drags in these tests reach the scroll view through the event
        // system.
        MakeEventSystem();
        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();

        var view = new SceneObject("List", typeof(RectTransform));
        view.Transform.SetParent(canvas.Transform, false);
        view.RectTransform!.SizeDelta = direction == e_Direction.Vertical ? new Vector2(320, 400) : new Vector2(400, 200);
        view.AddComponent<Image>();
        _scroll = view.AddComponent<ScrollRect>()!;
        _scroll.Horizontal = direction == e_Direction.Horizontal;
        _scroll.Vertical = direction == e_Direction.Vertical;
        // Clamping without inertia means that a drag stops where the pointer stops and cannot
        // overshoot, so positions can be checked one frame later.
        _scroll.MovementType = ScrollRect.MovementKind.Clamped;
        _scroll.Inertia = false;

        var content = new SceneObject("Content", typeof(RectTransform));
        content.Transform.SetParent(view.Transform, false);
        _content = content.RectTransform!;
        // With anchors and pivot at the top left, cell positions grow to the right in x and
        // downwards in negative y, which is the layout GridPosition expects.
        _content.AnchorMin = _content.AnchorMax = new Vector2(0, 1);
        _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = view.RectTransform.SizeDelta;
        _scroll.Content = _content;

        _template = new SceneObject("Cell", typeof(RectTransform));
        _template.Transform.SetParent(content.Transform, false);
        _template.RectTransform!.SizeDelta = new Vector2(CellW, CellH);
        _template.AddComponent<Image>();

        UICircularScrollView list = view.AddComponent<UICircularScrollView>()!;
        // The direction, line length, spacing and arrows are all given before Init, which sets the
        // list up from them.
        list.m_Direction = direction;
        list.m_Row = perLine;
        list.m_Spacing = Spacing;
        list.m_PointingFirstArrow = firstArrow;
        list.m_PointingEndArrow = endArrow;
        Step();
        list.Init((cell, index) =>
        {
            _filled[cell] = index;
            _fills.Add(index);
        });
        return list;
    }

    /// <summary>Drags from the screen's centre by <paramref name="delta"/> in steps of 20 pixels, one frame each.</summary>
    private void Drag(Vector2 delta)
    {
        // The step count is rounded up so that no step exceeds 20 pixels: a drag of 300 takes 15.
        // Short steps let the list rebind its cells along the way instead of jumping over many
        // rows.
        Drag(new Vector2(Screen.Width / 2f, Screen.Height / 2f), delta, (int)MathF.Ceiling(delta.Length() / 20));
        Step();
    }

    /// <summary>Drags towards the list's end until the scroll view is there (at most 50 gestures).</summary>
    private void DragToTheEnd(e_Direction direction)
    {
        // Dragging up or to the left pulls later entries into view. The loop can also stop at its
        // limit, so the end is checked once more afterwards.
        for (int i = 0; i < 50 && !AtTheEnd(direction); i++)
            Drag(direction == e_Direction.Vertical ? new Vector2(0, 300) : new Vector2(-300, 0));
        Assert.True(AtTheEnd(direction));
    }

    // A content that fits the window cannot scroll: it is at its end already.
    private bool AtTheEnd(e_Direction direction)
    {
        // The vertical position runs from 1 at the top down to 0 at the end, the horizontal one
        // from 0 up to 1. The small tolerance absorbs rounding after many drags.
        Rect window = _scroll.RectTransform.Rect, content = _content.Rect;
        return direction == e_Direction.Vertical
            ? content.Height <= window.Height || _scroll.VerticalNormalizedPosition <= 1e-4f
            : content.Width <= window.Width || _scroll.HorizontalNormalizedPosition >= 1 - 1e-4f;
    }

    private static Rect WorldRect(RectTransform rect)
    {
        // Corner 0 is the lower left and corner 2 the upper right, so these two are enough for an
        // upright rectangle.
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return Rect.MinMax(corners[0].X, corners[0].Y, corners[2].X, corners[2].Y);
    }

    /// <summary>
    /// The place expected for a 0-based entry, worked out apart from the list's own code. Entry 7
    /// with three per line is c = 1, l = 2: (104, −128) in a vertical list and (208, −64) in a
    /// horizontal one.
    /// </summary>
    private static Vector2 GridPosition(e_Direction direction, int index, int perLine)
    {
        int c = index % perLine, l = index / perLine;
        return direction == e_Direction.Vertical
            ? new Vector2((Spacing + CellW) * c, -(Spacing + CellH) * l)
            : new Vector2((Spacing + CellW) * l, -(Spacing + CellH) * c);
    }

    [Theory]
    [InlineData(e_Direction.Vertical, 1)]
    [InlineData(e_Direction.Vertical, 3)]
    [InlineData(e_Direction.Vertical, 101)]
    [InlineData(e_Direction.Horizontal, 1)]
    [InlineData(e_Direction.Horizontal, 3)]
    [InlineData(e_Direction.Horizontal, 101)]
    public void DraggedToTheEndTheLastRowLiesInsideTheWindowAndEveryCellShowsItsEntry(e_Direction direction, int count)
    {
        const int perLine = 3;
        UICircularScrollView list = MakeList(direction, perLine);
        list.ShowList(count, 0);
        Step();
        DragToTheEnd(direction);

        Rect window = WorldRect(list.SceneObject.RectTransform!);
        // For 101 entries this is 100 / 3 = 33, so the loop checks entries 99 and 100, a last line
        // that is not full.
        int lastLine = (count - 1) / perLine;
        for (int i = lastLine * perLine; i < count; i++)
        {
            SceneObject? cell = list.GetCell(i);
            Assert.True(EngineObject.IsAlive(cell) && cell.ActiveInHierarchy, "entry " + i + " has no cell");
            Rect r = WorldRect(cell.RectTransform!);
            Assert.True(r.XMin >= window.XMin - 0.01f && r.XMax <= window.XMax + 0.01f
                && r.YMin >= window.YMin - 0.01f && r.YMax <= window.YMax + 0.01f, $"entry {i} at {r} outside {window}");
        }

        // Every bound cell shows its entry: at the entry's place, named after it, filled with its 1-based index.
        int bound = 0;
        for (int i = 0; i < count; i++)
        {
            if (list.GetCell(i) is not { } cell)
                continue;
            bound++;
            // After a long drag the cells have served several entries, so the fill, the name and
            // the position must all belong to the present one.
            Assert.Equal(i + 1, _filled[cell]);
            Assert.Equal(i.ToString(), cell.Name);
            Assert.Equal(GridPosition(direction, i, perLine), cell.RectTransform!.AnchoredPosition);
        }
        // Only the cells near the window exist: the rest sit in the pool.
        int active = _content.SceneObject.GetComponentsInChildren<Image>().Length;
        Assert.Equal(bound, active);
        // Nine lines of three. The window shows about 6.3 rows or 3.8 columns, so this leaves room
        // for partly visible lines and a margin, yet is far below 101.
        Assert.True(bound <= 3 * 9, "cells: " + bound);
    }

    [Theory]
    [InlineData(e_Direction.Vertical, 5, 2, 3 * (Spacing + CellH))]
    [InlineData(e_Direction.Vertical, 0, 2, 0)]
    [InlineData(e_Direction.Horizontal, 7, 3, 3 * (Spacing + CellW))]
    public void TheContentHoldsEveryLineAndIsAtLeastTheWindow(e_Direction direction, int count, int perLine, float extent)
    {
        UICircularScrollView list = MakeList(direction, perLine);
        list.ShowList(count, 0);
        Vector2 size = list.ContentSize;
        // Five entries at two per line need three rows, 3 × 64 = 192. ContentSize reports this
        // extent even where the content itself is stretched to the window's 400.
        Assert.Equal(extent, direction == e_Direction.Vertical ? size.Y : size.X);
        Rect window = list.SceneObject.RectTransform!.Rect;
        Rect content = _content.Rect;
        if (direction == e_Direction.Vertical)
            Assert.Equal(Math.Max(extent, window.Height), content.Height);
        else
            Assert.Equal(Math.Max(extent, window.Width), content.Width);
        if (count != 0)
            return;
        // An empty list has no shown range, given as −1 at both ends, and the callback never runs.
        Assert.Equal((-1, -1), list.ShownRange);
        Assert.Empty(_fills);
    }

    [Fact]
    public void TheTemplateIsTheFirstCellAndLaterCellsAreCopies()
    {
        UICircularScrollView list = MakeList(e_Direction.Vertical);
        Assert.False(_template.ActiveSelf); // pooled at set-up
        list.ShowList(4, 0);
        Assert.Same(_template, list.GetCell(0));
        Assert.NotSame(_template, list.GetCell(1));
        // One fill for each entry, in order and counted from 1, whereas the range below is counted
        // from 0 and includes both ends.
        Assert.Equal([1, 2, 3, 4], _fills);
        Assert.Equal((0, 3), list.ShownRange);
    }

    [Fact]
    public void ANewCountKeepsTheCellsOfTheEntriesBothListsHave()
    {
        UICircularScrollView list = MakeList(e_Direction.Vertical);
        list.ShowList(3, 0);
        // The cells are kept as objects, because the comparison after the second ShowList is about
        // identity and not about content.
        SceneObject[] first = Enumerable.Range(0, 3).Select(i => list.GetCell(i)!).ToArray();
        list.ShowList(5, 0);
        Assert.Equal(first, Enumerable.Range(0, 3).Select(i => list.GetCell(i)!));
        Assert.NotNull(list.GetCell(4));

        // Taken before the list shrinks, since GetCell no longer returns the cells of entries 3
        // and 4 afterwards.
        SceneObject[] grown = Enumerable.Range(0, 5).Select(i => list.GetCell(i)!).ToArray();
        list.ShowList(3, 0);
        Assert.False(grown[3].ActiveSelf);
        Assert.False(grown[4].ActiveSelf);
        Assert.Null(list.GetCell(4));

        // With clearing, every cell goes back to the pool and the entries take them again, last pooled first.
        list.m_IsClearList = true;
        list.ShowList(3, 0);
        // Which entry gets which cell depends on the pool's order, so the check is only that no
        // two entries share one.
        Assert.Equal(3, Enumerable.Range(0, 3).Select(i => list.GetCell(i)).Distinct().Count());
    }

    [Fact]
    public void UpdatingACellRefillsItWithItsOneBasedIndexAndAFailingCallbackStopsNoOther()
    {
        UICircularScrollView list = MakeList(e_Direction.Vertical);
        var second = new List<int>();
        // Registered between the recording callback and the one below, so its exception would keep
        // the second list empty if it stopped the round.
        list.AddUpdateCallBack((_, _) => throw new InvalidOperationException("boom"));
        list.AddUpdateCallBack((_, index) => second.Add(index));
        list.ShowList(2, 0);
        Assert.Equal([1, 2], second);
        _fills.Clear();
        // Takes the 1-based index: 1 refills the first entry and leaves the other alone.
        list.UpdateCell(1);
        Assert.Equal([1], _fills);
        list.UpdateList();
        Assert.Equal([1, 1, 2], _fills);
        Assert.Equal([1, 2, 1, 1, 2], second);

        // Init again replaces the callbacks without setting up twice.
        list.Init((_, index) => second.Add(-index));
        list.UpdateCell(2);
        Assert.Equal(-2, second[^1]);
        // The recording callback was replaced by the second Init, so this list has not grown.
        Assert.Equal([1, 1, 2], _fills);
    }

    [Fact]
    public void AVerticalListStartsWithTheStartRowAtTheTop()
    {
        UICircularScrollView list = MakeList(e_Direction.Vertical, perLine: 2);
        list.ShowList(40, 9); // row 4
        Step();
        Rect window = WorldRect(list.SceneObject.RectTransform!);
        // Two entries per row put entry 8 first in row 4, so its top edge has to meet the
        // window's.
        Rect first = WorldRect(list.GetCell(8)!.RectTransform!);
        Assert.Equal(window.YMax, first.YMax, 3);
        Assert.Equal(6, list.ShownRange.Min); // the row above lies in the half-cell margin

        // Near the end the list shows its end instead of running past it.
        list.ShowList(40, 39);
        Step();
        Rect last = WorldRect(list.GetCell(39)!.RectTransform!);
        Assert.True(last.YMin >= window.YMin - 0.01f);
        Assert.Equal(0, _scroll.VerticalNormalizedPosition, 3);
    }

    [Theory]
    [InlineData(e_Direction.Vertical)]
    [InlineData(e_Direction.Horizontal)]
    public void ArrowsShowWhetherContentLiesBeforeOrAfterTheWindow(e_Direction direction)
    {
        var first = new SceneObject("first");
        var end = new SceneObject("end");
        UICircularScrollView list = MakeList(direction, 1, first, end);
        // A single cell fits the window, so there is nothing to scroll to on either side.
        list.ShowList(1, 0);
        Assert.False(first.ActiveSelf || end.ActiveSelf);

        list.ShowList(30, 0);
        Step();
        Assert.Equal((false, true), (first.ActiveSelf, end.ActiveSelf));
        // Thirty lines are 1920 units high or 3120 wide, so one drag of 400 stops between the two
        // ends and both arrows have to show.
        Drag(direction == e_Direction.Vertical ? new Vector2(0, 400) : new Vector2(-400, 0));
        Assert.Equal((true, true), (first.ActiveSelf, end.ActiveSelf));
        DragToTheEnd(direction);
        Assert.Equal((true, false), (first.ActiveSelf, end.ActiveSelf));
    }
}

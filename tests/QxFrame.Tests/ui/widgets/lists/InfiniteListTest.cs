/*
 * Checks a recycling grid list by dragging it with a scripted mouse and comparing its cells with
 * what the geometry demands. NewList builds the scroll view, a hidden cell template and the list,
 * and hooks a callback that notes in _bound and _binds which item a cell was given; Fill then
 * hands over fresh data. The tests read those records together with the list's own CellPosition
 * and the scroll offset. The callback compares items with _data by reference, so it must be set,
 * and _data replaced, before the list receives data.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

public class InfiniteListTest : ScrollListTest
{
    /// <summary>
    /// The item index each cell object was last bound to. A recycled cell overwrites its entry and
    /// a deactivated one keeps its old index, so readers look at ActiveSelf as well.
    /// </summary>
    private readonly Dictionary<SceneObject, int> _bound = new();
    private readonly List<int> _binds = new();
    private object[] _data = [];

    /// <summary>
    /// The page counts lines in X and columns in Y, and the view leaves off the gap after the last
    /// one: page (5, 2), cells 100 × 50 and spacing (10, 4) give 2 * 110 - 10 = 210 by 5 * 54 - 4 =
    /// 266.
    /// </summary>
    private InfiniteList NewList(bool vertical, Vector2 spacing, Vector2 page, int buffer, float paddingTop = 0, float paddingBottom = 0,
        Vector2? cellSize = null)
    {
        Vector2 cell = cellSize ?? new Vector2(100, 50);
        // One page fills the view exactly.
        Vector2 view = new(page.Y * (cell.X + spacing.X) - spacing.X, page.X * (cell.Y + spacing.Y) - spacing.Y);
        SceneObject so = NewScrollView(view, vertical);
        RectTransform template = NewRect("cell", Canvas.Transform, cell);
        template.SceneObject.AddComponent<Image>();
        template.SceneObject.SetActive(false);
        InfiniteList list = so.AddComponent<InfiniteList>();
        list.m_Cell = template;
        list.m_Page = page;
        list.m_BufferNo = buffer;
        list.m_ItemSpacing = spacing;
        list.paddingTop = paddingTop;
        list.paddingBottom = paddingBottom;
        list.UpdateItemCB = (i, data, go) =>
        {
            Assert.Same(_data[i], data);
            _bound[go] = i;
            _binds.Add(i);
        };
        return list;
    }

    private void Fill(InfiniteList list, int count)
    {
        _data = Enumerable.Range(0, count).Select(i => (object)("item " + i)).ToArray();
        list.Data(_data);
    }

    public static TheoryData<string, bool, Vector2, int, Vector2, int, float, float> Lists => new()
    {
        { "vertical", true, Vector2.Zero, 101, new Vector2(5, 2), 2, 0, 0 },
        // 101 items, page (5, 2), buffer 2, cells 100 × 50, spacing (10, 4): the last line is line 50.
        { "vertical, spaced, padded", true, new Vector2(10, 4), 101, new Vector2(5, 2), 2, 8, 6 },
        { "vertical, a short last line", true, new Vector2(10, 4), 103, new Vector2(4, 3), 2, 0, 12 },
        { "horizontal", false, Vector2.Zero, 101, new Vector2(2, 5), 2, 0, 0 },
        { "horizontal, spaced", false, new Vector2(10, 4), 101, new Vector2(2, 5), 2, 8, 0 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ADragFromHeadToTailAndBackKeepsTheCellsAndShowsEveryItemInView(string name, bool vertical, Vector2 spacing, int count,
        Vector2 page, int buffer, float paddingTop, float paddingBottom)
    {
        InfiniteList list = NewList(vertical, spacing, page, buffer, paddingTop, paddingBottom);
        Fill(list, count);
        int cells = list.InstantiateCount;
        // The buffer adds lines along the scrolling axis only: page (5, 2) gives (5 + 2) * 2
        // vertically and page (2, 5) gives 2 * (5 + 2) horizontally, 14 cells either way.
        Assert.Equal((int)((page.X + (vertical ? buffer : 0)) * (page.Y + (vertical ? 0 : buffer))), cells);

        void Check()
        {
            Assert.True(list.InstantiateItems.Count == cells, name + ": the cell set changed");
            var shown = new HashSet<int>();
            foreach (RectTransform cell in list.InstantiateItems)
            {
                if (!cell.SceneObject.ActiveSelf)
                    continue;
                Assert.True(_bound.TryGetValue(cell.SceneObject, out int i), name + ": an active cell was never bound");
                Assert.InRange(i, 0, count - 1);
                Assert.Equal(list.CellPosition(i), cell.AnchoredPosition);
                shown.Add(i);
            }
            // Only a missing item fails here; buffer lines may keep further cells active outside
            // the view.
            foreach (int i in IndicesInView(list, count))
                Assert.True(shown.Contains(i), $"{name}: item {i} is in view but not shown (frame {Frames})");
        }

        Step();
        Check();
        DragToTail(Check);
        // The last item lies in view, the end padding (and the 5 units the content adds) below it.
        RectTransform last = list.InstantiateItems.Single(c => c.SceneObject.ActiveSelf && _bound[c.SceneObject] == count - 1);
        (float start, float end) = Extent(list, last);
        float viewLength = vertical ? ViewSize.Y : ViewSize.X;
        Assert.True(start >= Scrolled - 0.5f && end <= Scrolled + viewLength + 0.5f, name + ": the last item is not in view");
        // In the spaced and padded vertical case the last cell ends at 8 + 50 * 54 + 50 = 2758 and
        // the content at 2769, so 6 + 5 = 11 units stay free below it.
        Assert.Equal(Scrolled + viewLength - (vertical ? paddingBottom + 5 : 5), end, 0.5f);

        DragToHead(Check);
        RectTransform first = list.InstantiateItems.Single(c => _bound[c.SceneObject] == 0 && c.SceneObject.ActiveSelf);
        // The top padding shifts only vertical lists: the spaced horizontal case passes 8 and
        // still starts at 0.
        Assert.Equal(vertical ? paddingTop : 0, Extent(list, first).Start, 0.5f);
        Assert.Equal(0, Scrolled, 0.5f);
    }

    // Where a cell starts and ends along the list's axis, from the content's head.
    private static (float Start, float End) Extent(InfiniteList list, RectTransform cell)
    {
        // AnchoredPosition is the cell's centre and Y falls towards the tail, so a vertical cell
        // at -141 with height 50 runs from 116 to 166.
        Vector2 size = list.CellRect;
        return list.ListDirection == InfiniteList.Direction.Vertical
            ? (-cell.AnchoredPosition.Y - size.Y / 2, -cell.AnchoredPosition.Y + size.Y / 2)
            : (cell.AnchoredPosition.X - size.X / 2, cell.AnchoredPosition.X + size.X / 2);
    }

    // The indices whose cells reach into the viewport now.
    private IEnumerable<int> IndicesInView(InfiniteList list, int count)
    {
        for (int i = 0; i < count; i++)
        {
            Vector2 p = list.CellPosition(i);
            Vector2 size = list.CellRect;
            float start = list.ListDirection == InfiniteList.Direction.Vertical ? -p.Y - size.Y / 2 : p.X - size.X / 2;
            float length = list.ListDirection == InfiniteList.Direction.Vertical ? size.Y : size.X;
            float view = list.ListDirection == InfiniteList.Direction.Vertical ? ViewSize.Y : ViewSize.X;
            // A cell that merely touches an edge of the view isn't counted; the 0.01 absorbs
            // rounding.
            if (start + length > Scrolled + 0.01f && start < Scrolled + view - 0.01f)
                yield return i;
        }
    }

    [Fact]
    public void TheGeometryOfThePartsExampleLeavesTheLastLineInReach()
    {
        InfiniteList list = NewList(true, new Vector2(10, 4), new Vector2(5, 2), 2, paddingTop: 8, paddingBottom: 6);
        Fill(list, 101);
        Assert.Equal(new Vector2(7, 2), list.InstantiateSize);
        Assert.Equal(14, list.InstantiateItems.Count);
        Assert.Equal(new Vector2(160, -141), list.CellPosition(5));
        // 51 lines take 50 * 54 + 50 = 2750; the top padding of 8 and the fixed 5 make 2763, and
        // the bottom padding adds 6.
        Assert.Equal(2763 + 6, Content.SizeDelta.Y);
        Assert.Equal(54, list.LinePitch);
        // 46 lines past the first page, counted in pitches: the first line can move far enough to bind line 50.
        Assert.Equal(46 * 54, list.MaxPrevPos);
    }

    [Fact]
    public void AShortListMakesOneCellPerItemAndNeverRecycles()
    {
        InfiniteList list = NewList(true, Vector2.Zero, new Vector2(5, 2), 2);
        Fill(list, 7);
        // Seven items are fewer than the 14 cells of page and buffer, so the item count limits the
        // set.
        Assert.Equal(7, list.InstantiateItems.Count);
        _binds.Clear();
        DragToTail(() => { });
        Assert.Empty(_binds);

        Fill(list, 0);
        Assert.Empty(list.InstantiateItems);
        // No items means no lines, so the last line counts as -1 and cancels the cell height,
        // leaving the fixed 5.
        Assert.Equal(50 + -1 * 50 + 5, Content.SizeDelta.Y);
    }

    [Fact]
    public void CellsPastTheEndStayAndComeBackForALongerList()
    {
        InfiniteList list = NewList(true, Vector2.Zero, new Vector2(5, 2), 2);
        Fill(list, 31);
        DragToTail(() => { });
        // Lines 10 to 16 are bound at the tail: 31, 32 and 33 lie past the end.
        Assert.Equal(14, list.InstantiateItems.Count);
        Assert.Equal([31, 32, 33], list.InstantiateItems.Where(c => !c.SceneObject.ActiveSelf).Select(c => (int)(list.InstantiateItems.IndexOf(c) + 20)));

        _data = Enumerable.Range(0, 40).Select(i => (object)("more " + i)).ToArray();
        list.UpdateData(_data);
        // UpdateData alone doesn't wake the spare cells; ResetContentSize, called after it, binds
        // them and grows the content to 20 lines.
        Assert.Equal(3, list.InstantiateItems.Count(c => !c.SceneObject.ActiveSelf));
        _binds.Clear();
        list.ResetContentSize(31);
        Assert.Equal([31, 32, 33], _binds);
        Assert.All(list.InstantiateItems, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.Equal(50 + 19 * 50 + 5, Content.SizeDelta.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyADragEndingAtTheEndReportsTheEnd(bool vertical)
    {
        InfiniteList list = vertical
            ? NewList(true, Vector2.Zero, new Vector2(5, 2), 2)
            : NewList(false, Vector2.Zero, new Vector2(2, 5), 2);
        int ends = 0;
        list.MoveToEndCB = () => ends++;
        Fill(list, 101);
        Step();
        // One short stroke in the middle of the list.
        Vector2 axis = vertical ? new Vector2(0, 1) : new Vector2(-1, 0);
        MoveTo(new Vector2(640, 360));
        Press();
        DragBy(axis.X * 60, axis.Y * 60, 6);
        Release();
        Step(30);
        Assert.Equal(0, ends);
        DragToTail(() => { });
        Assert.True(ends > 0);
    }
}

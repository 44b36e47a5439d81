/*
 * Drives a FlexibleList, a scroll list whose items differ in size, and checks which items own an
 * instance, where they lie and when instances come and go. NewList builds a 300 by 400 view with a
 * hidden template and callbacks that record what the list did; Step then lets the list lay out and
 * react to scrolling. Tops works out the expected positions independently of the list, from the
 * same Exact sizes that the list is given. Scrolled and the drag helpers come from the base class.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class FlexibleListTest : ScrollListTest
{
    /// <summary>
    /// The data last given to each instance, so a test can tell whether a reused instance still
    /// shows another item's data.
    /// </summary>
    private readonly Dictionary<Component, object> _given = new();
    private readonly List<(string Kind, int Index)> _events = new();
    private RectTransform _template = null!;

    /// <summary>
    /// The true height by data value, in a cycle of four: 0 gives 40, 1 gives 60, 2 gives 80, 3
    /// gives 100 and 4 gives 40 again.
    /// </summary>
    private static float Exact(object data) => 40 + (int)data % 4 * 20;

    /// <summary>
    /// Builds the list with its items 0 to count - 1. A cellCount of 0 means a single column;
    /// extents is the margin beyond the view in which instances are kept. With estimates each item
    /// is first taken as 50 high, otherwise the exact size is known from the start.
    /// </summary>
    private FlexibleList NewList(int cellCount, bool estimates, int count, float extents = 60)
    {
        SceneObject so = NewScrollView(new Vector2(300, 400), true);
        // Content is stretched across the view's width and hangs from its top, so scrolling down
        // raises its anchored Y.
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.SizeDelta = Vector2.Zero;
        _template = NewRect("item", Canvas.Transform, new Vector2(100, 30));
        _template.AnchorMin = _template.AnchorMax = new Vector2(0, 1);
        _template.Pivot = new Vector2(0, 1);
        _template.SceneObject.AddComponent<Image>();
        // The template lies in the canvas itself and must not be seen there.
        _template.SceneObject.SetActive(false);
        FlexibleList list = so.AddComponent<FlexibleList>();
        list.cellCount = cellCount;
        list.extents = extents;
        list.SetProviderFunc(_ => _template, Exact, (c, d) =>
        {
            // Runs when an instance is given its data: it notes the pair and sets the instance to
            // the true height, which is what replaces an estimate.
            _given[c] = d;
            ((RectTransform)c.Transform).SizeDelta = new Vector2(((RectTransform)c.Transform).SizeDelta.X, Exact(d));
        }, estimates ? _ => 50 : null);
        list.onItemShow += (i, _) => _events.Add(("show", i));
        list.onItemHide += (i, _) => _events.Add(("hide", i));
        list.AddList(Enumerable.Range(0, count).Select(i => (object)i).ToList());
        return list;
    }

    // The items' tops as the layout puts them: rows of cellCount (a row as tall as its last item) or one column.
    private static float[] Tops(int count, int columns)
    {
        var tops = new float[count];
        float rowTop = 0;
        for (int i = 0; i < count; i++)
        {
            tops[i] = rowTop;
            // The row's height is that of its last column only. With three columns items 0 to 2
            // start at 0, and item 3 starts at Exact(2) = 80, whatever the heights of items 0 and
            // 1.
            if (columns <= 1 || i % columns == columns - 1)
                rowTop += Exact(i);
        }
        return tops;
    }

    public static TheoryData<int, bool> Layouts => new()
    {
        { 0, false },
        { 0, true },
        { 3, false },
        { 3, true },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void ADragFromHeadToTailAndBackGivesInstancesOnlyNearTheView(int cellCount, bool estimates)
    {
        const int count = 150;
        FlexibleList list = NewList(cellCount, estimates, count);
        int columns = Math.Max(cellCount, 1);
        // The smallest item is 40 high: what fits in the view and both margins.
        int most = ((int)MathF.Ceiling((400 + 2 * 60) / 40f) + 2) * columns;

        void Check()
        {
            float[] tops = Tops(count, columns);
            int instances = 0;
            for (int i = 0; i < count; i++)
            {
                FlexibleList.FlexibleItem item = list.GetFlexibleItem(i)!;
                // State and instance must agree in both directions: Show without a component is as
                // wrong as a component on a hidden item.
                Assert.Equal(item.state == FlexibleList.ItemState.Show, item.component is not null);
                if (item.component is null)
                    continue;
                instances++;
                Assert.Same(item.data, _given[item.component]);
                float top = tops[i], bottom = top + Exact(i);
                // The 0.01 keeps an item that merely touches the edge of the view from counting as
                // visible through rounding.
                bool inView = bottom > Scrolled + 0.01f && top < Scrolled + 400 - 0.01f;
                if (!inView)
                    continue;
                Assert.False(item.blur);
                Assert.True(item.component.SceneObject.ActiveSelf, $"item {i} is in view but hidden (frame {Frames})");
                var rect = (RectTransform)item.component.Transform;
                // In a grid the top edge is the position plus the rect's YMax, which holds for any
                // pivot; in a column the position itself must be the top. Y grows upwards, hence
                // the minus.
                Assert.Equal(-top, rect.LocalPosition.Y + (cellCount > 0 ? rect.Rect.YMax : 0), 0.01f);
            }
            // One column allows 520 / 40 = 13 and 2 more, so 15; three columns allow 45. Without
            // the bound a list that kept all 150 instances would pass.
            Assert.InRange(instances, 0, most);
            // The loop above skips items without an instance, so a visible item that lacks one can
            // only be caught here.
            for (int i = 0; i < count; i++)
            {
                float top = tops[i];
                if (top + Exact(i) > Scrolled + 0.01f && top < Scrolled + 400 - 0.01f)
                    Assert.True(list.GetFlexibleItem(i)!.component is not null, $"item {i} is in view without an instance (frame {Frames})");
            }
        }

        Step();
        Step();
        Check();
        DragToTail(Check);
        float[] t = Tops(count, columns);
        // At the tail the last item's bottom meets the bottom of the view. With three columns 150
        // items fill whole rows, so the last item also sets the height of its row.
        Assert.Equal(Scrolled + 400, t[^1] + Exact(count - 1), 0.5f);
        DragToHead(Check);
        Assert.Equal(0, Scrolled, 0.5f);
        // Every item that lost its instance had it first.
        Assert.All(_events.Where(e => e.Kind == "hide"), e => Assert.Contains(("show", e.Index), _events));
    }

    [Fact]
    public void AnEstimateIsMeasuredWhenFirstSeenAndTheItemsBelowMoveInTheSameFrame()
    {
        FlexibleList list = NewList(0, true, 40);
        Step();
        FlexibleList.FlexibleItem first = list.GetFlexibleItem(0)!, second = list.GetFlexibleItem(1)!, far = list.GetFlexibleItem(39)!;
        Assert.False(first.blur);
        // Item 0 was estimated at 50 and is really 40, so item 1 must lie at -40 already after one
        // step. Item 39 is out of reach and keeps the estimate of 50, though its true height is
        // 100.
        Assert.Equal(40, first.size);
        Assert.Equal(-40, second.offset);
        Assert.True(far.blur);
        Assert.Equal(50, far.size);
    }

    [Fact]
    public void AGridStartsARowAfterEachLastColumnAndTheFooterFollowsTheLastItem()
    {
        FlexibleList list = NewList(3, false, 7);
        RectTransform footer = NewRect("footer", Canvas.Transform, new Vector2(0, 25));
        footer.AnchorMin = footer.AnchorMax = footer.Pivot = new Vector2(0, 1);
        list.SetSuffix(footer);
        // Rows of items 0-2 (last 80 high), 3-5 (last 60 high), then item 6 (80 high).
        Assert.Equal(-80, list.GetFlexibleItem(3)!.offset);
        Assert.Equal(-140, list.GetFlexibleItem(6)!.offset);
        // The rows add up to 80 + 60 + 80 = 220, where the last row counts although it holds one
        // item of three. The footer's 25 come on top.
        Assert.Equal(220 + 25, Content.SizeDelta.Y);
        Assert.Equal(-220, footer.LocalPosition.Y);
        Assert.Same(Content, footer.Parent);

        list.ClearAll();
        // The footer is set again after clearing, and with no items it starts at 0 and makes up
        // the whole content.
        list.SetSuffix(footer);
        Assert.Equal(25, Content.SizeDelta.Y);
        Assert.Equal(0, footer.LocalPosition.Y);
    }

    [Fact]
    public void WithItsPoolManagerAsPoolInstancesThatLeaveServeTheItemsThatCome()
    {
        FlexibleList list = NewList(0, false, 60, extents: 100);
        Assert.Same(list.poolManager, list.poolManager);
        Assert.Equal("pool", list.poolManager.SceneObject.Name);
        // The pool is set before the first step, so the first instances are already taken from it
        // and carry a PooledObject.
        list.pool = list.poolManager;
        Step();
        Component first = list.GetFlexibleItem(0)!.component!;
        Assert.NotNull(first.SceneObject.GetComponent<LuaFramework.PooledObject>());
        // Scrolls in small steps so that items leave one by one. Item 0 is 40 high with a margin
        // of 100, so it is out of reach once the scroll passes 140.
        for (int y = 40; y <= 600; y += 40)
        {
            Content.AnchoredPosition = new Vector2(0, y);
            Step();
        }
        Assert.Null(list.GetFlexibleItem(0)!.component);
        // The first copy was given back, not destroyed, and serves another item or rests in the pool.
        Assert.True(EngineObject.IsAlive(first.SceneObject));
        Assert.True(first.SceneObject.GetComponent<LuaFramework.PooledObject>()!.inPool
                    || Enumerable.Range(0, 60).Any(i => ReferenceEquals(list.GetFlexibleItem(i)!.component, first)));
    }

    [Fact]
    public void ItemsMarginInstancesStayInactiveAndReturnWithAFreshInstance()
    {
        FlexibleList list = NewList(0, false, 60, extents: 100);
        Step();
        FlexibleList.FlexibleItem item = list.GetFlexibleItem(0)!;
        Component instance = item.component!;
        // Item 0 is 40 high: scrolled 80 it lies in the margin, 200 beyond it.
        Content.AnchoredPosition = new Vector2(0, 80);
        Step();
        Assert.Same(instance, item.component);
        // At 80 the item's bottom is 40 above the view, inside the margin of 100: it keeps the
        // same instance, switched off. At 200 it is 160 above, and the instance is taken away.
        Assert.False(instance.SceneObject.ActiveSelf);
        Content.AnchoredPosition = new Vector2(0, 200);
        Step();
        Assert.Null(item.component);
        Assert.Equal(FlexibleList.ItemState.Hide, item.state);
        Assert.Contains(("hide", 0), _events);
        // Cleared so that the show event from the first step can't satisfy the last check.
        _events.Clear();
        Content.AnchoredPosition = Vector2.Zero;
        Step();
        Assert.NotNull(item.component);
        // No pool is set here, so the item gets a new instance on its return.
        Assert.NotSame(instance, item.component);
        Assert.Contains(("show", 0), _events);
    }

    [Fact]
    public void ScrollToBringsAnItemNearTheTailToTheTopAsFarAsTheEndAllows()
    {
        FlexibleList list = NewList(0, false, 60);
        Step();
        float range = list.scrollSize;
        Assert.True(range > 0);
        list.ScrollTo(20);
        Step();
        // An offset is negative downwards, so its negation is the scroll that puts the item at the
        // top.
        Assert.Equal(-list.GetFlexibleItem(20)!.offset, Scrolled, 0.5f);
        list.ScrollTo(59);
        Step();
        // Too little content lies below item 59 for it to reach the top, so the scroll stops at
        // the full range.
        Assert.Equal(range, Scrolled, 0.5f);
        list.ScrollTo(0);
        Assert.Equal(0, Scrolled, 0.5f);

        // A content that cannot scroll is left alone.
        list.ClearAll();
        // One item with data 1 is 60 high and fits in the view of 400, so there is nothing to
        // scroll.
        list.AddItem(1);
        Step();
        list.ScrollTo(1);
        Assert.Equal(0, Scrolled);
    }

    [Fact]
    public void ItemsMoveBetweenDataObjectsAndADataObjectIsInTheListOnce()
    {
        FlexibleList list = NewList(0, false, 3);
        // Boxed once, so every call below passes the same object.
        object a = 100, b = 101;
        list.AddItem(a);
        // The second add of the same object is ignored: 3 items and 1 make 4. After the update b
        // stands in for a, so removing b succeeds and a is no longer found.
        list.AddItem(a);
        Assert.Equal(4, list.GetItemsCount());
        Assert.True(list.UpdateItem(a, b));
        Assert.True(list.RemoveItem(b));
        Assert.False(list.RemoveItem(a));
        Assert.False(list.UpdateItem(0, 1));
        Assert.Equal(3, list.GetItemsCount());
    }
}

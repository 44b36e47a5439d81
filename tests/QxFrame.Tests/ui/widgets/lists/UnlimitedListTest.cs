/*
 * Checks a list of items with differing sizes that reuses pooled objects, in both directions.
 * NewList builds the scroll view and an item template, calls Init with a size function and then
 * hands over boxed integers as data. Starts adds up the same sizes independently, and the tests
 * compare the shown items with those offsets while dragging, after a jump, at the tail and with
 * little or no data.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

public class UnlimitedListTest : ScrollListTest
{
    /// <summary>An item that records what it was given.</summary>
    private sealed class RecordingItem : UnlimitedItem
    {
        public static readonly List<int> Inits = new();

        public override void Init(int index, object? itemData, UnlimitedList list)
        {
            base.Init(index, itemData, list);
            Inits.Add(index);
        }
    }

    private object[] _data = [];

    /// <summary>
    /// Inits is static and outlives the test instance; xUnit makes a new instance for each test, so
    /// it is emptied here.
    /// </summary>
    public UnlimitedListTest() => RecordingItem.Inits.Clear();

    /// <summary>
    /// Sizes cycle through 40, 55, 70, 85 and 100: the number 7 gives 40 + 2 * 15 = 70. Five items
    /// in a row total 350.
    /// </summary>
    private static float SizeOf(object? data) => 40 + (int)data! % 5 * 15;

    private UnlimitedList NewList(bool vertical, Vector2 view, float spacing, int count, Func<object?, float>? size = null)
    {
        SceneObject so = NewScrollView(view, vertical);
        if (vertical)
        {
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
        }
        else
        {
            Content.AnchorMin = new Vector2(0, 0);
            Content.AnchorMax = new Vector2(0, 1);
        }
        Content.SizeDelta = Vector2.Zero;
        UnlimitedList list = so.AddComponent<UnlimitedList>();
        list.Axis = vertical ? UnlimitedList.Direction.Vertical : UnlimitedList.Direction.Horizontal;
        var template = new SceneObject("item", typeof(RectTransform));
        var rect = (RectTransform)template.Transform;
        rect.SetParent(Canvas.Transform, false);
        // Stretched across the list, its head edge at the content's head.
        rect.AnchorMin = vertical ? new Vector2(0, 1) : new Vector2(0, 0);
        rect.AnchorMax = vertical ? new Vector2(1, 1) : new Vector2(0, 1);
        rect.Pivot = vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        rect.SizeDelta = vertical ? new Vector2(0, 30) : new Vector2(30, 0);
        template.AddComponent<Image>();
        template.AddComponent<RecordingItem>();
        // Init has to accept the template before data arrives; SetItemDataList then shows the
        // first items at once, without waiting for a frame.
        Assert.True(list.Init(template, spacing, size ?? SizeOf));
        _data = Enumerable.Range(0, count).Select(i => (object)i).ToArray();
        list.SetItemDataList(_data, true, true);
        return list;
    }

    // Where each item starts along the axis.
    private float[] Starts(UnlimitedList list, float spacing)
    {
        // With spacing 10 the starts run 0, 50, 115, 195.
        var starts = new float[_data.Length];
        float a = 0;
        for (int i = 0; i < _data.Length; i++)
        {
            starts[i] = a;
            a += list.ItemSize(_data[i]) + spacing;
        }
        return starts;
    }

    public static TheoryData<bool, float> Lists => new()
    {
        { true, 0 },
        { true, 10 },
        { false, 0 },
        { false, 4 },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void ADragFromHeadToTailAndBackShowsTheItemsInViewOnPooledObjects(bool vertical, float spacing)
    {
        const int count = 120;
        Vector2 view = vertical ? new Vector2(300, 400) : new Vector2(500, 200);
        UnlimitedList list = NewList(vertical, view, spacing, count);
        float[] starts = Starts(list, spacing);
        float viewLength = vertical ? view.Y : view.X;
        // The smallest item is 40: no more than this many fit in view at once.
        int most = (int)MathF.Ceiling(viewLength / (40 + spacing)) + 2;

        void Check()
        {
            IReadOnlyList<UnlimitedItem> shown = list.ShownItems;
            int objects = shown.Count + list.Pool.objList.Count;
            // Without spacing, most is 12 for a view of 400 and 15 for one of 500, so 120 items
            // can pass only by reusing objects.
            Assert.InRange(objects, 1, most);
            float t = Scrolled;
            for (int k = 0; k < shown.Count; k++)
            {
                UnlimitedItem item = shown[k];
                Assert.InRange(item.Index, 0, count - 1);
                // Last throws when Init never ran for this index, so a shown item can't pass with
                // a number it was not given.
                Assert.Equal(RecordingItem.Inits.Last(i => i == item.Index), item.Index);
                Assert.Same(_data[item.Index], item.ItemData);
                Assert.Equal(starts[item.Index] * (vertical ? -1 : 1), item.Position, 0.01f);
                if (k > 0)
                    Assert.Equal(shown[k - 1].Index + 1, item.Index);
            }
            // The shown run covers the view, up to the gap between two items.
            Assert.True(shown[0].Index == 0 || starts[shown[0].Index] <= t + spacing + 0.01f, $"a gap at the head at frame {Frames}");
            int lastShown = shown[^1].Index;
            // The spacing is let through because the view's edge may lie in a gap: with spacing
            // 10, item 0 ends at 40 and item 1 starts at 50, so an edge at 45 needs only item 0.
            Assert.True(lastShown == count - 1 || starts[lastShown] + list.ItemSize(_data[lastShown]) + spacing >= t + viewLength - 0.01f,
                $"a gap at the tail at frame {Frames}");
        }

        Step();
        Check();
        DragToTail(Check);
        UnlimitedItem last = list.GetLastItem()!;
        Assert.Equal(count - 1, last.Index);
        // No spacing follows the last item, so its end is also the content's end.
        Assert.Equal(Scrolled + viewLength, starts[^1] + list.ItemSize(_data[^1]), 0.5f);
        DragToHead(Check);
        Assert.Equal(0, list.ShownItems[0].Index);
        Assert.Equal(0, Scrolled, 0.5f);
    }

    [Fact]
    public void AJumpOfManyItemsLeavesNoGap()
    {
        UnlimitedList list = NewList(true, new Vector2(300, 400), 0, 200);
        Step();
        // The jump is more than seven views long, so nothing shown before stays in view. Groups of
        // five take 350, which puts the start of item 43 at 2965 and the end of item 48 at 3400:
        // that run covers the view.
        Content.AnchoredPosition = new Vector2(0, 3000);
        Step();
        float[] starts = Starts(list, 0);
        IReadOnlyList<UnlimitedItem> shown = list.ShownItems;
        Assert.True(starts[shown[0].Index] <= 3000 && starts[shown[^1].Index] + list.ItemSize(shown[^1].Index) >= 3400);
    }

    [Fact]
    public void TheItemStartingAtTheViewsEndIsShownAndTheNextIsNot()
    {
        UnlimitedList list = NewList(true, new Vector2(300, 500), 0, 10, _ => 100);
        // Item 5 starts at exactly 500, the view's end, and counts as shown; item 6 at 600
        // doesn't.
        Assert.Equal([0, 1, 2, 3, 4, 5], list.ShownItems.Select(i => i.Index));
        Assert.Equal(1000, list.ContentSize);
        Assert.Equal(1000, Content.SizeDelta.Y);
        list.GoTail();
        Assert.Equal(500, list.ContentPositon);
        Assert.Equal(9, list.GetLastItem()!.Index);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AContentShorterThanTheViewStaysAtTheHead(bool vertical)
    {
        UnlimitedList list = NewList(vertical, new Vector2(400, 400), 0, 3, _ => 50);
        // 150 units in a view of 400 would put the tail at -250; the position stops at 0 instead.
        list.GoTail();
        Assert.Equal(0, list.ContentPositon);
        Assert.Equal(3, list.ShownItems.Count);

        list.SetItemDataList(new List<object>(), true, true);
        Assert.Empty(list.ShownItems);
        Assert.Equal(0, list.ContentSize);
        Step(3);
        Assert.Empty(list.ShownItems);
    }

    [Fact]
    public void ThePoolGivesBackTheOldestObjectAndATemplateWithoutAnItemIsRefused()
    {
        UnlimitedList list = NewList(true, new Vector2(300, 400), 0, 30, _ => 100);
        var pool = list.Pool;
        SceneObject[] shown = list.ShownItems.Select(i => i.SceneObject).ToArray();
        list.ClearAll();
        // ClearAll hands the objects over in the order they were shown and Get takes from the
        // front: first in, first out.
        Assert.Equal(shown, pool.objList);
        Assert.All(shown, o => Assert.False(o.ActiveSelf));
        Assert.Same(shown[0], pool.Get());

        var bare = new SceneObject("bare", typeof(RectTransform));
        int roots = list.Transform.ChildCount;
        // The template has no UnlimitedItem, so Init returns false, yet it still adds its root
        // child and switches the template off.
        Assert.False(list.Init(bare, 0, _ => 10));
        // Each call makes a "cache_root" of its own.
        Assert.Equal(roots + 1, list.Transform.ChildCount);
        Assert.False(bare.ActiveSelf);
    }
}

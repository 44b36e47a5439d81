/*
 * Checks a vertical looping list that shows a long run of items with few objects. NewList puts a
 * content component with padding, spacing and an inactive item template on the scroll view's
 * content, then adds the view component to the list object; SetDataCount on the view makes the
 * content lay out and show its items. RecordingLoopItem keeps the index it got in OnShow, and the
 * drag test compares it after each frame with positions computed from the pitch, which is 50 plus
 * the spacing.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

public class LoopListViewTest : ScrollListTest
{
    private sealed class RecordingLoopItem : LoopListItem
    {
        public static readonly List<int> Shown = new();
        /// <summary>
        /// Stays -1 until OnShow runs, so an item made visible without it fails the range check in
        /// the drag test.
        /// </summary>
        public int Index = -1;

        public override void OnShow(int index)
        {
            base.OnShow(index);
            Index = index;
            Shown.Add(index);
        }
    }

    public LoopListViewTest() => RecordingLoopItem.Shown.Clear();

    private (LoopListView View, VerticalLoopListViewContent Content) NewList(RectOffset padding, float spacing, float itemHeight = 50)
    {
        SceneObject so = NewScrollView(new Vector2(300, 400), true);
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        // Anchored to the top edge over the full width, the content takes its width from the
        // viewport, and SizeDelta.Y is its plain height, which the tests read.
        Content.SizeDelta = Vector2.Zero;
        var template = new SceneObject("item", typeof(RectTransform));
        var rect = (RectTransform)template.Transform;
        rect.SetParent(Canvas.Transform, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(300, itemHeight);
        template.AddComponent<Image>();
        template.AddComponent<RecordingLoopItem>();
        template.SetActive(false);
        VerticalLoopListViewContent content = Content.SceneObject.AddComponent<VerticalLoopListViewContent>();
        content.Padding = padding;
        content.Spacing = spacing;
        content.SetItemTemplate(template);
        LoopListView view = so.AddComponent<LoopListView>();
        return (view, content);
    }

    private List<RecordingLoopItem> ShownItems(VerticalLoopListViewContent content) =>
        content.ShownItems.Values.Cast<RecordingLoopItem>().ToList();

    public static TheoryData<int, int, float> Paddings => new()
    {
        { 0, 0, 0 },
        { 10, 6, 4 },
    };

    [Theory]
    [MemberData(nameof(Paddings))]
    public void ADragFromHeadToTailAndBackShowsTheItemsInViewOnAFixedSet(int top, int bottom, float spacing)
    {
        (LoopListView view, VerticalLoopListViewContent content) = NewList(new RectOffset(0, 0, top, bottom), spacing);
        const int count = 100;
        view.SetDataCount(count);
        float pitch = 50 + spacing;
        // The items that reach into a 400 high view at once.
        int need = (int)MathF.Floor(400 / pitch) + 2;

        void Check()
        {
            // need is 10 for a pitch of 50 and 9 for 54; a count beyond it means items are being
            // made instead of reused.
            Assert.InRange(content.CreatedCount, 1, need);
            List<RecordingLoopItem> shown = ShownItems(content);
            foreach (RecordingLoopItem item in shown)
            {
                Assert.InRange(item.Index, 0, count - 1);
                Assert.True(item.SceneObject.ActiveSelf);
                Assert.Equal(new Vector2(0, -top - item.Index * pitch), item.Rect.AnchoredPosition);
            }
            var indices = shown.Select(i => i.Index).ToHashSet();
            for (int i = 0; i < count; i++)
            {
                float start = top + i * pitch;
                if (start + 50 > Scrolled + 0.01f && start < Scrolled + 400 - 0.01f)
                    Assert.True(indices.Contains(i), $"item {i} is in view but not shown (frame {Frames})");
            }
        }

        Step();
        Check();
        // With paddings 10 and 6 and spacing 4 this is 10 + 100 * 54 - 4 + 6 = 5412; the gap after
        // the last item is taken off.
        Assert.Equal(top + count * pitch - spacing + bottom, Content.SizeDelta.Y);
        DragToTail(Check);
        RecordingLoopItem last = ShownItems(content).Single(i => i.Index == count - 1);
        Assert.Equal(Scrolled + 400 - bottom, -last.Rect.AnchoredPosition.Y + 50, 0.5f);
        DragToHead(Check);
        Assert.Contains(ShownItems(content), i => i.Index == 0);
    }

    [Fact]
    public void SettingTheCountTwiceKeepsTheItemsAtWhatTheViewNeeds()
    {
        (LoopListView view, VerticalLoopListViewContent content) = NewList(new RectOffset(0, 0, 10, 0), 4);
        view.SetDataCount(50);
        int first = content.CreatedCount;
        view.SetDataCount(50);
        view.SetDataCount(80);
        Assert.Equal(first, content.CreatedCount);
        // Items that aren't shown wait in the pool, so the two together must account for every
        // item made.
        Assert.Equal(first, content.ShownItems.Count + content.PooledCount);
        // 400 / 54 items reach into the view from the head.
        Assert.Equal(8, content.ShownItems.Count);
    }

    [Fact]
    public void TheLayoutPlacesItemsBelowThePaddingAndAnEmptyCountShowsNothing()
    {
        (LoopListView view, VerticalLoopListViewContent content) = NewList(new RectOffset(0, 0, 10, 7), 4);
        view.SetDataCount(3);
        // Item 2 lies two pitches below the padding: -(10 + 2 * 54).
        Assert.Equal(-118, content.Layouts[2].Rect.Y);
        Assert.Equal(10 + 162 - 4 + 7, Content.SizeDelta.Y);
        view.SetDataCount(0);
        Assert.Empty(content.ShownItems);
        // The spacing is taken off even with no items, so 13 remains.
        Assert.Equal(10 + 7 - 4, Content.SizeDelta.Y);
        // The argument true brings in inactive objects, so items that were switched off are looked
        // at too.
        Assert.All(Content.SceneObject.GetComponentsInChildren<RecordingLoopItem>(true), i => Assert.False(i.SceneObject.ActiveSelf));
    }
}

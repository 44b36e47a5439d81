/*
 * Checks which callbacks a list item raises, and in what order, when a scripted mouse clicks,
 * holds or drags it, and that its drags move the surrounding scroll view. NewItem builds a
 * scrollable content with one item whose callbacks append words to _journal; a test then plays a
 * gesture at the screen's centre and compares the words. SetScrollBG links a second behaviour on
 * the list object, which must hear the same drags with the item as its argument.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using QxFrame.Item;

namespace QxFrame.Tests;

public class ListItemBehaviourTest : ScrollListTest
{
    private readonly List<string> _journal = new();

    private ListItemBehaviour NewItem()
    {
        SceneObject so = NewScrollView(new Vector2(400, 400), true);
        // 2000 units in a view of 400 leave 1600 to scroll, and the item covers the view at the
        // head, so a press at the centre lands on it.
        Content.SizeDelta = new Vector2(400, 2000);
        RectTransform item = NewRect("item", Content, new Vector2(400, 400));
        item.AnchorMin = item.AnchorMax = new Vector2(0, 1);
        item.Pivot = new Vector2(0, 1);
        item.SceneObject.AddComponent<Image>();
        ListItemBehaviour behaviour = item.SceneObject.AddComponent<ListItemBehaviour>();
        behaviour.ScrollRect = Scroll;
        behaviour.OnItemPointerDown = (go, _) => _journal.Add(go == item.SceneObject ? "down" : "down elsewhere");
        behaviour.OnItemPointerUp = _ => _journal.Add("up");
        behaviour.OnItemPointerClick = _ => _journal.Add("click");
        behaviour.OnItemLongDown = _ => _journal.Add("long");
        behaviour.OnItemBeginDrag = (_, _) => _journal.Add("begin");
        behaviour.OnItemDrag = (_, _) => _journal.Add("drag");
        behaviour.OnItemEndDrag = (_, _) => _journal.Add("end");
        behaviour.OnItemPointEnter = _ => _journal.Add("enter");
        // The list's background hears the item's drags too.
        ListItemBehaviour background = so.AddComponent<ListItemBehaviour>();
        background.OnItemDrag = (go, _) => _journal.Add(go == item.SceneObject ? "background drag" : "background drag of itself");
        behaviour.SetScrollBG(so);
        return behaviour;
    }

    /// <summary>
    /// In a short drag the click falls between up and end; a long press or a far drag drops it.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "click", ["enter", "down", "up", "click"] },
        { "held past the click time", ["enter", "down", "long", "up"] },
        { "short drag", ["enter", "down", "begin", "drag", "background drag", "up", "click", "end"] },
        { "drag past the limit", ["enter", "down", "begin", "drag", "background drag", "up", "end"] },
    };

    // Headless the screen is 1280 × 720: a drag may move 13.3 pixels across and 10 up from where it began (10 pixels,
    // the event system's threshold, from the press) and still count as a click.
    [Theory]
    [MemberData(nameof(Gestures))]
    public void ItemsReportTheirGesturesInTheEventSystemsOrder(string gesture, string[] expected)
    {
        NewItem();
        MoveTo(new Vector2(640, 360));
        Press();
        switch (gesture)
        {
            case "click":
                Step(14);
                break;
            case "held past the click time":
                Step(36);
                break;
            case "short drag":
                // At most 10 of these 20 pixels remain once the drag begins, under the 13.3
                // allowed, so the click survives.
                DragBy(20, 0);
                break;
            case "drag past the limit":
                DragBy(0, 60, 6);
                break;
        }
        Release();
        Step();
        // The moves of one drag are one entry.
        string journal = System.Text.RegularExpressions.Regex.Replace(string.Join(",", _journal), "(drag,background drag,?)+", "drag,background drag,");
        // Only whole pairs collapse, the item's word directly before the background's, so a drag
        // heard by one of them alone shows up as a difference.
        Assert.Equal(string.Join(",", expected), journal.TrimEnd(','));
    }

    [Fact]
    public void DraggingAnItemScrollsTheListAndFlingsItTwiceAsFast()
    {
        NewItem();
        MoveTo(new Vector2(640, 360));
        Press();
        DragBy(0, 90, 15);
        float moved = Content.AnchoredPosition.Y;
        Assert.True(moved > 50, "the drag did not reach the scroll view: " + moved);
        Vector2 before = Scroll.Velocity;
        // Just one frame follows the release, so the velocity is read before inertia wears it
        // down; the factor 1.5 leaves room for that frame's decay.
        Input.MouseUp();
        Step();
        // The release frame doubles the velocity the drag gave, then inertia goes on from there.
        Assert.True(Scroll.Velocity.Y > before.Y * 1.5f, $"{Scroll.Velocity.Y} after the release, {before.Y} before");
    }
}

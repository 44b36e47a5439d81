using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>The touch surface, driven by the mouse (touch 0 on the desktop), over a scroll view and buttons.</summary>
public class TouchScrollTest : ScrollWidgetTest
{
    private readonly List<string> _journal = new();

    private TouchScroll Surface()
    {
        SceneObject surface = Element("surface");
        ((RectTransform)surface.Transform).SizeDelta = new Vector2(800, 500);
        surface.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.1f);
        TouchScroll touch = surface.AddComponent<TouchScroll>()!;
        touch.onBeginDragAction = _ => _journal.Add("begin");
        touch.onDragAction = _ => _journal.Add("drag");
        touch.onEndDragAction = _ => _journal.Add("end");
        touch.onPointerDownAction = _ => _journal.Add("down");
        touch.onPointerUpAction = _ => _journal.Add("up");
        touch.onPointerClickAction = _ => _journal.Add("click");
        Step();
        return touch;
    }

    [Fact]
    public void AMouseDragIsReportedAndScrollsTheViewBeneath()
    {
        ScrollRect view = ScrollView("View", new Vector2(400, 300), 8, 150);
        EventCounter counter = view.Content!.GetChild(3).SceneObject.AddComponent<EventCounter>()!;
        Surface();
        Swipe(Centre - new Vector2(75, 0), -100, 5); // pressed on the fourth panel
        Assert.Equal(["down", "begin"], _journal.Take(2));
        // The surface dragged itself, so the event system still clicks it at the release.
        Assert.Equal(["up", "click", "end"], _journal.TakeLast(3));
        Assert.True(_journal.Count(j => j == "drag") >= 18);
        Assert.True(view.Content.AnchoredPosition.X < -85, "the view did not scroll: " + view.Content.AnchoredPosition.X);
        // The panel under the press got the begin and so the end; it moved away, so later drags went elsewhere.
        Assert.Equal((1, 1, 1, 1), (counter["down"], counter["up"], counter["begin"], counter["end"]));
    }

    [Fact]
    public void PressingOverAButtonClicksItOnceAndNotWhatLiesBehind()
    {
        EventCounter behind = Element("behind").AddComponent<EventCounter>()!;
        SceneObject buttonObject = Element("button");
        ((RectTransform)buttonObject.Transform).SizeDelta = new Vector2(120, 60);
        Button button = buttonObject.AddComponent<Button>()!;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A label over the button, pressed too, must not take the click.
        SceneObject label = Element("label", buttonObject.Transform);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(100, 40);
        Surface();
        MoveTo(Centre);
        Press();
        Release();
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1, 0), (behind["down"], behind["up"], behind["click"]));
        Assert.Equal(["down", "up", "click"], _journal);
    }
}

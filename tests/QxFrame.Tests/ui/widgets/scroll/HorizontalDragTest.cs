using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>The drag forwarder laid over a horizontal and a vertical scroll view and over counting handlers.</summary>
public class HorizontalDragTest : ScrollWidgetTest
{
    private readonly List<bool> _swipes = new();

    private HorizontalDrag Forwarder(Vector2 size)
    {
        SceneObject surface = Element("forwarder");
        ((RectTransform)surface.Transform).SizeDelta = size;
        surface.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.1f);
        HorizontalDrag drag = surface.AddComponent<HorizontalDrag>()!;
        drag.DragEvt = _swipes.Add;
        Step();
        return drag;
    }

    private EventCounter Counter(string name, Vector2 offset, Component? parent = null)
    {
        SceneObject e = Element(name, parent);
        ((RectTransform)e.Transform).AnchoredPosition = offset;
        return e.AddComponent<EventCounter>()!;
    }

    // The swipe runs from where the drag began, the event system's 10 pixels from the press.
    [Theory]
    [InlineData(-160, new[] { true })]
    [InlineData(160, new[] { false })]
    [InlineData(-110, new bool[0])] // exactly 100: not more than the threshold
    [InlineData(110, new bool[0])]
    [InlineData(-112, new[] { true })]
    public void ASwipeLongerThanTheThresholdReportsItsDirection(float dx, bool[] expected)
    {
        Forwarder(new Vector2(600, 300));
        Swipe(Centre, dx, 2);
        Assert.Equal(expected, _swipes);
    }

    [Fact]
    public void EachHandlerUnderThePointerGetsOneDownOneUpAndOneEndDragPerGesture()
    {
        ScrollRect vertical = ScrollView("Vertical", new Vector2(400, 300), 4, 150, horizontal: false);
        ScrollRect horizontal = ScrollView("Horizontal", new Vector2(400, 200), 8, 150);
        EventCounter under = Counter("under", Vector2.Zero);
        EventCounter nested = Counter("nested", Vector2.Zero, under);
        Forwarder(new Vector2(600, 400));
        Vector2 verticalStart = vertical.Content!.AnchoredPosition, horizontalStart = horizontal.Content!.AnchoredPosition;

        for (int gesture = 1; gesture <= 2; gesture++)
        {
            Swipe(Centre + new Vector2(100, 0), -160, 4);
            foreach (EventCounter c in new[] { under, nested })
            {
                Assert.Equal(gesture, c["down"]);
                Assert.Equal(gesture, c["up"]);
                Assert.Equal(gesture, c["begin"]);
                Assert.Equal(gesture, c["end"]);
                Assert.True(c["drag"] >= 30 * gesture, "drags: " + c["drag"]);
                // The forwarder dragged itself, so the event system still clicks it, and it passes that on.
                Assert.Equal(gesture, c["click"]);
            }
            Step(60);
        }
        // Horizontal drags move the horizontal view only, each at least as far as the pointer went after the drag began.
        Assert.Equal(verticalStart, vertical.Content.AnchoredPosition);
        Assert.True(horizontal.Content.AnchoredPosition.X < horizontalStart.X - 280, "moved " + (horizontal.Content.AnchoredPosition.X - horizontalStart.X));
        Assert.Equal([true, true], _swipes);
    }

    [Fact]
    public void OnlyAnObjectPressedAndReleasedIsClicked()
    {
        // A and B overlap in a strip 40 wide around the centre.
        EventCounter a = Counter("A", new Vector2(-80, 0));
        EventCounter b = Counter("B", new Vector2(80, 0));
        Forwarder(new Vector2(800, 400));
        MoveTo(Centre - new Vector2(26, 0));
        Press();
        MoveTo(Centre - new Vector2(18, 0)); // into the strip, within the drag threshold: still a click
        Release();
        Assert.Equal((1, 1, 1), (a["down"], a["up"], a["click"]));
        Assert.Equal((0, 1, 0), (b["down"], b["up"], b["click"]));

        // The next press starts afresh: B alone is pressed and clicked.
        MoveTo(Centre + new Vector2(30, 0));
        Press();
        Release();
        Assert.Equal((1, 1), (a["click"], b["click"]));
    }
}

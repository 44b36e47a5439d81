using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI.Controls;

/// <summary>
/// A vertical list: a 300 × 400 scroll view at the screen's centre (its own rectangle is the viewport, from y 160 to 560
/// on screen) and a content 1000 high, anchored to the view's top edge, so it can scroll 600 units.
/// </summary>
public class ScrollRectTest : ControlTest
{
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly List<Vector2> _changes = new();

    public ScrollRectTest()
    {
        _scroll = MakeControl<ScrollRect>("scroll", new Vector2(300, 400));
        var so = new SceneObject("content");
        _content = so.AddComponent<RectTransform>();
        _content.SetParent(_scroll.Transform, false);
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = new Vector2(0, 1000);
        _scroll.Content = _content;
        _scroll.OnValueChanged.AddListener(_changes.Add);
        Step();
    }

    private float Y => _content.AnchoredPosition.Y;

    [Theory]
    [InlineData(ScrollRect.MovementKind.Unrestricted, -100f)]
    [InlineData(ScrollRect.MovementKind.Clamped, 0f)]
    // Elastic: pulled 100 past the end in a view of 400, the rubber band shows (1 - 1 / (100 × 0.55 / 400 + 1)) × 400.
    [InlineData(ScrollRect.MovementKind.Elastic, -48.351646f)]
    public void DraggingPastTheEndDependsOnTheMovementType(ScrollRect.MovementKind movement, float expected)
    {
        _scroll.MovementType = movement;
        MoveTo(640, 360);
        Press();
        DragTo(640, 380, 1); // beyond the drag threshold: the drag begins here
        DragTo(640, 480, 5);
        Assert.Equal(100f, Y, 3);
        DragTo(640, 280, 5); // 100 below where the drag began: past the top end
        Assert.Equal(expected, Y, 3);
    }

    [Fact]
    public void OnlyTheEnabledAxesFollowTheDrag()
    {
        _content.SizeDelta = new Vector2(600, 1000); // wider than the view too
        _scroll.Horizontal = false;
        MoveTo(640, 360);
        Press();
        DragTo(660, 380, 1);
        DragTo(600, 430, 2);
        Assert.Equal(new Vector2(0, 50), _content.AnchoredPosition);
    }

    [Theory]
    [InlineData(0.135f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(0f)]
    public void InertiaDecaysTheVelocityByTheDecelerationRatePerSecond(float rate)
    {
        _content.AnchoredPosition = new Vector2(0, 100);
        _scroll.DecelerationRate = rate;
        _scroll.Velocity = new Vector2(0, 120);
        Step();
        // Each frame: v ← v × rate^dt, then the content moves v × dt; so after n frames it moved
        // v0 × dt × (q + q² + … + qⁿ) with q = rate^dt.
        double q = Math.Pow(rate, Dt), moved = 0;
        for (int n = 1; n <= 30; n++)
        {
            moved += 120 * Dt * Math.Pow(q, n);
            Assert.Equal(100 + moved, Y, 2);
            Assert.Equal(120 * Math.Pow(q, n) < 1 ? 0 : 120 * Math.Pow(q, n), _scroll.Velocity.Y, 2);
            Step();
        }
    }

    [Fact]
    public void AVelocityBelowOneUnitPerSecondStops()
    {
        _content.AnchoredPosition = new Vector2(0, 100);
        _scroll.Velocity = new Vector2(0, 1.05f); // × 0.135^(1/30) is below 1 in the first frame
        Step();
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.Equal(100f, Y);
    }

    [Fact]
    public void StopMovementEndsInertia()
    {
        _content.AnchoredPosition = new Vector2(0, 100);
        _scroll.Velocity = new Vector2(0, 300);
        Step(2);
        float y = Y;
        _scroll.StopMovement();
        Step(3);
        Assert.Equal(y, Y);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void ContentPulledPastTheEndSpringsBackLikeACriticallyDampedSpring()
    {
        _content.AnchoredPosition = new Vector2(0, -100); // 100 below the top end, at rest
        _changes.Clear();
        // x(t) = x0 (1 + ωt) e^(−ωt) with ω = 2 / elasticity (0.1 s): no overshoot, about 41 % left after 0.1 s.
        double omega = 2 / 0.1, last = -100;
        for (int n = 1; n <= 20; n++)
        {
            Step();
            double t = n * Dt, expected = -100 * (1 + omega * t) * Math.Exp(-omega * t);
            Assert.InRange(Y, expected - 1, expected + 1);
            Assert.True(Y >= last && Y <= 0, $"frame {n}: {Y} after {last}");
            last = Y;
        }
        Step(30);
        Assert.Equal(0f, Y, 2);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.True(_changes.Count >= 20);
        Assert.Equal(1f, _changes[^1].Y, 3);
    }

    [Fact]
    public void AFlingKeepsTheContentMovingAfterTheReleaseAndSlowsDown()
    {
        MoveTo(640, 300);
        Press();
        DragTo(640, 320, 1);
        DragTo(640, 470, 5); // 30 pixels a frame: 900 a second
        Release();
        float speed = _scroll.Velocity.Y;
        Assert.InRange(speed, 500f, 900f); // eased towards the drag's speed
        float y = Y, step = float.MaxValue;
        for (int i = 0; i < 10; i++)
        {
            Step();
            float moved = Y - y;
            Assert.True(moved > 0 && moved < step, $"frame {i}: moved {moved} after {step}");
            step = moved;
            y = Y;
        }
    }

    [Fact]
    public void ADragOfAnElasticContentPastTheEndReturnsAfterTheRelease()
    {
        MoveTo(640, 360);
        Press();
        DragTo(640, 340, 1);
        DragTo(640, 200, 4);
        Assert.True(Y < 0);
        Release();
        Step(40);
        Assert.Equal(0f, Y, 2);
    }

    [Fact]
    public void NormalizedPositionPlacesTheContentAndStopsThatAxis()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition);
        _scroll.Velocity = new Vector2(0, 50);
        _scroll.VerticalNormalizedPosition = 0f; // bottom end at the view's bottom: 600 up
        Assert.Equal(600f, Y, 3);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        _scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(450f, Y, 3);
        Assert.Equal(0.25f, _scroll.VerticalNormalizedPosition, 4);
        // No wider than the view: the horizontal position is 0 and cannot change.
        Assert.Equal(0f, _scroll.HorizontalNormalizedPosition);
        _changes.Clear();
        Step();
        Assert.Equal(new Vector2(0, 0.25f), Assert.Single(_changes));
        Step();
        Assert.Single(_changes); // nothing moved
    }

    [Fact]
    public void AContentSmallerThanTheViewDoesNotScroll()
    {
        _content.SizeDelta = new Vector2(0, 300);
        _scroll.MovementType = ScrollRect.MovementKind.Clamped;
        MoveTo(640, 360);
        Press();
        DragTo(640, 380, 1);
        DragTo(640, 480, 3);
        Assert.Equal(0f, Y);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition);
    }

    [Theory]
    [InlineData(0f, -2f, 80f)] // wheel down: the content moves up, showing what is below
    [InlineData(2f, 0f, 80f)] // a scroll view of one axis takes the larger delta for it
    [InlineData(0f, 2f, 0f)] // wheel up at the top end: clamped
    public void TheWheelScrollsBySensitivity(float dx, float dy, float expected)
    {
        _scroll.MovementType = ScrollRect.MovementKind.Clamped;
        _scroll.Horizontal = false;
        _scroll.ScrollSensitivity = 40;
        MoveTo(640, 360);
        Input.Scroll(new Vector2(dx, dy));
        Step();
        Assert.Equal(expected, Y, 3);
    }

    /// <summary>A row that handles drags itself and passes them on to the scroll view, as list items do.</summary>
    private sealed class ForwardingRow : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public ScrollRect Scroll = null!;
        public int Drags;

        public void OnBeginDrag(PointerEventData e) => Scroll.OnBeginDrag(e);

        public void OnDrag(PointerEventData e)
        {
            Drags++;
            Scroll.OnDrag(e);
        }

        public void OnEndDrag(PointerEventData e)
        {
            Scroll.Velocity *= 2;
            Scroll.OnEndDrag(e);
        }
    }

    [Fact]
    public void DragsForwardedFromARowScrollTheList()
    {
        Quad row = Add<Quad>(_content, "row", new Vector2(300, 50), new Vector2(0, 400)); // the content's centre is at screen y 60
        ForwardingRow forward = row.SceneObject.AddComponent<ForwardingRow>();
        forward.Scroll = _scroll;
        MoveTo(640, 460); // on the row
        Press();
        DragTo(640, 480, 1);
        DragTo(640, 530, 5);
        Assert.True(forward.Drags >= 5);
        Assert.Equal(50f, Y, 3);
        float speed = _scroll.Velocity.Y;
        Release();
        Assert.InRange(_scroll.Velocity.Y, speed * 2 * 0.8f, speed * 2); // doubled at the end of the drag, then one frame of decay
    }

    [Fact]
    public void ADisabledScrollViewIgnoresDragsButCanBePlaced()
    {
        _scroll.Enabled = false;
        MoveTo(640, 360);
        Press();
        DragTo(640, 380, 1);
        DragTo(640, 480, 3);
        Assert.Equal(0f, Y);
        Release();
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, Y, 3);
        _scroll.Enabled = true;
        Step(3);
        Assert.Equal(300f, Y, 3);
    }
}

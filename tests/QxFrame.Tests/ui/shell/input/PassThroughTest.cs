/*
 * Drives simulated mouse and touch input through components that observe, forward or redirect
 * pointer events, and checks who receives what. The tests build UI elements on a canvas, step
 * frames through the press, move and release helpers, and then read a journal, a counter or the
 * scroll views' axis flags. Order matters in the setup: the spotlight's overlay and the inner
 * scroll view are assembled while inactive, so that their components wake up fully configured.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>Taps noticed without blocking, the spotlight that passes taps to its target, drag arbitration and the drag threshold.</summary>
public class PassThroughTest : PointerInputTest
{
    /// <summary>
    /// Shared by the recorders on different objects, so it shows the order of events between them
    /// and not only their number.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>Every pointer handler kind the pass-through may reach, written down by name.</summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISubmitHandler
    {
        public List<string>? Journal;

        public void OnPointerDown(PointerEventData eventData) => Journal!.Add(SceneObject.Name + " down");
        public void OnPointerUp(PointerEventData eventData) => Journal!.Add(SceneObject.Name + " up");
        public void OnPointerClick(PointerEventData eventData) => Journal!.Add(SceneObject.Name + " click");
        public void OnSubmit(BaseEventData eventData) => Journal!.Add(SceneObject.Name + " submit");
    }

    /// <summary>
    /// Handles submit without click, in contrast to Recorder, which tells apart the two ways in
    /// which a tap can be forwarded.
    /// </summary>
    private sealed class SubmitOnly : Behaviour, ISubmitHandler
    {
        public List<string>? Journal;

        public void OnSubmit(BaseEventData eventData) => Journal!.Add(SceneObject.Name + " submit only");
    }

    /// <summary>
    /// Exposes the protected hooks of the handler as a list, so a test can compare their exact
    /// sequence.
    /// </summary>
    private sealed class MoveCounter : NoBlockPointerHandler
    {
        public readonly List<string> Seen = new();

        protected override void OnNoBlockPointerDown() => Seen.Add("down");
        protected override void OnNoBlockPointerMove() => Seen.Add("move");
        protected override void OnNoBlockPointerUp() => Seen.Add("up");
    }

    /// <summary>
    /// The cast holds only while the player runs on a manual clock, and fails with an exception
    /// otherwise.
    /// </summary>
    private ManualClock Clock => (ManualClock)Player.Clock;

    /// <summary>
    /// A gap of 0.7 keeps the count going and one of 0.9 restarts it at 1. After the third release
    /// the count begins anew, so six quick releases raise the event twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0, 10.5, 11.0 }, 1)]
    [InlineData(new[] { 10.0, 10.9, 11.2 }, 0)] // the count restarts at 10.9 and reaches 2 at 11.2
    [InlineData(new[] { 10.0, 10.9, 11.2, 11.9 }, 1)]
    [InlineData(new[] { 10.0, 10.5, 11.0, 11.5, 12.0, 12.5 }, 2)]
    public void ATripleClickCountsReleasesLessThanTheIntervalApart(double[] releases, int clicks)
    {
        var handler = Element("switch").AddComponent<NoBlockClickHandler>()!;
        handler.clickTimes = 3;
        int raised = 0;
        handler.clickListener += () => raised++;
        MoveTo(Centre);
        foreach (double t in releases)
        {
            Press();
            // Set after the press, so only the moment of the release is controlled.
            Clock.Now = t - 1.0 / 30; // the release frame runs at t
            Release();
        }
        Assert.Equal(clicks, raised);
    }

    [Fact]
    public void AMovingTouchIsNoticedWhereTheFingerIsAndACancelledOneNotAtAll()
    {
        Input.MousePresent = false;
        // The same point as the touch that leaves the element below, so a handler that read the
        // mouse would report no moves.
        Input.MousePosition = new Vector2(5, 5); // no mouse: its position says nothing
        MoveCounter counter = Element().AddComponent<MoveCounter>()!;
        void Touch(TouchPhase phase, Vector2 at)
        {
            Input.Touches = [new Touch { FingerId = 0, Phase = phase, Position = at }];
            Step();
        }
        Touch(TouchPhase.Began, Centre);
        Touch(TouchPhase.Moved, Centre + new Vector2(20, 0));
        // A resting finger is reported as a move too, which accounts for the second "move" in the
        // list.
        Touch(TouchPhase.Stationary, Centre + new Vector2(20, 0));
        Touch(TouchPhase.Moved, new Vector2(5, 5)); // off the element
        Touch(TouchPhase.Ended, Centre);
        Touch(TouchPhase.Canceled, Centre);
        Input.Touches = null;
        Assert.Equal(["down", "move", "move", "up"], counter.Seen);
    }

    private (EventPermeate Spotlight, Material Mask, Button Button, int[] Pressed) Spotlight()
    {
        SceneObject target = Element("target");
        Button button = target.AddComponent<Button>()!;
        // An array rather than an int, so that the caller sees the count which the listener raises
        // later.
        int[] pressed = [0];
        button.OnClick.AddListener(() => pressed[0]++);
        target.AddComponent<Recorder>()!.Journal = _journal;
        target.AddComponent<SubmitOnly>()!.Journal = _journal;
        // Lies between overlay and target and must stay out of the journal, because the spotlight
        // forwards to its target alone.
        Element("between").AddComponent<Recorder>()!.Journal = _journal;
        Step(); // laid out before the spotlight measures

        var overlay = new SceneObject("overlay", typeof(RectTransform));
        // Kept inactive until mask and target are set, since the spotlight sets up its cut-out
        // when it is enabled.
        overlay.SetActive(false);
        overlay.Transform.SetParent(Canvas.Transform, false);
        ((RectTransform)overlay.Transform).StretchToParent();
        // A material of its own, so the test can read the cut-out's values without touching the
        // shared default.
        var mask = new Material(Graphic.DefaultGraphicMaterial);
        overlay.AddComponent<Image>()!.Material = mask;
        EventPermeate spotlight = overlay.AddComponent<EventPermeate>()!;
        spotlight.target = target;
        overlay.SetActive(true);
        return (spotlight, mask, button, pressed);
    }

    [Fact]
    public void TheSpotlightPassesATapToItsTargetAloneAndPressesAButtonOnce()
    {
        (_, _, _, int[] pressed) = Spotlight();
        MoveTo(Centre);
        Press();
        Release();
        // Recorder handles click as well as submit and gets only the click, while SubmitOnly gets
        // the submit. The same rule keeps the button from being pressed twice by one tap.
        Assert.Equal(["target down", "target up", "target submit only", "target click"], _journal);
        Assert.Equal(1, pressed[0]);

        _journal.Clear();
        MoveTo(new Vector2(100, 100)); // beside the target: dropped
        Press();
        Release();
        Assert.Empty(_journal);
    }

    [Fact]
    public void TheCutOutClosesFromTheFarthestCornerOntoTheTarget()
    {
        (EventPermeate spotlight, Material mask, _, _) = Spotlight();
        // From the centre of a 1280 × 720 canvas to its corner, about 734.3, which is where the
        // closing starts.
        float corner = new Vector2(640, 360).Length();
        Assert.Equal(Vector4.Zero, mask.GetVector("_Center"));
        Assert.Equal(corner, mask.GetFloat("_Silder"), 2);
        // Half the diagonal of the 200 × 200 target, about 141.4, so the circle encloses its
        // corners.
        Assert.Equal(MathF.Sqrt(2) * 100, spotlight.TargetRadius, 2);
        Step();
        float first = mask.GetFloat("_Silder");
        // One frame has to shrink the radius visibly without passing the final size.
        Assert.InRange(first, spotlight.TargetRadius, corner - 1);
        Step(90);
        Assert.Equal(spotlight.TargetRadius, mask.GetFloat("_Silder"), 0);

        // Enabled again it does not open wider than it is.
        spotlight.Enabled = false;
        spotlight.Enabled = true;
        // Enabling starts again from the corner distance, not from the 141.4 it had closed to.
        Assert.Equal(corner, spotlight.CurrentRadius, 2);
    }

    /// <summary>
    /// Nests a vertical list in a horizontal view, so each drag direction suits just one of them.
    /// The returned views have been through one step and are ready for a gesture.
    /// </summary>
    private (ScrollRect Own, ScrollRect Outer) NestedScrolls(Vector2 innerSize)
    {
        SceneObject outerObject = Element("viewNode");
        ((RectTransform)outerObject.Transform).StretchToParent();
        ScrollRect outer = outerObject.AddComponent<ScrollRect>()!;
        outer.Vertical = false;
        outer.Content = (RectTransform)new SceneObject("outer content", typeof(RectTransform)).Transform;
        outer.Content.SetParent(outerObject.Transform, false);
        SceneObject innerObject = Element("list", outerObject.GetComponent<Image>());
        ((RectTransform)innerObject.Transform).SizeDelta = innerSize;
        // DragFrobid is added last and while inactive, so both scroll views are in place when it
        // wakes up.
        innerObject.SetActive(false);
        ScrollRect own = innerObject.AddComponent<ScrollRect>()!;
        own.Horizontal = false;
        own.Content = (RectTransform)new SceneObject("inner content", typeof(RectTransform)).Transform;
        own.Content.SetParent(innerObject.Transform, false);
        innerObject.AddComponent<DragFrobid>();
        innerObject.SetActive(true);
        Step();
        return (own, outer);
    }

    /// <summary>
    /// What counts is the angle to the horizontal axis in either direction: 160 degrees is 20 from
    /// it, just like the first case. At 45 degrees the inner view already wins.
    /// </summary>
    [Theory]
    [InlineData(20f, false, true)] // near the outer view's axis: the outer view takes it
    [InlineData(45f, true, false)]
    [InlineData(160f, false, true)] // the other way along the axis
    [InlineData(100f, true, false)]
    public void TheSecondDragEventGivesTheGestureToOneOfTheViews(float degrees, bool ownMoves, bool outerMoves)
    {
        (ScrollRect own, ScrollRect outer) = NestedScrolls(new Vector2(400, 400));
        MoveTo(Centre);
        Press();
        float rad = degrees * MathF.PI / 180;
        DragBy(60 * MathF.Cos(rad), 60 * MathF.Sin(rad));
        // The view that loses the gesture has its axis flag switched off for the time of the drag.
        Assert.Equal((ownMoves, outerMoves), (own.Vertical, outer.Horizontal));
        Release();
        // The release must restore both flags, or the losing view would stay locked for the next
        // gesture.
        Assert.Equal((true, true), (own.Vertical, outer.Horizontal));
    }

    [Fact]
    public void AGestureThatBeginsAtTheScreensCornerIsDecidedToo()
    {
        (ScrollRect own, ScrollRect outer) = NestedScrolls(new Vector2(1280, 720));
        MoveTo(new Vector2(10, 0));
        Press();
        // The drag starts at exactly (0, 0), a valid position that must not be mistaken for a
        // start not yet recorded.
        MoveTo(Vector2.Zero); // 10 pixels: the drag begins here
        DragBy(40, 40);
        Assert.Equal((true, false), (own.Vertical, outer.Horizontal));
        Release();
    }

    /// <summary>
    /// The threshold is 10 · width / 720 with the fraction cut off. The height stays at 1280 in
    /// each case and plays no part.
    /// </summary>
    [Theory]
    [InlineData(720, 10)]
    [InlineData(540, 7)] // 7.5 truncated
    [InlineData(1080, 15)]
    public void TheDragThresholdScalesWithTheScreenWidth(int width, int threshold)
    {
        Screen.SetResolution(width, 1280, false);
        EventSystem es = EngineObject.FindObjectOfType<EventSystem>()!;
        // Set before the component is added, because its scaling starts from the value it finds.
        es.PixelDragThreshold = 10;
        es.SceneObject.AddComponent<DragThresholdFix>();
        Step();
        Assert.Equal(threshold, es.PixelDragThreshold);
        Assert.Contains(LogLines(), l => l.EndsWith($": Screen width:{width} height:1280  pixelDragThreshold:{threshold}", StringComparison.Ordinal));
    }
}

/*
 * Drives CenterScale with swipes and direct calls and checks that a panel always ends centred, at
 * rest and at its normal scale. The constructor builds the scroll view, attaches the scroller and
 * routes its two events into _journal, so that tests can check which events came and in what
 * order. Most tests make a gesture and then call Settle, which steps the engine until nothing
 * moves and checks the resting state. OffCentre and NearestPanel measure the drawn panels
 * independently of the scroller's own CurrentIndex.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace QxFrame.Tests;

/// <summary>
/// The snap scroller over five panels 300 units apart in a view 300 wide, dragged with scripted input through the
/// engine's scroll view (inertia and all).
/// </summary>
public class CenterScaleTest : ScrollWidgetTest
{
    private const float Width = 300;
    private readonly ScrollRect _scroll;
    private readonly CenterScale _snap;
    private readonly List<string> _journal = new();

    public CenterScaleTest()
    {
        _scroll = ScrollView("Scroller", new Vector2(Width, 300), 5, Width);
        _snap = _scroll.SceneObject.AddComponent<CenterScale>()!;
        // The panels are drawn 280 wide but lie 300 apart; PanelWidth is expected to come out as
        // 300.
        _snap.WidthRefer = (RectTransform)Content.GetChild(0);
        _snap.ToCenterEvt = i => _journal.Add("center " + i);
        // The event argument is null when the drag ended because the pointer left the screen, and
        // the journal keeps the two cases apart.
        _snap.EndDragEvt = (e, i) => _journal.Add((e is null ? "left screen " : "end ") + i);
        Step();
    }

    private RectTransform Content => _scroll.Content!;

    /// <summary>
    /// Childs runs from the last panel to the first, so child index 0 is Childs[4]. Looking panels
    /// up by sibling index would not do, since the scroller moves a grown panel to the top.
    /// </summary>
    private Transform Panel(int childIndex) => _snap.Childs[4 - childIndex];

    /// <summary>The horizontal distance of the panel's drawn centre from the view's centre, in view units.</summary>
    private float OffCentre(Transform panel)
    {
        var corners = new Vector3[4];
        ((RectTransform)panel).GetWorldCorners(corners);
        // The midpoint of two opposite corners is the drawn centre whatever the pivot; the panel's
        // position would mislead, as the scroller changes pivots while scaling.
        Vector3 world = (corners[0] + corners[2]) / 2;
        return _scroll.Transform.InverseTransformPoint(world).X;
    }

    private Transform NearestPanel() => _snap.Childs.MinBy(p => MathF.Abs(OffCentre(p)))!;

    /// <summary>
    /// Steps up to <paramref name="seconds"/> of engine time until the scroller is still and centred; asserts that no
    /// scale has a zero component on the way and that no stretch of <see cref="CenterScale.IsMoving"/> lasts over 2 s.
    /// </summary>
    private void Settle(float seconds = 6)
    {
        int movingFrames = 0, longest = 0, stillFrames = 0;
        // NaN equals nothing, so the first frame can never count as still.
        float lastX = float.NaN;
        // At 30 frames a second the default of 6 s allows 180 frames; the loop ends early after 10
        // still frames in a row.
        for (int frame = 0; frame < seconds * 30 && stillFrames < 10; frame++)
        {
            Step();
            foreach (Transform p in _snap.Childs)
                Assert.True(p.LocalScale is { X: not 0, Y: not 0, Z: not 0 }, p.Name + " has scale " + p.LocalScale);
            // Counts consecutive moving frames only; a single still frame resets it, so longest
            // holds the longest stretch, limited to 60 frames or 2 s below.
            movingFrames = _snap.IsMoving ? movingFrames + 1 : 0;
            longest = Math.Max(longest, movingFrames);
            float x = Content.AnchoredPosition.X;
            stillFrames = !_snap.IsMoving && x == lastX && MathF.Abs(OffCentre(NearestPanel())) <= 0.5f ? stillFrames + 1 : 0;
            lastX = x;
        }
        Assert.True(longest <= 60, $"moving for {longest / 30f:0.00} s at a stretch");
        Assert.False(_snap.IsMoving);
        Assert.True(MathF.Abs(OffCentre(NearestPanel())) <= 0.5f, $"{NearestPanel().Name} is {OffCentre(NearestPanel())} off centre");
        // The index the scroller reports must name the same panel that the measured distances
        // pick.
        Assert.Equal(NearestPanel(), Panel(_snap.CurrentIndex));
    }

    [Fact]
    public void ContentXIsHeldWithinTheEndPanelsAndZeroCentresTheMiddlePanel()
    {
        Assert.Equal(Width, _snap.PanelWidth);
        Assert.Equal(["Scroller4", "Scroller3", "Scroller2", "Scroller1", "Scroller0"], _snap.Childs.Select(c => c.Name));
        Assert.Equal(2, _snap.CurrentIndex);
        Assert.Equal(0, OffCentre(Panel(2)), 3);
        // The outer panels lie two widths from the middle one, so the content may move 2 * 300 =
        // 600 either way; 900 must be pulled back within a frame.
        Content.AnchoredPosition = new Vector2(900, 0);
        Step();
        Assert.Equal(600, Content.AnchoredPosition.X);
        Content.AnchoredPosition = new Vector2(-900, 0);
        Step();
        Assert.Equal(-600, Content.AnchoredPosition.X);
    }

    public static TheoryData<string> Gestures => ["short left", "short right", "long left", "long right", "past a panel",
        "flick", "to panel first", "move to", "to panel then short drags", "back and forth"];

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AfterEveryGestureTheNearestPanelEndsCentredAndStill(string gesture)
    {
        switch (gesture)
        {
            case "short left":
                Swipe(Centre, -40, 2);
                break;
            case "short right":
                Swipe(Centre, 40, 2);
                break;
            case "long left":
                Swipe(Centre, -150);
                break;
            case "long right":
                Swipe(Centre, 150);
                break;
            case "past a panel":
                // Starts 300 right of the centre to have room for the distance: 420 pixels less
                // the 10 of the drag threshold is 410, more than one panel width.
                Swipe(Centre + new Vector2(300, 0), -420, 6);
                break;
            case "flick":
                // 45 pixels at 15 a frame take only three frames, so the content is released with
                // speed.
                Swipe(Centre, -45, 15);
                break;
            case "to panel first":
                // ToPanel jumps without an animation, unlike MoveTo below, which leaves IsMoving
                // set.
                _snap.ToPanel(0);
                Step();
                Assert.False(_snap.IsMoving);
                Assert.Equal(0, _snap.CurrentIndex);
                break;
            case "move to":
                _snap.MoveTo(4);
                Assert.True(_snap.IsMoving);
                break;
            case "to panel then short drags":
                _snap.ToPanel(4);
                Step();
                // From the last panel each drag pulls only 20 units past the threshold; the second
                // starts from a settled scroller, to show that the first left no state behind that
                // matters.
                Swipe(Centre, 30, 2);
                Settle();
                Swipe(Centre, 30, 2);
                break;
            case "back and forth":
                MoveTo(Centre);
                Press();
                // Reverses within one press, so the pointer ends 60 pixels right of where it went
                // down.
                DragBy(-60, 0);
                DragBy(120, 0);
                Release();
                break;
        }
        Settle();
        // Still after it settled.
        float x = Content.AnchoredPosition.X;
        Step(15);
        Assert.Equal(x, Content.AnchoredPosition.X);
        Assert.All(_snap.Childs, p => Assert.Equal(Vector3.One, p.LocalScale));
    }

    [Theory]
    [InlineData(-50, false)] // 40 past the drag threshold: left to the drift check
    [InlineData(-70, true)] // 60 past it: centred at the release
    public void ADragOverFiftyPixelsCentresAtItsEnd(float dx, bool centresAtOnce)
    {
        Swipe(Centre, dx, 2);
        Assert.Equal(centresAtOnce, _snap.IsMoving);
        // The centring is reported before the end of the drag; in the short case neither event has
        // come by the release.
        Assert.Equal(centresAtOnce ? ["center 3", "end 3"] : [], _journal);
        Settle();
        Assert.Equal(3, _snap.CurrentIndex);
        // Both routes end on panel 3 and report the centring exactly once.
        Assert.Equal(["center 3"], _journal.Where(j => j.StartsWith("center", StringComparison.Ordinal)));
    }

    [Fact]
    public void DraggingLeftByAThirdOfAPanelCentresTheNextPanel()
    {
        Swipe(Centre, -110, 5); // 100 units after the drag threshold
        Settle();
        Assert.Equal(3, _snap.CurrentIndex);
        Assert.Equal(300, -Content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void TheNeighbourShrinksFromOnePointOneToOneOverAPanelWidthAndStaysHittable()
    {
        MoveTo(Centre);
        Press();
        DragBy(-40, 0);
        Transform neighbour = Panel(3);
        // The fraction of a panel width scrolled so far. A drag of 40 leaves about 30 units after
        // the threshold, so f is near 0.1 and the expected scale near 1.09.
        float f = -Content.AnchoredPosition.X / Width;
        Assert.InRange(f, 0.05f, 0.2f);
        Assert.Equal(new Vector3(1.1f - 0.1f * f, 1.1f - 0.1f * f, 1), neighbour.LocalScale, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector2(0, 0.5f), ((RectTransform)neighbour).Pivot);
        // The grown panel keeps its left edge (150 right of the view's centre, less the 10 units of margin) and lies on top.
        Assert.Equal(4, neighbour.GetSiblingIndex());
        var corners = new Vector3[4];
        ((RectTransform)neighbour).GetWorldCorners(corners);
        // At rest the left edge of panel 3 is 300 - 140 = 160 right of the centre; scrolling by f
        // * 300 moves it left, and the growth must not shift it, which the left pivot ensures.
        Assert.Equal(Centre.X + 160 - f * Width, corners[0].X, 2);
        // A point on the scaled panel still maps into its rectangle.
        Vector2 onPanel = new(corners[0].X + 20, Centre.Y);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)neighbour, onPanel, null, out Vector2 local));
        Assert.True(float.IsFinite(local.X) && float.IsFinite(local.Y));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint((RectTransform)neighbour, onPanel));

        // Now 320 pixels in all, 310 after the threshold: over a full panel width, so the scale is
        // back at 1 while the button is still held.
        DragBy(-280, 0, 5);
        Assert.Equal(3, _snap.CurrentIndex);
        Assert.Equal(new Vector3(1, 1, 1), neighbour.LocalScale);
        Release();
        Settle();
    }

    [Fact]
    public void InertiaCarriesEveryFlickNotJustTheFirst()
    {
        float rate = _scroll.DecelerationRate;
        for (int i = 0; i < 2; i++)
        {
            // The two flicks go opposite ways, 44 pixels in four frames each.
            Swipe(Centre + new Vector2(i == 0 ? 100 : -100, 0), i == 0 ? -44 : 44, 11);
            float released = Content.AnchoredPosition.X;
            Step(3);
            Assert.True(MathF.Abs(Content.AnchoredPosition.X - released) > 3, "the content stopped at the release");
            Settle();
            // Centring must leave the deceleration rate as it was, or the next flick would glide
            // differently.
            Assert.Equal(rate, _scroll.DecelerationRate);
        }
    }

    [Fact]
    public void MoveToTheCurrentPanelDoesNothingAndToPanelIsIgnoredInTheFrameOfACentring()
    {
        _snap.MoveTo(2);
        Assert.False(_snap.IsMoving);
        Assert.Empty(_journal);

        _snap.MoveTo(1);
        Assert.Equal(new Vector3(1.1f), Panel(1).LocalScale);
        // No frame has passed since MoveTo(1), so this call must neither jump nor add a journal
        // entry.
        _snap.ToPanel(4);
        Assert.Equal(["center 1"], _journal);
        Settle();
        Assert.Equal(1, _snap.CurrentIndex);

        _snap.ToPanel(4);
        Assert.Equal(4, _snap.CurrentIndex);
        // Panel 4 lies two widths right of the middle: -(4 - 2) * 300 = -600, set without waiting
        // for a frame.
        Assert.Equal(-600, Content.AnchoredPosition.X);
        Assert.False(_snap.IsMoving);
        // The panel count asks for the nearest panel.
        _snap.ToPanel(5);
        Assert.Equal(4, _snap.CurrentIndex);
        Assert.Throws<ArgumentOutOfRangeException>(() => _snap.MoveTo(5));
    }

    [Fact]
    public void APointerThatLeavesTheScreenEndsTheDrag()
    {
        MoveTo(Centre);
        Press();
        DragBy(-100, 0);
        MoveTo(new Vector2(0, Centre.Y));
        // Checked before Release: the drag has to end while the button is still down.
        Assert.Contains("left screen 4", _journal); // dragged to the end: the last panel
        Assert.False(_snap.IsMoving);
        Release();
        Settle();
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Equality within a tolerance has no matching hash, so one constant keeps equal vectors
        /// from getting different codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

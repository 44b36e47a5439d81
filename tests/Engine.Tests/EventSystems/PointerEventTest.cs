/*
 * Drives a simulated mouse, and in one test touches, over a canvas and checks which events come
 * out, in which order, and what the pointer record holds. Tests build their targets through
 * Handler, which ties each handler to one shared journal, so entries from different objects form a
 * single sequence. Input then moves, presses and releases, and the assertions read the journal or
 * the record kept in the handler's Last. Quad positions count from the screen centre, (640, 360),
 * so a quad added without a position lies under that point.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.EventSystems;

/// <summary>The order of pointer events for clicks, drags and hovers, and the pointer records they carry.</summary>
public class PointerEventTest : UIEventTest
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the journal starts empty each time.
    /// </summary>
    private readonly List<string> _journal = new();
    private readonly Canvas _canvas;

    public PointerEventTest()
    {
        MakeEventSystem();
        _canvas = MakeCanvas();
    }

    /// <summary>
    /// Puts the handler on the same object as a new quad, which gives the raycaster something to
    /// hit, and points its journal at the shared list. A handler type that the switch doesn't list
    /// keeps the journal it was created with, so its entries would be missing from _journal.
    /// </summary>
    private T Handler<T>(Component parent, string name, Vector2 size, Vector2 position = default) where T : Behaviour
    {
        Quad q = Add<Quad>(parent, name, size, position);
        T h = q.SceneObject.AddComponent<T>();
        switch (h)
        {
            case EventLog l:
                l.Journal = _journal;
                break;
            case ClickOnly c:
                c.Journal = _journal;
                break;
            case DragOnly d:
                d.Journal = _journal;
                break;
        }
        return h;
    }

    [Fact]
    public void ClickGivesEnterDownUpClick()
    {
        ClickOnly button = Handler<ClickOnly>(_canvas, "button", new Vector2(100, 100));
        MoveTo(640, 360);
        Press();
        Release();
        Assert.Equal(["button:down", "button:up", "button:click"], _journal);
        PointerEventData e = button.Last!;
        Assert.Equal(new Vector2(640, 360), e.PressPosition);
        Assert.Equal(PointerEventData.InputButton.Left, e.Button);
        Assert.Null(e.PressEventCamera);
        Assert.Equal(1, e.ClickCount);
    }

    /// <summary>
    /// The default threshold lies between the two first moves: 5 pixels from the press starts
    /// nothing, 20 does, and that one move sends both begin and drag. The item takes the press and
    /// the drag alike, so the drag leaves its click alive.
    /// </summary>
    [Fact]
    public void PressDragReleaseOnOneObjectSendsUpThenClickThenDropThenEndDrag()
    {
        Handler<EventLog>(_canvas, "item", new Vector2(300, 300));
        MoveTo(640, 360);
        Press();
        MoveTo(645, 360); // below the threshold: no drag yet
        MoveTo(660, 360);
        MoveTo(670, 360);
        Release();
        Assert.Equal(
        [
            "item:enter", "item:down", "item:init",
            "item:begin", "item:drag", "item:drag",
            "item:up", "item:click", "item:drop", "item:end",
        ], _journal);
    }

    /// <summary>
    /// The press goes to the button, the drag to the view above it. When the drag begins, the
    /// button gets its up early and the record drops PointerPress. The pointer ends 40 pixels from
    /// the centre, still inside the button's half height of 50, so the missing click comes from the
    /// dropped press and not from leaving the button.
    /// </summary>
    [Fact]
    public void DraggingAParentTakesThePressAwayFromItsChild()
    {
        DragOnly view = Handler<DragOnly>(_canvas, "view", new Vector2(400, 400));
        ClickOnly button = Handler<ClickOnly>(view, "button", new Vector2(100, 100));
        MoveTo(640, 360);
        Press();
        MoveTo(640, 380);
        Assert.Null(button.Last!.PointerPress);
        Assert.Same(view.SceneObject, button.Last!.PointerDrag);
        Assert.True(button.Last!.Dragging);
        MoveTo(640, 400);
        Release();
        Assert.Equal(
        [
            "button:down", "view:init",
            "view:begin", "button:up", "view:drag",
            "view:drag", "view:end",
        ], _journal);
    }

    /// <summary>
    /// The distance is measured in a straight line and the limit is inclusive: (6, 8) has length 10
    /// and starts a drag at threshold 10, while 9 does not. An end is sent just when a begin was.
    /// </summary>
    [Theory]
    [InlineData(10, 9f, 0f, false)]
    [InlineData(10, 10f, 0f, true)]
    [InlineData(10, 6f, 8f, true)]
    [InlineData(15, 14f, 0f, false)]
    [InlineData(15, 0f, -15f, true)]
    [InlineData(0, 1f, 0f, true)]
    public void DragBeginsOncePastThePixelThreshold(int threshold, float dx, float dy, bool begins)
    {
        EventSystem.Current!.PixelDragThreshold = threshold;
        Handler<DragOnly>(_canvas, "view", new Vector2(400, 400));
        MoveTo(640, 360);
        Press();
        MoveTo(640 + dx, 360 + dy);
        Assert.Equal(begins, _journal.Contains("view:begin"));
        Release();
        Assert.Equal(begins, _journal.Contains("view:end"));
    }

    /// <summary>
    /// The quads are centred at x = 440 and x = 840. The up follows the pressed object "a", and
    /// "b", under the pointer at release, hears nothing.
    /// </summary>
    [Fact]
    public void ReleaseAwayFromThePressedObjectGoesToItButDoesNotClick()
    {
        Handler<ClickOnly>(_canvas, "a", new Vector2(100, 100), new Vector2(-200, 0));
        Handler<ClickOnly>(_canvas, "b", new Vector2(100, 100), new Vector2(200, 0));
        MoveTo(440, 360);
        Press();
        MoveTo(840, 360);
        Release();
        Assert.Equal(["a:down", "a:up"], _journal);
    }

    /// <summary>
    /// The label has no handler, so the press climbs to the panel, yet PointerPressRaycast still
    /// names the label, the graphic that was really hit.
    /// </summary>
    [Fact]
    public void PressWithoutADownHandlerGoesToTheClickHandlerAbove()
    {
        ClickOnly panel = Handler<ClickOnly>(_canvas, "panel", new Vector2(300, 300));
        Add<Quad>(panel, "label", new Vector2(100, 100));
        MoveTo(640, 360);
        Press();
        Release();
        Assert.Equal(["panel:down", "panel:up", "panel:click"], _journal);
        Assert.Equal("label", panel.Last!.PointerPressRaycast.SceneObject!.Name);
    }

    [Fact]
    public void QuickPressesOnTheSameObjectCountClicks()
    {
        ClickOnly button = Handler<ClickOnly>(_canvas, "button", new Vector2(100, 100));
        MoveTo(640, 360);
        Press();
        Release();
        Press();
        // Read before the release: the count is already raised by the press.
        Assert.Equal(2, button.Last!.ClickCount);
        Release();
        Step(15); // half a second
        Press();
        Assert.Equal(1, button.Last!.ClickCount);
    }

    /// <summary>
    /// The child covers x from 590 to 690 and the parent from 440 to 840, so x = 800 leaves the
    /// child alone. Clearing the journal between moves keeps each check to the events of one move.
    /// </summary>
    [Fact]
    public void HoverEntersDeepestFirstAndExitsOnlyWhatItLeaves()
    {
        EventLog parent = Handler<EventLog>(_canvas, "parent", new Vector2(400, 400));
        Handler<EventLog>(parent, "child", new Vector2(100, 100));
        MoveTo(100, 100);
        MoveTo(640, 360);
        Assert.Equal(["child:enter", "parent:enter"], _journal);
        _journal.Clear();
        MoveTo(800, 360); // still over the parent
        Assert.Equal(["child:exit"], _journal);
        _journal.Clear();
        MoveTo(100, 100);
        Assert.Equal(["parent:exit"], _journal);
        Assert.False(EventSystem.Current!.IsPointerOverObject());
    }

    [Fact]
    public void ScrollGoesToTheFirstScrollHandlerAbove()
    {
        DragOnly view = Handler<DragOnly>(_canvas, "view", new Vector2(400, 400));
        Add<Quad>(view, "row", new Vector2(100, 100));
        MoveTo(640, 360);
        // The scroll is only queued here; the next Step hands it to the event system.
        Input.Scroll(new Vector2(0, -2));
        Step();
        Assert.Equal(["view:scroll -2"], _journal);
    }

    [Fact]
    public void PointerRecordFollowsThePointer()
    {
        EventLog item = Handler<EventLog>(_canvas, "item", new Vector2(300, 300));
        MoveTo(640, 360);
        Press();
        MoveTo(660, 350);
        PointerEventData e = item.Last!;
        Assert.Equal(new Vector2(660, 350), e.Position);
        // Delta covers the last move, (660 - 640, 350 - 360), while PressPosition stays where the
        // button went down.
        Assert.Equal(new Vector2(20, -10), e.Delta);
        Assert.Equal(new Vector2(640, 360), e.PressPosition);
        Assert.Same(item.SceneObject, e.PointerPress);
        Assert.Same(item.SceneObject, e.PointerDrag);
        Assert.Same(item.SceneObject, e.PointerCurrentRaycast.SceneObject);
        Assert.True(e.Dragging);
        Assert.Equal(PointerInputModule.MouseLeftId, e.PointerId);
        Assert.Same(EventSystem.Current!.CurrentInputModule, e.CurrentInputModule);
    }

    /// <summary>
    /// Each touch list stands for one frame, so Step must follow every assignment. Enter and down
    /// share the first frame, and the 20 pixel move gives begin and drag together. Unlike the
    /// mouse, a lifted finger stops hovering, hence the final exit.
    /// </summary>
    [Fact]
    public void TouchesDriveTheSamePressDragAndRelease()
    {
        Handler<EventLog>(_canvas, "item", new Vector2(300, 300));
        Input.Touches = [new Touch { FingerId = 0, Position = new Vector2(640, 360), Phase = TouchPhase.Began }];
        Step();
        Input.Touches = [new Touch { FingerId = 0, Position = new Vector2(660, 360), Phase = TouchPhase.Moved }];
        Step();
        Input.Touches = [new Touch { FingerId = 0, Position = new Vector2(660, 360), Phase = TouchPhase.Ended }];
        Step();
        Input.Touches = [];
        Step();
        Assert.Equal(
        [
            "item:enter", "item:down", "item:init", "item:begin", "item:drag",
            "item:up", "item:click", "item:drop", "item:end", "item:exit",
        ], _journal);
    }

    [Fact]
    public void RightButtonPressesAndClicksWithItsOwnRecord()
    {
        ClickOnly button = Handler<ClickOnly>(_canvas, "button", new Vector2(100, 100));
        MoveTo(640, 360);
        Input.MouseDown(1);
        Step();
        Input.MouseUp(1);
        Step();
        Assert.Equal(["button:down", "button:up", "button:click"], _journal);
        Assert.Equal(PointerEventData.InputButton.Right, button.Last!.Button);
        Assert.Equal(PointerInputModule.MouseRightId, button.Last!.PointerId);
    }
}

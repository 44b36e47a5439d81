/*
 * Drives scripted mouse gestures, a frame at a time, through the event system and checks which
 * pointer listeners are called and in what order. Tests register callbacks through
 * UIEventListenerMgr on an image at the screen's centre, then move, press, drag and release with
 * the inherited helpers; the callbacks write names to a journal that is compared at the end. Other
 * tests look at the pressed tint, at registrations changed while callbacks run, and at the
 * registry's own calls. Callbacks have to be registered before the gesture they are to see. Hold
 * times are counted in default frames of 1/30 second.
 */
using System.Numerics;
using Engine;
using Engine.EventSystems;
using Engine.UI;

namespace QxFrame.Tests;

public class PointerListenerTest : PointerInputTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the journal starts empty
    /// without being cleared.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>Writes "drop" for a drag released over its object, so the table shows where drop falls.</summary>
    private sealed class DropRecorder : Behaviour, IDropHandler
    {
        public List<string>? Journal;

        public void OnDrop(PointerEventData eventData) => Journal!.Add("drop");
    }

    /// <summary>
    /// Each call returns a new delegate, so a callback that is to be removed later has to be kept
    /// in a variable.
    /// </summary>
    private PointerEventListener.EventListenerDeleg Note(string name) => (_, _) => _journal.Add(name);

    private SceneObject ElementWithEveryListener()
    {
        SceneObject e = Element();
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, Note("down"));
        UIEventListenerMgr.RegisterEventListener<PointerUpListener>(e, Note("up"));
        UIEventListenerMgr.RegisterEventListener<PointerEnterListener>(e, Note("enter"));
        UIEventListenerMgr.RegisterEventListener<PointerExitListener>(e, Note("exit"));
        UIEventListenerMgr.RegisterEventListener<BeginDragListener>(e, Note("begin"));
        UIEventListenerMgr.RegisterEventListener<DragListener>(e, Note("drag"));
        UIEventListenerMgr.RegisterEventListener<EndDragListener>(e, Note("end"));
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(e, Note("click"));
        UIEventListenerMgr.RegisterEventListener<PointerLongDownListener>(e, Note("long"));
        e.AddComponent<DropRecorder>()!.Journal = _journal;
        return e;
    }

    /// <summary>
    /// Runs of equal entries count as one here. In "release off the element", 15 moves of 8 pixels
    /// pass the drag threshold at 16 and the element's edge, 100 from the centre, at 104; so exit
    /// falls between two drags, and neither drop nor click follows.
    /// </summary>
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "click", ["enter", "down", "up", "click"] },
        { "release off the element", ["enter", "down", "begin", "drag", "exit", "drag", "up", "end"] },
        { "held past the click time", ["enter", "down", "long", "up"] },
        { "drag under the horizontal limit", ["enter", "down", "begin", "drag", "up", "drop", "end", "click"] },
        { "drag over the horizontal limit", ["enter", "down", "begin", "drag", "up", "drop", "end"] },
        { "drag over the vertical limit", ["enter", "down", "begin", "drag", "up", "drop", "end"] },
        { "enter and exit", ["enter", "exit"] },
    };

    // Headless the screen is 1280 × 720: the drag limits are 13.3 pixels across and 10 up, counted from where the drag
    // began, which is the event system's drag threshold (10 pixels) from the press.
    [Theory]
    [MemberData(nameof(Gestures))]
    public void EachGestureCallsItsListenersInTheEventSystemsOrder(string gesture, string[] expected)
    {
        ElementWithEveryListener();
        MoveTo(Centre);
        switch (gesture)
        {
            case "click":
                Press();
                Step(14); // half a second
                Release();
                break;
            case "release off the element":
                Press();
                DragBy(120, 0, 8);
                Release();
                break;
            case "held past the click time":
                Press();
                Step(36); // 1.2 s
                Release();
                break;
            case "drag under the horizontal limit":
                Press();
                DragBy(20, 0); // 10 pixels from where the drag began
                Release();
                break;
            case "drag over the horizontal limit":
                Press();
                // Less the 10 pixels of the threshold this leaves 16, over the 13.3 allowed, so
                // the release gives no click.
                DragBy(26, 0);
                Release();
                break;
            case "drag over the vertical limit":
                Press();
                // Leaves 12 pixels after the threshold, over the vertical limit of 10, though a
                // horizontal drag of that length would still click.
                DragBy(0, 22);
                Release();
                break;
            case "enter and exit":
                MoveTo(Centre + new Vector2(300, 0));
                break;
        }
        // One more frame lets a callback that comes late show up as an extra entry.
        Step();
        // A drag's moves are one entry.
        Assert.Equal(expected, _journal.Where((e, i) => i == 0 || e != _journal[i - 1]));
    }

    [Fact]
    public void TheDragLimitsAreReadAtEveryMoveByEveryListener()
    {
        // The limit is static and outlives this test, so it is put back even when an assertion
        // fails.
        float saved = UIEventListenerMgr.LimitDragLenghtX;
        try
        {
            ElementWithEveryListener();
            // Raised after the listeners were registered: a listener that had copied the limit at
            // registration would lose the click to the 90 pixel drag.
            UIEventListenerMgr.LimitDragLenghtX = 0.5f;
            MoveTo(Centre);
            Press();
            // 15 moves of 6 pixels take half a second, within the click time, and end 10 pixels
            // inside the element's edge, so the drag limit alone decides about the click.
            DragBy(90, 0, 6);
            Release();
            Assert.Contains("click", _journal);
        }
        finally
        {
            UIEventListenerMgr.LimitDragLenghtX = saved;
        }
    }

    [Fact]
    public void ThePressedTintTurnsWhitePastTheClickTimeAndBackAtTheReleaseOnce()
    {
        SceneObject e = Element();
        Button button = e.AddComponent<Button>()!;
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(e, Note("click"));
        float Pressed() => button.Colors.PressedColor.R;

        MoveTo(Centre);
        Press();
        Step(27); // 0.93 s: a release would still count, the button keeps its own pressed colour
        Assert.Equal(0.784f, Pressed(), 3);
        Step(3);
        Assert.Equal(1f, Pressed());
        MoveTo(Centre + new Vector2(300, 0));
        Release();
        // The release sets 0.78, not the 0.784 the button started with; three decimals are enough
        // to tell them apart.
        Assert.Equal(0.78f, Pressed(), 3);
        Step(10); // the press ended with the release, even off the element
        Assert.Equal(0.78f, Pressed(), 3);
        Assert.Empty(_journal);
    }

    [Fact]
    public void ACallbackThatThrowsOrRemovesAnotherLeavesTheRestOfThePassCalled()
    {
        SceneObject e = Element();
        // Assigned only after the first callback is registered. The lambda captures the variable,
        // not its value, so it finds the delegate when a press runs it.
        PointerEventListener.EventListenerDeleg? second = null;
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, (go, _) =>
        {
            _journal.Add("first");
            go.GetComponent<PointerDownListener>()!.RemoveEventCBFunc(second);
            throw new InvalidOperationException("broken callback");
        });
        second = Note("second");
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, second);
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, Note("third"));
        MoveTo(Centre);
        Press();
        // The removed callback is still called in the pass that was under way, and the exception
        // goes to the log instead of ending the pass.
        Assert.Equal(["first", "second", "third"], _journal);
        Assert.Contains(LogLines(), l => l.Contains("broken callback", StringComparison.Ordinal));
        Release();
        Press();
        Assert.Equal(["first", "second", "third", "first", "third"], _journal);
    }

    [Fact]
    public void AListenerRemovedByItsOwnCallbackGoesWhenItsPassEnds()
    {
        SceneObject e = Element();
        PointerDownListener? seen = null;
        PointerEventListener.EventListenerDeleg? once = null;
        once = (go, _) =>
        {
            seen = go.GetComponent<PointerDownListener>();
            seen!.RemoveEventCBFunc(once);
            _journal.Add("once");
            // The old listener has just lost its last callback and goes when the pass ends, so
            // this registration has to land on a new listener, which is first called at the next
            // press.
            UIEventListenerMgr.RegisterEventListener<PointerDownListener>(go, Note("again"));
        };
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, once);
        MoveTo(Centre);
        Press();
        Assert.True(seen!.IsDestroyed);
        PointerDownListener fresh = Assert.Single(e.GetComponents<PointerDownListener>(), l => !l.IsDestroyed);
        Assert.NotSame(seen, fresh);
        Release();
        Press();
        Assert.Equal(["once", "again"], _journal);

        // Outside a pass the last removal destroys the listener within the call.
        fresh.RemoveEventCBFunc(null);
        // Removing null is accepted both before and after the callbacks are gone, and no frame
        // runs before the destruction is checked.
        fresh.RemoveEventALLCBF();
        fresh.RemoveEventCBFunc(null);
        Assert.True(fresh.IsDestroyed);
    }

    [Fact]
    public void TheRegistryReusesEnablesClearsAndRemovesListeners()
    {
        SceneObject e = Element();
        var scroll = new SceneObject("scroll").AddComponent<ScrollRect>();
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(e, Note("a"), scroll);
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(e, Note("b"));
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(e, Note("down"));
        PointerClickListener click = Assert.Single(e.GetComponents<PointerClickListener>());
        Assert.Equal(2, click.EventFuncs.Count);

        UIEventListenerMgr.SetEnableEventListener<PointerClickListener>(e, false);
        Assert.False(click.Enabled);
        // Clearing empties the list but keeps the component, whereas taking away the last callback
        // by removal destroys it.
        UIEventListenerMgr.ClearEventCallBack<PointerClickListener>(e);
        Assert.Empty(click.EventFuncs);
        Assert.False(click.IsDestroyed);

        ClickBehaviour.RegisterEventListener(e, (_, _) => { });
        // Neither this component nor ClickBehaviour is a PointerEventListener, so clearing the
        // listeners leaves both on the object.
        e.AddComponent<PointerDownUpListener>();
        UIEventListenerMgr.ClearAllEventListener(e);
        Assert.Empty(e.GetComponents<PointerEventListener>().Where(l => !l.IsDestroyed));
        Assert.NotNull(e.GetComponent<ClickBehaviour>());
        Assert.NotNull(e.GetComponent<PointerDownUpListener>());

        // Nothing happens for a missing object.
        UIEventListenerMgr.RegisterEventListener<PointerDownListener>(null, Note("x"));
        UIEventListenerMgr.RemoveEventListener<PointerDownListener>(null);
        UIEventListenerMgr.ClearAllEventListener(null);
    }

    [Fact]
    public void AClickListenerPassesItsDragsToItsScrollView()
    {
        var viewObject = new SceneObject("view", typeof(RectTransform));
        viewObject.Transform.SetParent(Canvas.Transform, false);
        ScrollRect view = viewObject.AddComponent<ScrollRect>()!;
        var content = new SceneObject("content", typeof(RectTransform));
        content.Transform.SetParent(viewObject.Transform, false);
        ((RectTransform)content.Transform).SizeDelta = new Vector2(2000, 200);
        view.Content = (RectTransform)content.Transform;
        view.Vertical = false;
        SceneObject e = Element("item", content.Transform.SceneObject.GetComponent<RectTransform>());
        UIEventListenerMgr.RegisterEventListener<PointerClickListener>(e, Note("click"), view);

        MoveTo(Centre);
        Press();
        DragBy(-100, 0);
        Release();
        // The drag begins some 10 pixels after the press, so the list moves less than the mouse's
        // 100; the bound of 50 leaves room for that.
        Assert.True(view.Content.AnchoredPosition.X < -50, "the list did not scroll: " + view.Content.AnchoredPosition);
        Assert.Empty(_journal);
    }
}

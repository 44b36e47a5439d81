/*
 * Checks event delivery at two levels. Some tests call ExecuteEvents directly, to one object or
 * climbing from a leaf to the first object that can handle the event. Others build an event system
 * and drive it with simulated pointer and key input, where Step runs the frames in which that
 * input is handled. Journals of the receiving components then show who was called and in what
 * order. Disabled components, inactive objects, failing handlers and mismatched data are covered
 * as well.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.Events;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.EventSystems;

/// <summary>Delivering one kind of event to one object or up the hierarchy; selection; submit, cancel and move; event triggers.</summary>
public class ExecuteEventsTest : UIEventTest
{
    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    /// <summary>Receives a stored call of an event trigger.</summary>
    public sealed class Counter : Behaviour
    {
        public int Count;

        public void Bump() => Count++;
    }

    /// <summary>
    /// Overrides one handler and still calls the base, without which the entries registered for the
    /// click would not be raised.
    /// </summary>
    private sealed class LoggingTrigger : EventTrigger
    {
        public List<string> Seen = new();

        public override void OnPointerClick(PointerEventData eventData)
        {
            Seen.Add("override");
            base.OnPointerClick(eventData);
        }
    }

    /// <summary>
    /// Three nested objects without any handlers. Tests add receivers where they need them and
    /// leave the leaf bare, so that an event sent there has to climb.
    /// </summary>
    private static (SceneObject Root, SceneObject Mid, SceneObject Leaf) Chain()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid");
        var leaf = new SceneObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        return (root, mid, leaf);
    }

    [Fact]
    public void ExecuteReachesTheObjectItselfOnlyAndHierarchyStopsAtTheFirstHandler()
    {
        var (root, mid, leaf) = Chain();
        var journal = new List<string>();
        // Root and mid share one journal, so a call that wrongly went on to the root would add a
        // second line.
        root.AddComponent<EventLog>().Journal = journal;
        mid.AddComponent<EventLog>().Journal = journal;
        var data = new PointerEventData(null);

        // The leaf has no handler, and Execute does not look at its parents, so it reports false
        // and nothing is written.
        Assert.False(ExecuteEvents.Execute(leaf, data, ExecuteEvents.PointerClickHandler));
        Assert.Empty(journal);
        Assert.Same(mid, ExecuteEvents.ExecuteHierarchy(leaf, data, ExecuteEvents.PointerClickHandler));
        Assert.Equal(["mid:click"], journal);
        Assert.Same(mid, ExecuteEvents.GetEventHandler<IPointerClickHandler>(leaf));
        Assert.Null(ExecuteEvents.GetEventHandler<IPointerClickHandler>(null));

        // A disabled component no longer counts as a handler, so the climb goes past mid and ends
        // at root.
        mid.GetComponent<EventLog>()!.Enabled = false;
        Assert.False(ExecuteEvents.CanHandleEvent<IPointerClickHandler>(mid));
        Assert.Same(root, ExecuteEvents.ExecuteHierarchy(leaf, data, ExecuteEvents.PointerClickHandler));
        // Switching off the root makes the whole chain inactive, so no handler is left and the
        // result is null.
        root.SetActive(false);
        Assert.Null(ExecuteEvents.ExecuteHierarchy(leaf, data, ExecuteEvents.PointerClickHandler));
    }

    private sealed class Dragged : Behaviour, IDragHandler
    {
        public int Drags;

        public void OnDrag(PointerEventData eventData) => Drags++;
    }

    // A drag sends its event to the dragged object every frame: once warm, delivering it allocates nothing.
    [Fact]
    public void DeliveringAnEventToItsHandlersAllocatesNothing()
    {
        var so = new SceneObject("dragged");
        // Two components of the same type sit on one object, so the delivery has to reach both and
        // not stop at the first.
        Dragged a = so.AddComponent<Dragged>(), b = so.AddComponent<Dragged>();
        var data = new PointerEventData(MakeEventSystem());
        // This delivery warms up whatever is set up once; the next one is measured. Together they
        // give two drags for each component.
        Assert.True(ExecuteEvents.Execute(so, data, ExecuteEvents.DragHandler));
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool handled = ExecuteEvents.Execute(so, data, ExecuteEvents.DragHandler);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(handled);
        Assert.Equal((2, 2), (a.Drags, b.Drags));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        var so = new SceneObject("target");
        so.AddComponent<Thrower>();
        var log = so.AddComponent<EventLog>();
        using var capture = new LogCapture();
        // The result is true although one handler threw: the event counts as handled, the
        // exception goes to the log, and the other component still gets its click.
        Assert.True(ExecuteEvents.Execute(so, new PointerEventData(null), ExecuteEvents.PointerClickHandler));
        Assert.Equal(["target:click"], log.Journal);
        Assert.Contains(capture.Messages, m => m.Type == LogType.Exception && m.Message.Contains("boom"));
    }

    [Fact]
    public void PointerHandlersRefuseDataOfTheWrongKind()
    {
        var so = new SceneObject("target");
        so.AddComponent<EventLog>();
        using var capture = new LogCapture();
        // The plain BaseEventData lacks what a pointer handler needs. The refusal appears as a
        // logged exception naming the expected type and is not thrown to the caller.
        ExecuteEvents.Execute(so, new BaseEventData(null), ExecuteEvents.PointerDownHandler);
        Assert.Contains(capture.Messages, m => m.Type == LogType.Exception && m.Message.Contains("PointerEventData"));
    }

    [Fact]
    public void SelectionDeselectsTheOldObjectBeforeSelectingTheNew()
    {
        EventSystem es = MakeEventSystem();
        var journal = new List<string>();
        var a = new SceneObject("a");
        a.AddComponent<EventLog>().Journal = journal;
        var b = new SceneObject("b");
        b.AddComponent<EventLog>().Journal = journal;
        es.SetSelectedObject(a);
        // Selecting the object that is already selected does nothing, so the journal has a single
        // "a:select".
        es.SetSelectedObject(a);
        es.SetSelectedObject(b);
        // Passing null deselects "b" without selecting anything else.
        es.SetSelectedObject(null);
        Assert.Equal(["a:select", "a:deselect", "b:select", "b:deselect"], journal);
        Assert.Null(es.CurrentSelectedObject);
    }

    [Fact]
    public void PressingWhatCannotBeSelectedClearsTheSelection()
    {
        EventSystem es = MakeEventSystem();
        Canvas canvas = MakeCanvas();
        var field = Add<Quad>(canvas, "field", new Vector2(100, 100), new Vector2(-200, 0)).SceneObject.AddComponent<EventLog>();
        // ClickOnly takes the press but has no select handler, so pressing this object counts as
        // pressing something that cannot be selected.
        Add<Quad>(canvas, "plain", new Vector2(100, 100), new Vector2(200, 0)).SceneObject.AddComponent<ClickOnly>();
        Step();
        es.SetSelectedObject(field.SceneObject);
        // The screen centre is (640, 360), and this quad is placed 200 to the right of it, hence
        // 840.
        MoveTo(840, 360);
        Press();
        Release();
        Assert.Null(es.CurrentSelectedObject);
        Assert.Equal(["field:select", "field:deselect"], field.Journal);
    }

    [Fact]
    public void KeysSubmitCancelAndMoveTheSelectedObject()
    {
        EventSystem es = MakeEventSystem();
        var target = new SceneObject("target");
        EventLog log = target.AddComponent<EventLog>();
        var moves = new List<MoveDirection>();
        // A second receiver on the same object, because EventLog writes just "move" and not the
        // direction.
        var listener = target.AddComponent<MoveListener>();
        listener.Moves = moves;
        Step(5);
        es.SetSelectedObject(target);
        // Drops the "select" line written by the call above, so that the journal starts with the
        // keys.
        log.Journal.Clear();

        Input.Tap(KeyCode.Return);
        Step();
        Input.Tap(KeyCode.Escape);
        Step();
        Assert.Equal(["target:submit", "target:cancel"], log.Journal);

        // A held arrow moves once, then repeats after half a second, then ten times a second.
        Input.KeyDown(KeyCode.RightArrow);
        Step(1);
        Assert.Equal([MoveDirection.Right], moves);
        // A step is 1/30 s. These 14 frames after the first move make 0.47 s, still short of the
        // delay; two more make 0.53 s and bring the second move.
        Step(14); // 0.47 s
        Assert.Single(moves);
        Step(2); // past 0.5 s
        Assert.Equal(2, moves.Count);
        Step(3); // 0.1 s later
        Assert.Equal(3, moves.Count);
        Input.KeyUp(KeyCode.RightArrow);
        Input.KeyDown(KeyCode.UpArrow);
        // A new direction moves at once and does not wait for the repeat time of the arrow held
        // before.
        Step();
        Assert.Equal(MoveDirection.Up, moves[^1]);
    }

    private sealed class MoveListener : Behaviour, IMoveHandler
    {
        public List<MoveDirection> Moves = new();

        public void OnMove(AxisEventData eventData) => Moves.Add(eventData.MoveDir);
    }

    [Fact]
    public void FirstSelectedObjectIsSelectedWhenTheEventSystemStarts()
    {
        var target = new SceneObject("target");
        EventLog log = target.AddComponent<EventLog>();
        var so = new SceneObject("EventSystem");
        // The object is kept inactive while it is set up, so that the event system starts with
        // FirstSelectedObject already filled in. Started earlier, it would find nothing to select.
        so.SetActive(false);
        EventSystem es = so.AddComponent<EventSystem>();
        so.AddComponent<StandaloneInputModule>();
        es.FirstSelectedObject = target;
        so.SetActive(true);
        Step();
        Assert.Same(target, es.CurrentSelectedObject);
        Assert.Equal(["target:select"], log.Journal);
    }

    [Fact]
    public void EventTriggerRaisesTheEntriesOfEachKindAndSubclassesCanExtendIt()
    {
        MakeEventSystem();
        Canvas canvas = MakeCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(100, 100));
        LoggingTrigger trigger = q.SceneObject.AddComponent<LoggingTrigger>();
        var seen = new List<string>();
        trigger.AddEntry(EventTriggerType.PointerDown, d => seen.Add("down " + ((PointerEventData)d).Position.X));
        trigger.AddEntry(EventTriggerType.PointerClick, _ => seen.Add("click 1"));
        // Two entries for the same kind are both raised, in the order they were added.
        trigger.AddEntry(EventTriggerType.PointerClick, _ => seen.Add("click 2"));
        trigger.AddEntry(EventTriggerType.BeginDrag, _ => seen.Add("begin"));
        MoveTo(640, 360);
        Press();
        Release();
        // "begin" is missing because the pointer did not move between press and release, so no
        // drag started.
        Assert.Equal(["down 640", "click 1", "click 2"], seen);
        // The override runs once for the click, however many entries that click then raises.
        Assert.Equal(["override"], trigger.Seen);
    }

    [Fact]
    public void StoredCallsOfTriggersFollowCopiesOfTheirTree()
    {
        var root = new SceneObject("root");
        Counter counter = root.AddComponent<Counter>();
        EventTrigger trigger = root.AddComponent<EventTrigger>();
        var entry = new EventTrigger.Entry { EventId = EventTriggerType.Submit };
        // The target lies inside the tree that is copied below, so the copy's stored call must
        // point to the copied Counter. If it kept the old reference, the original's count would
        // rise instead.
        entry.Callback.AddPersistentListener(counter, nameof(Counter.Bump));
        trigger.Triggers.Add(entry);

        SceneObject copy = EngineObject.Instantiate(root);
        ExecuteEvents.Execute(copy, new BaseEventData(null), ExecuteEvents.SubmitHandler);
        Assert.Equal(0, counter.Count);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
    }
}

/*
 * Tests opening and closing the debug canvas, by tapping its switch area or by calling doSwitch,
 * and the handlers that fill it at each opening. MakeCanvas wires a minimal canvas, and Probe's
 * methods serve as handlers that write to a shared journal, from which the tests read order and
 * count. Handlers are registered statically, so Dispose clears those owned by Probe.
 */
using Engine;
using Engine.UI;
using QxFrame.Extensions.GameDebug;

namespace QxFrame.Tests;

/// <summary>The debug canvas's hidden switch and its open handlers.</summary>
public class DebugCanvasTest : PointerInputTest
{
    private readonly List<string> _journal = new();

    /// <summary>The owner of this test's handlers, so they can be cleared by its type.</summary>
    private sealed class Probe(List<string> journal)
    {
        public void First(DebugCanvas canvas)
        {
            journal.Add("first");
            canvas.AddDebugToggle("Top", true, on => journal.Add("top " + on));
        }

        /// <summary>
        /// The path has one part more than menu and item; the test expects an item "B" inside
        /// "Menu".
        /// </summary>
        public void Second(DebugCanvas canvas)
        {
            journal.Add("second");
            canvas.AddDebugToggle("Menu/B/dropped", false, _ => { });
        }

        public void Late(DebugCanvas canvas) => journal.Add("late");

        public void Throw(DebugCanvas canvas) => throw new InvalidOperationException("handler failed");
    }

    private (DebugCanvas Canvas, Transform Items) MakeCanvas()
    {
        SceneObject so = Element("DebugCanvas");
        var items = new SceneObject("items", typeof(RectTransform));
        items.Transform.SetParent(so.Transform, false);
        SceneObject area = Element("switch", so.GetComponent<Image>());
        // The object is inactive while the component is added and its fields are set, so the
        // canvas first wakes up with its container and switch in place.
        so.SetActive(false);
        DebugCanvas canvas = so.AddComponent<DebugCanvas>();
        canvas.itemsContainer = (RectTransform)items.Transform;
        canvas.click_switch = area.AddComponent<NoBlockClickHandler>();
        so.SetActive(true);
        return (canvas, items.Transform);
    }

    public override void Dispose()
    {
        DebugCanvas.ClearHandlers(typeof(Probe));
        base.Dispose();
    }

    /// <summary>
    /// Follows the panel through repeated openings and closings: handlers run only when it opens,
    /// in the order of registration, and the items are made anew each time.
    /// </summary>
    [Fact]
    public void ATapOnTheSwitchOpensThePanelAndEveryOpeningRunsTheHandlersInOrder()
    {
        var probe = new Probe(_journal);
        DebugCanvas.addOpenHandler(probe.First);
        DebugCanvas.addOpenHandler(probe.Second);
        // Registered a second time on purpose: duplicates are kept and run twice.
        DebugCanvas.addOpenHandler(probe.First);
        (DebugCanvas canvas, Transform items) = MakeCanvas();
        Step();
        Assert.False(items.SceneObject.ActiveSelf);
        Assert.Empty(_journal);

        MoveTo(Centre);
        Press();
        Release();
        Assert.True(canvas.IsOpen);
        Assert.True(items.SceneObject.ActiveSelf);
        Assert.Equal(["first", "second", "first"], _journal);
        Toggle top = items.Find("Top")!.SceneObject.GetComponent<Toggle>()!;
        Assert.True(top.IsOn); // set before the action was attached
        Assert.NotNull(items.Find("Menu/itemsContainer/B"));
        top.IsOn = false;
        Assert.Equal("top False", _journal[^1]);

        // Added while the panel is open, it must wait for the next opening and then come last.
        DebugCanvas.addOpenHandler(probe.Late); // first runs at the next opening
        Press();
        Release();
        Assert.False(canvas.IsOpen);
        Assert.False(EngineObject.IsAlive(top));
        Assert.Null(items.Find("Menu"));

        _journal.Clear();
        canvas.doSwitch();
        // Lines written by the toggle itself are filtered out, leaving only the handlers' own
        // entries to compare.
        Assert.Equal(["first", "second", "first", "late"], _journal.Where(e => !e.StartsWith("top", StringComparison.Ordinal)));

        DebugCanvas.ClearHandlers(typeof(Probe));
        _journal.Clear();
        // The panel is open here, so the first call closes it and the second opens it again, now
        // with no handler of Probe left.
        canvas.doSwitch();
        canvas.doSwitch();
        Assert.Empty(_journal);
    }

    /// <summary>
    /// The exception passes out of doSwitch and the handler after the throwing one does not run, so
    /// "late" appears once although it is registered twice.
    /// </summary>
    [Fact]
    public void AHandlerThatThrowsEndsTheOpeningAndReachesTheCaller()
    {
        var probe = new Probe(_journal);
        DebugCanvas.addOpenHandler(probe.Late);
        DebugCanvas.addOpenHandler(probe.Throw);
        DebugCanvas.addOpenHandler(probe.Late);
        (DebugCanvas canvas, _) = MakeCanvas();
        Step();
        Assert.Throws<InvalidOperationException>(canvas.doSwitch);
        Assert.Equal(["late"], _journal);
        DebugCanvas.addOpenHandler(probe.Late); // the lock was released
    }
}

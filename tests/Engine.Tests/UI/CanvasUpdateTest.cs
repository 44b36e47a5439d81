/*
 * Checks in which order a canvas update handles its queued elements, by having small components
 * and probes write every call they receive into one shared journal. A test builds a canvas with
 * the UITestKit helpers, marks or registers elements, and calls Step to run a frame. It then
 * compares the whole journal, so a missing, extra or misplaced call fails. Clearing the journal
 * and stepping again shows that the queues were emptied. The last test counts drawn vertices and
 * logged exceptions instead.
 */
using System.Numerics;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>The canvas update's queues: layout before graphics, parents before children, once per update.</summary>
public class CanvasUpdateTest : HeadlessTest
{
    /// <summary>
    /// Static so that the nested classes, which hold no reference to the test, can write to it.
    /// </summary>
    private static readonly List<string> s_journal = new();

    /// <summary>Reports a preferred height and logs its calculations.</summary>
    private sealed class Element : Behaviour, ILayoutElement
    {
        public float Height = 30;

        /// <summary>
        /// Only the horizontal pass is logged, so one calculation of an element leaves one entry.
        /// </summary>
        public void CalculateLayoutInputHorizontal() => s_journal.Add(SceneObject.Name + ":input");
        public void CalculateLayoutInputVertical() { }
        public float MinWidth => -1;
        public float PreferredWidth => -1;
        public float FlexibleWidth => -1;
        public float MinHeight => -1;
        public float PreferredHeight => Height;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
    }

    /// <summary>Stacks its children from the top, each as tall as it prefers, and grows to hold them.</summary>
    private sealed class Stack : Behaviour, ILayoutGroup
    {
        public void SetLayoutHorizontal() => s_journal.Add(SceneObject.Name + ":layout");

        public void SetLayoutVertical()
        {
            // Running distance from the top edge. With heights 30 and 50 the children land at 0
            // and -30, and y ends at 80, which becomes the stack's own height.
            float y = 0;
            foreach (Transform child in Transform)
            {
                var rt = (RectTransform)child;
                float h = LayoutUtility.GetPreferredHeight(rt);
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
                rt.Pivot = new Vector2(0.5f, 1f);
                rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
                rt.AnchoredPosition = new Vector2(0, -y);
                y += h;
            }
            var own = (RectTransform)Transform;
            own.SizeDelta = new Vector2(own.SizeDelta.X, y);
        }
    }

    /// <summary>
    /// xUnit creates a new instance for each test, but the static journal outlives it, so it must
    /// be emptied here.
    /// </summary>
    public CanvasUpdateTest() => s_journal.Clear();

    [Fact]
    public void LayoutRunsBeforeGraphicsAndResizedGraphicsRebuildInTheSameUpdate()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform list = Rect(canvas, "list", new Vector2(100, 0));
        list.SceneObject.AddComponent<Stack>();
        Quad a = Add<Quad>(list, "a", new Vector2(100, 10));
        a.SceneObject.AddComponent<Element>();
        Quad b = Add<Quad>(list, "b", new Vector2(100, 10));
        b.SceneObject.AddComponent<Element>().Height = 50;
        Step();

        // Children report their input before the parent places them, because the parent reads
        // their preferred heights.
        Assert.Equal(["a:input", "b:input", "list:layout"], s_journal);
        Assert.Equal(80, list.Rect.Height);
        // The pivot is at the top centre, so a 100 × 50 rectangle runs from -50 to 50 across and
        // from -50 to 0 upwards.
        Assert.Equal(new Rect(-50, -50, 100, 50), b.RectTransform.Rect);
        // b was laid out and rebuilt in one update: its mesh has the laid-out height.
        Assert.Equal(50, b.CanvasRenderer.GetVertex(1).Position.Y - b.CanvasRenderer.GetVertex(0).Position.Y);

        s_journal.Clear();
        Step();
        Assert.Empty(s_journal);
        // Two requests in one frame must collapse into a single layout pass. Dirtying b also
        // recalculates a, since the rebuild starts at the list that holds both.
        b.SetLayoutDirty();
        b.SetLayoutDirty();
        Step();
        Assert.Equal(["a:input", "b:input", "list:layout"], s_journal);
    }

    private sealed class Probe(string name, Transform t) : ICanvasElement
    {
        /// <summary>
        /// The probes differ in the depth of this transform, which decides their order within a
        /// stage.
        /// </summary>
        public Transform Transform => t;
        public bool IsDestroyed => t.IsDestroyed;

        public void Rebuild(CanvasUpdate executing) => s_journal.Add(name + ":" + executing);

        public void LayoutComplete() => s_journal.Add(name + ":layout done");

        public void GraphicUpdateComplete() => s_journal.Add(name + ":graphic done");
    }

    [Fact]
    public void QueuedElementsRebuildShallowestFirstThroughEachStageOnce()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform outer = Rect(canvas, "outer", Vector2.One);
        RectTransform inner = Rect(outer, "inner", Vector2.One);
        var deep = new Probe("deep", inner);
        var shallow = new Probe("shallow", outer);
        // The Try variant returns whether the element was added; false means it was already
        // queued.
        Assert.True(CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(deep));
        Assert.False(CanvasUpdateRegistry.TryRegisterCanvasElementForLayoutRebuild(deep));
        // Registered after deep although it is higher in the hierarchy, so running first can only
        // come from sorting by depth.
        CanvasUpdateRegistry.RegisterCanvasElementForLayoutRebuild(shallow);
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(deep);
        var dropped = new Probe("dropped", outer);
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(dropped);
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(dropped);
        Step();
        // All elements finish one stage before the next stage begins. Shallow was queued for
        // layout only, so it has no graphic entries, and dropped left the queue before the update.
        Assert.Equal(
        [
            "shallow:Prelayout", "deep:Prelayout", "shallow:Layout", "deep:Layout", "shallow:PostLayout", "deep:PostLayout",
            "shallow:layout done", "deep:layout done",
            "deep:PreRender", "deep:LatePreRender", "deep:graphic done",
        ], s_journal);
        s_journal.Clear();
        Step();
        Assert.Empty(s_journal);
    }

    private sealed class Broken : MaskableGraphic
    {
        protected override void OnPopulateMesh(VertexHelper vh) => throw new InvalidOperationException("broken mesh");
    }

    [Fact]
    public void AGraphicWhoseMeshFailsIsReportedOnceAndTheRestOfItsCanvasStillDraws()
    {
        using var log = new LogCapture();
        Canvas canvas = OverlayCanvas();
        Add<Quad>(canvas, "before", new Vector2(10, 10));
        Add<Broken>(canvas, "broken", new Vector2(10, 10));
        Add<Quad>(canvas, "after", new Vector2(10, 10));
        // Three frames, so a failed graphic that stayed queued would throw and be logged again.
        Step(3);
        // Two healthy quads of 4 vertices each make 8; the broken one adds none.
        Assert.Equal(8, Player.OverlayDraws().Sum(d => d.Vertices.Length));
        Assert.Single(log.OfType(LogType.Exception));
    }
}

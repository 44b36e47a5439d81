/*
 * Checks two debugging aids: one that blinks a canvas when its content moves, and one that swaps
 * renderers' materials for overdraw copies. The canvas test moves an element, steps frames and
 * reads each canvas's opacity; the material test compares the copies directly and then through
 * apply and revert. The canvas check is static, so Dispose turns it off even when a test fails
 * midway.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using static QxFrame.Tests.DebugFixtures;

namespace QxFrame.Tests;

/// <summary>The canvas rebuild check and the overdraw view's materials.</summary>
public class CanvasCheckerTest : FrameworkTest
{
    public override void Dispose()
    {
        CanvasChecker.disableCanvasCheck();
        base.Dispose();
    }

    /// <summary>
    /// A canvas without a group counts as fully opaque, so the value can be read before and after
    /// the check adds its groups.
    /// </summary>
    private static float Alpha(Canvas canvas) => canvas.GetComponent<CanvasGroup>()?.Alpha ?? 1;

    [Fact]
    public void MovingOneElementBlinksOnlyItsCanvasOverFiveFrames()
    {
        SceneObject moving = Ui("moving", null, 400, 300);
        Canvas a = moving.AddComponent<Canvas>();
        SceneObject element = Ui("element", moving.Transform);
        element.AddComponent<Image>();
        SceneObject still = Ui("still", null, 400, 300);
        Canvas b = still.AddComponent<Canvas>();
        Ui("element", still.Transform).AddComponent<Image>();
        SceneObject panel = Ui("panel");
        Canvas own = panel.AddComponent<Canvas>();
        CanvasChecker.disableCanvasCheck(); // without a check: nothing
        Step();

        // Of the three canvases only two get a tester image: the one passed in is left out of the
        // check.
        CanvasChecker.enableCanvasCheck(own);
        Assert.Equal(2, CanvasChecker.testerImages!.Count);
        Assert.Null(own.GetComponent<CanvasChecker.CanvasTesterImage>());
        Step(8); // the elements' first draw blinks nothing: only moves count once drawn
        Assert.Equal((1f, 1f), (Alpha(a), Alpha(b)));

        element.Transform.LocalPosition = new Vector3(10, 0, 0);
        // This frame takes in the move; the readings start with the one after it.
        Step();
        var seen = new List<(float, float)>();
        for (int i = 0; i < 6; i++)
        {
            Step();
            seen.Add((Alpha(a), Alpha(b)));
        }
        // Canvas a vanishes in the second and fourth reading and is back for good from the fifth,
        // while b stays visible throughout.
        Assert.Equal([(1f, 1f), (0f, 1f), (1f, 1f), (0f, 1f), (1f, 1f), (1f, 1f)], seen);

        // Switching off mid-blink takes the tester images and the groups they added.
        element.Transform.LocalPosition = new Vector3(20, 0, 0);
        // Three frames after a move is the first hidden one, as the readings above show, so the
        // check is switched off while the canvas is invisible.
        Step(3);
        CanvasChecker.disableCanvasCheck();
        Step(2);
        Assert.Null(a.GetComponent<CanvasGroup>());
        Assert.Null(a.GetComponent<Graphic>());
        Assert.Null(CanvasChecker.testerImages);
    }

    /// <summary>
    /// Asks for copies of materials with equal and different render queues, then applies and
    /// reverts them on a cube whose second material slot is empty.
    /// </summary>
    [Fact]
    public void OverdrawCopiesAreSharedPerRenderQueueAndEmptySlotsStayEmpty()
    {
        SceneObject holder = Ui("item");
        ProfilerItemOverdrawChecker checker = holder.AddComponent<ProfilerItemOverdrawChecker>();
        var opaque = new Material(Shader.Find(BuiltinShaders.UnlitColor)!);
        var alsoOpaque = new Material(Shader.Find(BuiltinShaders.UnlitTexture)!);
        var transparent = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { RenderQueue = Shader.QueueTransparent };
        Material copy = checker.getOverdrawMat(opaque);
        // Different shaders, yet one copy: only the render queue decides which copy is handed out.
        Assert.Same(copy, checker.getOverdrawMat(alsoOpaque));
        Assert.NotSame(copy, checker.getOverdrawMat(transparent));
        Assert.Equal(Shader.QueueTransparent, checker.getOverdrawMat(transparent).RenderQueue);
        Assert.Equal(opaque.Shader.RenderQueue, copy.RenderQueue); // filed under the shader's queue

        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        MeshRenderer r = cube.GetComponent<MeshRenderer>()!;
        r.SharedMaterials = [opaque, null];
        Assert.Equal(1, checker.ApplySettings());
        Assert.Null(r.SharedMaterials[1]);
        checker.RevertSettings();
        // Reverting brings back the very same material objects and the empty slot.
        Assert.Equal([opaque, null], r.SharedMaterials);

        // Destroyed with the item, the copies are never handed out again.
        EngineObject.Destroy(holder);
        Step();
        Assert.True(copy.IsDestroyed);
        Assert.False(checker.getOverdrawMat(opaque).IsDestroyed);
    }
}

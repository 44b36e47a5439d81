/*
 * Checks the stencil states, colour masks and clip rectangles found in the recorded render
 * commands after a frame. Tests build a small hierarchy of quads with Mask or RectMask2D
 * components, call Step to run the frame, and look commands up by the name of the object that
 * issued them. A stencil mask is drawn twice, before its children to set its bit and after them to
 * clear it, so draw order is part of what is checked. Rectangle masks issue no draws of their own
 * in these tests and show only in their children's clip and cull state.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>Stencil masks and clipping rectangles as the canvas hands them to the renderer.</summary>
public class MaskTest : HeadlessTest
{
    /// <summary>
    /// The mask sits on the same object as the quad, whose graphic gives it its shape; showGraphic
    /// decides whether that shape is also visible in colour.
    /// </summary>
    private static Quad Masked(Component parent, string name, Vector2 size, bool showGraphic = true)
    {
        Quad q = Add<Quad>(parent, name, size);
        q.SceneObject.AddComponent<Mask>().ShowMaskGraphic = showGraphic;
        return q;
    }

    /// <summary>
    /// Single throws unless exactly one command matches, so this suits ordinary graphics; a mask
    /// issues two and needs DrawsOf, which keeps them in draw order.
    /// </summary>
    private RenderCommand DrawOf(string name) => Player.OverlayDraws().Single(d => d.SourceName == name);

    private RenderCommand[] DrawsOf(string name) => Player.OverlayDraws().Where(d => d.SourceName == name).ToArray();

    [Fact]
    public void MaskWritesItsBitDrawsItsChildrenInsideItAndClearsItAfterwards()
    {
        Canvas canvas = OverlayCanvas();
        Quad mask = Masked(canvas, "mask", new Vector2(100, 100));
        Add<Quad>(mask, "inside", new Vector2(300, 300));
        Add<Quad>(canvas, "after", new Vector2(300, 300));
        Step();

        RenderCommand[] draws = Player.OverlayDraws();
        Assert.Equal(["mask", "inside", "mask", "after"], draws.Select(d => d.SourceName));
        StencilState push = draws[0].State.Stencil, child = draws[1].State.Stencil, pop = draws[2].State.Stencil;
        // With a read mask of 0 both sides of the comparison are 0, so Equal passes everywhere,
        // and Replace stores reference 1 through write mask 1. The child then reads bit 0 and
        // passes only where it is set, with write mask 0 so that it changes nothing.
        Assert.Equal(new StencilState(true, 1, 0, 1, CompareFunction.Equal, StencilOp.Replace), push);
        Assert.Equal(ColorWriteMask.All, draws[0].State.ColorMask);
        Assert.Equal(new StencilState(true, 1, 1, 0, CompareFunction.Equal), child);
        Assert.Equal(new StencilState(true, 0, 0, 1, CompareFunction.Always, StencilOp.Zero), pop);
        // The closing draw exists only to zero the bit. With colour writes on, it would paint the
        // mask's quad over its own children.
        Assert.Equal(ColorWriteMask.None, draws[2].State.ColorMask);
        Assert.False(draws[3].State.Stencil.Enabled);
    }

    [Fact]
    public void NestedMasksTestEveryBitAbove()
    {
        Canvas canvas = OverlayCanvas();
        Quad outer = Masked(canvas, "outer", new Vector2(100, 100));
        Quad inner = Masked(outer, "inner", new Vector2(50, 50), showGraphic: false);
        Add<Quad>(inner, "deep", new Vector2(300, 300));
        Step();

        RenderCommand[] innerDraws = DrawsOf("inner");
        // Inner push: inside the outer mask (bit 0), writes bit 1; not shown.
        Assert.Equal(new StencilState(true, 3, 1, 2, CompareFunction.Equal, StencilOp.Replace), innerDraws[0].State.Stencil);
        Assert.Equal(ColorWriteMask.None, innerDraws[0].State.ColorMask);
        // Reference 3 under read mask 3 requires both bits, so the quad shows only where outer and
        // inner overlap.
        Assert.Equal(new StencilState(true, 3, 3, 0, CompareFunction.Equal), DrawOf("deep").State.Stencil);
        // Write mask 2 limits the clearing to bit 1. Bit 0 belongs to the outer mask and has to
        // survive for anything drawn inside it later.
        Assert.Equal(new StencilState(true, 0, 0, 2, CompareFunction.Always, StencilOp.Zero), innerDraws[1].State.Stencil);
    }

    [Fact]
    public void GraphicsThatAreNotMaskableIgnoreMasksAndClipping()
    {
        Canvas canvas = OverlayCanvas();
        Quad mask = Masked(canvas, "mask", new Vector2(100, 100));
        // Both kinds of mask sit on one parent, so the single Maskable switch has to turn off the
        // stencil test and the clip together.
        mask.SceneObject.AddComponent<RectMask2D>();
        Quad free = Add<Quad>(mask, "free", new Vector2(300, 300));
        free.Maskable = false;
        Step();
        RenderCommand d = DrawOf("free");
        Assert.False(d.State.Stencil.Enabled);
        Assert.Null(d.State.Clip);
    }

    [Fact]
    public void RectMaskClipsToItsScreenRectangleAndNestedOnesIntersect()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform view = Rect(canvas, "view", new Vector2(200, 100));
        RectMask2D clip = view.SceneObject.AddComponent<RectMask2D>();
        Add<Quad>(view, "row", new Vector2(100, 50));
        RectTransform inner = Rect(view, "inner", new Vector2(100, 300), new Vector2(100, 0));
        inner.SceneObject.AddComponent<RectMask2D>();
        // The cell is centred at x 700 and spans 650 to 750, so it crosses the inner mask's left
        // edge and the view's right edge, yet stays partly visible and is not culled.
        Add<Quad>(inner, "cell", new Vector2(100, 50), new Vector2(-40, 0));
        Step();

        // The view covers x 540 … 740, y 310 … 410 on the 1280×720 screen.
        Assert.Equal(new Rect(540, 310, 200, 100), DrawOf("row").State.Clip);
        // The inner one spans x 690 … 790; together x 690 … 740.
        Assert.Equal(Rect.MinMax(690, 310, 740, 410), DrawOf("cell").State.Clip);

        // The padding moves the edges inwards in the order left, bottom, right, top: 540 + 10, 310
        // + 20, 740 − 30 and 410 − 40.
        clip.Padding = new Vector4(10, 20, 30, 40);
        Step();
        Assert.Equal(Rect.MinMax(550, 330, 710, 370), DrawOf("row").State.Clip);
    }

    [Fact]
    public void GraphicsWhollyOutsideAClippingRectangleAreCulledAndRebuiltWhenTheyReturn()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform view = Rect(canvas, "view", new Vector2(200, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        Quad row = Add<Quad>(view, "row", new Vector2(100, 50), new Vector2(0, 300));
        var states = new List<bool>();
        // Listening starts before the first frame so that the initial change to culled is recorded
        // too.
        row.OnCullStateChanged.AddListener(states.Add);
        Step();
        Assert.Empty(Player.OverlayDraws());
        Assert.True(row.CanvasRenderer.Cull);
        Assert.Equal([true], states);

        // Culled before its mesh was built, and not built while out of view.
        Assert.Equal(0, row.CanvasRenderer.VertexCount);
        // A colour change alone must not build a mesh while the row is out of view; the red has to
        // appear once the row returns.
        row.Color = Color.Red;
        Step();
        Assert.Equal(0, row.CanvasRenderer.VertexCount);

        // The row now spans 35 to 85 above the view's centre, and the view ends at 50, so a strip
        // of 15 units is visible.
        row.RectTransform.AnchoredPosition = new Vector2(0, 60); // overlaps the top edge
        Step();
        RenderCommand d = DrawOf("row");
        Assert.Equal(new Color32(255, 0, 0, 255), d.Vertices[0].Color);
        Assert.False(row.CanvasRenderer.Cull);
        // The second frame, in which the row stayed culled, added no entry: listeners hear
        // changes, not states.
        Assert.Equal([true, false], states);
    }

    [Fact]
    public void CameraCanvasClipsInTheCamerasPixels()
    {
        var camObj = new SceneObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        // The offset view tells the two pixel spaces apart: measured against the whole window, the
        // clip would start at x 540 instead of 860.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1); // the right half of the window
        Canvas canvas = OverlayCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        RectTransform view = Rect(canvas, "view", new Vector2(200, 100));
        view.SceneObject.AddComponent<RectMask2D>();
        Add<Quad>(view, "row", new Vector2(100, 50));
        Step();
        RenderCommand d = Player.Recorder().DrawsOf("cam").Single();
        Rect clip = d.State.Clip!.Value;
        // The camera's view is 640×720 starting at x 640; the view rectangle sits at its centre.
        Assert.Equal(860, clip.X, 2);
        Assert.Equal(310, clip.Y, 2);
        Assert.Equal(200, clip.Width, 2);
        Assert.Equal(100, clip.Height, 2);
    }
}

/*
 * Checks what canvases pass to the renderer by building small scenes, stepping frames and reading
 * back the recorded draw commands. Typically a test makes a canvas and graphics with the helpers
 * of UITestKit, changes some state, then calls Step before it reads Player.OverlayDraws or a
 * camera's recorded draws, because the geometry comes from the canvas update and not from the
 * property setters. Counted separates a mesh rebuild from an update that only moves or tints
 * existing vertices. QuadColours reduces the overlay to one colour per quad, so colours can serve
 * as labels for draw order and visibility.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>What canvases hand the renderer: order, batches, colours, units and cameras; and when graphics rebuild.</summary>
public class CanvasDrawTest : HeadlessTest
{
    /// <summary>Counts its mesh builds.</summary>
    private sealed class Counted : MaskableGraphic
    {
        /// <summary>
        /// Goes up by one per OnPopulateMesh call; comparing it before and after a Step shows
        /// whether the mesh was rebuilt.
        /// </summary>
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            // The base call supplies the vertices. Without it the graphic would be counted but
            // leave no quad for QuadColours to read.
            base.OnPopulateMesh(vh);
        }
    }

    private static Texture2D Texture(string name) => new(4, 4) { Name = name };

    /// <summary>The colours of the first vertex of every quad drawn in the overlay, in drawing order.</summary>
    private Color32[] QuadColours() => Player.OverlayDraws().SelectMany(d => d.Vertices.Where((_, i) => i % 4 == 0)).Select(v => v.Color).ToArray();

    [Fact]
    public void OverlayCanvasDrawsItsGraphicsInScreenPixels()
    {
        Canvas canvas = OverlayCanvas();
        // The offset (10, 20) is measured from the canvas centre, as anchors and pivot sit in the
        // middle: x runs from 640 + 10 - 50 = 600 to 700, and y from 360 + 20 - 25 = 355 to 405.
        Quad q = Add<Quad>(canvas, "q", new Vector2(100, 50), new Vector2(10, 20));
        q.Color = Color.Red;
        Step();
        RenderCommand[] draws = Player.OverlayDraws();
        Assert.Single(draws);
        QuadVertex[] v = draws[0].Vertices;
        Assert.Equal(4, v.Length);
        // 1280×720 screen: the centre is (640, 360); the quad is 100×50 around (650, 380), corners LL, UL, UR, LR.
        Assert.Equal(new Vector3(600, 355, 0), v[0].Position);
        Assert.Equal(new Vector3(600, 405, 0), v[1].Position);
        Assert.Equal(new Vector3(700, 405, 0), v[2].Position);
        Assert.Equal(new Vector3(700, 355, 0), v[3].Position);
        // Corner 0 is the lower left and corner 2 the upper right, so these two checks pin the
        // direction of both texture axes.
        Assert.Equal(new Vector2(0, 0), v[0].Uv);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].Color);
        Assert.Same(BuiltinMaterials.UIDefault, draws[0].Material);
        Assert.Equal("q", draws[0].SourceName);
    }

    [Fact]
    public void GraphicsDrawInHierarchyOrderAndBatchWhileMaterialAndTextureStayTheSame()
    {
        Canvas canvas = OverlayCanvas();
        Quad a = Add<Quad>(canvas, "a", new Vector2(10, 10));
        Quad b = Add<Quad>(canvas, "b", new Vector2(10, 10));
        // Made after b but parented to a, so the expected order can only come from the hierarchy
        // and not from the order of creation.
        Quad a1 = Add<Quad>(a, "a1", new Vector2(10, 10));
        // The red bytes 1, 2 and 3 are labels: they differ by one step, stay exact as bytes, and
        // let the merged draw be read back quad by quad.
        a.Color = new Color32(1, 0, 0, 255);
        a1.Color = new Color32(2, 0, 0, 255);
        b.Color = new Color32(3, 0, 0, 255);
        Step();
        // Parent, its child, then the next sibling: all in one draw.
        Assert.Single(Player.OverlayDraws());
        Assert.Equal(new byte[] { 1, 2, 3 }, QuadColours().Select(c => c.R));
        Assert.Equal([0, 1, 2], new[] { a.Depth, a1.Depth, b.Depth });

        // Only the sibling order changes here. The next update must notice it and put b ahead of
        // a, with a1 still following its parent.
        b.Transform.SetAsFirstSibling();
        Step();
        Assert.Equal(new byte[] { 3, 1, 2 }, QuadColours().Select(c => c.R));
    }

    [Fact]
    public void ATextureOrMaterialChangeStartsANewDraw()
    {
        Canvas canvas = OverlayCanvas();
        RawImage a = Add<RawImage>(canvas, "a", new Vector2(10, 10));
        RawImage b = Add<RawImage>(canvas, "b", new Vector2(10, 10));
        RawImage c = Add<RawImage>(canvas, "c", new Vector2(10, 10));
        Texture2D t1 = Texture("t1"), t2 = Texture("t2");
        a.Texture = t1;
        b.Texture = t1;
        c.Texture = t2;
        // a and b share a texture and merge into one draw of 2 × 4 = 8 vertices; c has another
        // texture and so opens the second draw.
        Step();
        RenderCommand[] draws = Player.OverlayDraws();
        Assert.Equal(2, draws.Length);
        Assert.Same(t1, draws[0].Texture);
        Assert.Equal(8, draws[0].Vertices.Length);
        Assert.Same(t2, draws[1].Texture);

        c.Texture = t1;
        // All three textures are now equal, but b has its own material instance. It uses a shader
        // of the same name, yet still breaks the batch. a and c match each other but may not merge
        // across b, as that would change the drawing order, so the count is 3.
        b.Material = new Material(Shader.Find(BuiltinShaders.UIDefault)!);
        Step();
        Assert.Equal(3, Player.OverlayDraws().Length);
    }

    [Fact]
    public void RendererColourAndGroupAlphasMultiplyTheVertexColourWithoutARebuild()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform panel = Rect(canvas, "panel", new Vector2(200, 200));
        CanvasGroup outer = panel.SceneObject.AddComponent<CanvasGroup>();
        RectTransform inner = Rect(panel, "inner", new Vector2(100, 100));
        CanvasGroup innerGroup = inner.SceneObject.AddComponent<CanvasGroup>();
        Counted g = Add<Counted>(inner, "g", new Vector2(50, 50));
        // Green is halved here in the vertex colour and red is halved later in the renderer
        // colour, so the result shows that both factors are applied.
        g.Color = new Color(1f, 0.5f, 1f, 1f);
        Step();
        Assert.Equal(1, g.Builds);

        // The renderer colour and the two group alphas are changed together after the first build.
        // The build count must stay at 1, so the tint has to be applied to the finished mesh.
        g.CanvasRenderer.SetColor(new Color(0.5f, 1f, 1f, 1f));
        outer.Alpha = 0.5f;
        innerGroup.Alpha = 0.5f;
        Step();
        Assert.Equal(1, g.Builds);
        // Red is 1 × 0.5 and green 0.5 × 1, both 128 as bytes; blue stays 255. Alpha is 1 × 0.5 ×
        // 0.5 = 0.25, which is 63.75 and rounds to 64.
        Assert.Equal(new Color32(128, 128, 255, 64), QuadColours()[0]);
        Assert.Equal(0.25f, g.CanvasRenderer.GetInheritedAlpha());

        // A group that ignores its parents starts the product again.
        innerGroup.IgnoreParentGroups = true;
        // Only the inner group's 0.5 is left in the product, and 0.5 × 255 = 127.5 rounds to 128.
        Step();
        Assert.Equal(128, QuadColours()[0].A);
    }

    [Fact]
    public void GroupAlphaZeroHidesTheSubtreeAndRemovingTheGroupShowsItAgain()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform panel = Rect(canvas, "panel", new Vector2(200, 200));
        Add<Quad>(panel, "child", new Vector2(50, 50));
        Add<Quad>(canvas, "outside", new Vector2(50, 50));
        // The group is added after its child exists, so the child must pick up a group that
        // appears above it later.
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        Step();
        // The quad that remains is "outside", a sibling of the panel and therefore not under the
        // group.
        Assert.Single(QuadColours());
        // Destroying the component alone leaves the panel and its child alive. The child must drop
        // the group's zero alpha and be drawn again.
        EngineObject.DestroyImmediate(group);
        Step();
        Assert.Equal(2, QuadColours().Length);

        // The canvas renderer's own alpha hides one graphic alone.
        panel.GetChild(0).SceneObject.GetComponent<CanvasRenderer>()!.SetAlpha(0f);
        Step();
        Assert.Single(QuadColours());
    }

    [Fact]
    public void MovingNeedsNoRebuildWhileResizingAndRecolouringDo()
    {
        Canvas canvas = OverlayCanvas();
        Counted g = Add<Counted>(canvas, "g", new Vector2(50, 50));
        Step();
        Assert.Equal(1, g.Builds);
        Assert.False(g.CanvasRenderer.HasMoved);

        // Moving sets HasMoved at once, before any frame; the following update takes up the new
        // place and clears it, with no new mesh.
        g.RectTransform.AnchoredPosition = new Vector2(30, 0);
        Assert.True(g.CanvasRenderer.HasMoved);
        Step(2);
        Assert.Equal(1, g.Builds);
        Assert.False(g.CanvasRenderer.HasMoved);
        // The lower left corner is at 640 + 30 - 25 = 645, which proves that the move reached the
        // drawn vertices although Builds stayed at 1.
        Assert.Equal(645, Player.OverlayDraws()[0].Vertices[0].Position.X);

        // Size, colour and an explicit dirty call all ask for new vertices before the same Step.
        // They must collapse into one rebuild, so Builds goes from 1 to 2, not to 4.
        g.RectTransform.SizeDelta = new Vector2(60, 50);
        g.Color = Color.Blue;
        g.SetVerticesDirty();
        Step();
        Assert.Equal(2, g.Builds);
        // A frame without changes must not rebuild, which shows that the dirty state was cleared
        // by the build before it.
        Step();
        Assert.Equal(2, g.Builds);
    }

    // A graphic keeps its placed vertices between frames: after moves alone, turns and scales, in any order, it draws
    // exactly where a graphic made in that placement draws.
    [Fact]
    public void AGraphicMovedTurnedAndScaledDrawsWhereOneMadeInPlaceDoes()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform parent = Rect(canvas, "parent", new Vector2(200, 200), new Vector2(10, -5));
        Quad g = Add<Quad>(parent, "g", new Vector2(40, 20), new Vector2(3, 4));
        Step();
        // Neighbouring entries differ in chosen ways: a move alone, a turn alone, a move while
        // turned, a scale, a move while turned and scaled, a return to no turn and no scale, and a
        // last plain move. The order matters, because g carries its kept vertices from one entry
        // to the next.
        var placements = new (Vector2 Position, float Turn, float Scale)[]
        {
            (new(30.25f, -7), 0, 1), (new(31.5f, -9.75f), 0, 1), (new(31.5f, -9.75f), 33, 1), (new(12, 8), 33, 1),
            (new(12, 8), 33, 1.5f), (new(-4.125f, 2), 33, 1.5f), (new(-4.125f, 2), 0, 1), (new(0.1f, 0.2f), 0, 1),
        };
        foreach (var (position, turn, scale) in placements)
        {
            foreach (RectTransform t in new[] { g.RectTransform, parent })
            {
                // The parent moves too: the graphic's world placement changes without its own.
                t.LocalEulerAngles = new Vector3(0, 0, turn);
                t.LocalScale = new Vector3(scale, scale, 1);
            }
            g.RectTransform.AnchoredPosition = position;
            parent.AnchoredPosition = position * 0.5f;
            // The reference quad gets the same size and placement under the same parent but has no
            // earlier vertices to reuse. As the later sibling it is drawn second, so it fills
            // vertices 4 to 7 and g fills 0 to 3.
            Quad made = Add<Quad>(parent, "made", new Vector2(40, 20), position);
            made.RectTransform.LocalEulerAngles = new Vector3(0, 0, turn);
            made.RectTransform.LocalScale = new Vector3(scale, scale, 1);
            Step();
            QuadVertex[] v = Player.OverlayDraws()[0].Vertices;
            // Both quads must share the first draw, or the comparison by index below would not
            // line up. The positions are then compared without a tolerance.
            Assert.Equal(8, v.Length);
            for (int i = 0; i < 4; i++)
                Assert.Equal(v[i + 4].Position, v[i].Position);
            // Removed before the next placement, so that there are again exactly two quads and the
            // next reference is built afresh.
            EngineObject.DestroyImmediate(made.SceneObject);
        }
    }

    [Fact]
    public void NestedCanvasThatOverridesSortingDrawsAsItsOwnUnitInSortingOrder()
    {
        Canvas root = OverlayCanvas();
        Canvas top = Add<Canvas>(root, "top", new Vector2(10, 10));
        top.OverrideSorting = true;
        top.SortingOrder = 10;
        Quad inTop = Add<Quad>(top, "inTop", new Vector2(10, 10));
        // Follows top in the hierarchy but is expected before it while top overrides sorting; with
        // inline drawing the two change places.
        Quad after = Add<Quad>(root, "after", new Vector2(10, 10));
        inTop.Color = new Color32(1, 0, 0, 255);
        after.Color = new Color32(2, 0, 0, 255);

        var other = OverlayCanvas("other");
        other.SortingOrder = 5;
        Add<Quad>(other, "o", new Vector2(10, 10)).Color = new Color32(3, 0, 0, 255);
        Step();
        // Root (order 0) first, then the other root (5), then the overriding canvas (10).
        Assert.Equal(new byte[] { 2, 3, 1 }, QuadColours().Select(c => c.R));
        // RenderOrder is the zero-based place among the sorted units: root 0, other 1, top 2.
        // Depth below restarts at 0 within a unit, which is why inTop and after share the same
        // value.
        Assert.Equal(2, top.RenderOrder);
        Assert.Equal(0, inTop.Depth);
        Assert.Equal(0, after.Depth);

        // Without the override it draws inline, where the hierarchy puts it.
        top.OverrideSorting = false;
        Step();
        Assert.Equal(new byte[] { 1, 2, 3 }, QuadColours().Select(c => c.R));
    }

    [Fact]
    public void CameraCanvasDrawsInsideItsCamerasViewAndWorldCanvasInEveryCameraOfItsLayer()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        var otherObj = new SceneObject("other");
        Camera other = otherObj.AddComponent<Camera>();
        // Clears the bit of the UI layer only, so this camera leaves out the world canvas placed
        // on that layer.
        other.CullingMask = ~(1 << Layers.UI);

        Canvas camCanvas = OverlayCanvas("camCanvas");
        camCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.WorldCamera = cam;
        Add<Quad>(camCanvas, "cq", new Vector2(10, 10));

        Canvas world = OverlayCanvas("world");
        world.RenderMode = RenderMode.WorldSpace;
        world.SceneObject.Layer = Layers.UI;
        Add<Quad>(world, "wq", new Vector2(10, 10));
        Step();

        RecordingRenderer r = Player.Recorder();
        Assert.Empty(Player.OverlayDraws());
        // The names are sorted first, so the check is about which graphics this camera draws and
        // not about their order.
        Assert.Equal(["cq", "wq"], r.DrawsOf("cam").Select(d => d.SourceName).OrderBy(n => n));
        Assert.Empty(r.DrawsOf("other"));

        // A camera canvas without a camera is drawn as an overlay.
        camCanvas.WorldCamera = null;
        // The world canvas still belongs to the cameras, so only "cq" moves to the overlay.
        Step();
        Assert.Equal("cq", Assert.Single(Player.OverlayDraws()).SourceName);
    }

    [Fact]
    public void DisabledOrInactiveGraphicsAndGraphicsOutsideCanvasesAreNotDrawn()
    {
        Canvas canvas = OverlayCanvas();
        Quad off = Add<Quad>(canvas, "off", new Vector2(10, 10));
        Quad hidden = Add<Quad>(canvas, "hidden", new Vector2(10, 10));
        var loose = new SceneObject("loose");
        // This quad is enabled and active but has no canvas above it, so nothing collects it for
        // drawing.
        loose.AddComponent<Quad>();
        off.Enabled = false;
        hidden.SceneObject.SetActive(false);
        Step();
        Assert.Empty(Player.OverlayDraws());
        // A graphic that is not drawn reports a depth of -1, which sets it apart from the first
        // drawn one at 0.
        Assert.Equal(-1, off.Depth);
        // Enabling it again is enough to bring it back; "hidden" stays out because its object is
        // still inactive.
        off.Enabled = true;
        Step();
        Assert.Equal("off", Assert.Single(Player.OverlayDraws()).SourceName);
    }

    [Fact]
    public void OnlyOneGraphicFitsOnAnObject()
    {
        Canvas canvas = OverlayCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(10, 10));
        // Quad and Image are different types, so the refusal applies to the shared base Graphic.
        // The lookup below confirms that the first one stays in place.
        Assert.Throws<EngineException>(() => q.SceneObject.AddComponent<Image>());
        Assert.Same(q, q.SceneObject.GetComponent<Graphic>());
    }

    [Fact]
    public void CopiesCarryGraphicAndRendererState()
    {
        Canvas canvas = OverlayCanvas();
        Image image = Add<Image>(canvas, "image", new Vector2(30, 40));
        Texture2D tex = Texture("tex");
        image.Sprite = Sprite.Create(tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        image.Color = Color.Red;
        image.RaycastTarget = false;
        image.ImageType = ImageType.Filled;
        image.FillAmount = 0.5f;
        image.CanvasRenderer.SetAlpha(0.5f);
        // Instantiating a component copies its whole object and returns the matching component of
        // the copy. The values are read without a Step, so they must be there as soon as the call
        // returns.
        Image copy = EngineObject.Instantiate(image, canvas.Transform);
        // The sprite is shared by reference; copying the graphic does not copy the asset.
        Assert.Same(image.Sprite, copy.Sprite);
        Assert.Equal(Color.Red, copy.Color);
        Assert.False(copy.RaycastTarget);
        Assert.Equal(ImageType.Filled, copy.ImageType);
        Assert.Equal(0.5f, copy.FillAmount);
        Assert.Equal(0.5f, copy.CanvasRenderer.GetAlpha());
        Assert.Equal(new Vector2(30, 40), copy.RectTransform.SizeDelta);
    }

    [Fact]
    public void CrossFadeColorFadesTheRendererColourOverTime()
    {
        Canvas canvas = OverlayCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(10, 10));
        Step();
        q.CrossFadeColor(new Color(0, 0, 0, 1), 0.5f, ignoreTimeScale: true, useAlpha: true);
        // Seven steps of 1/30 s are about 0.233 s of the 0.5 s fade. From a red of 1 that gives 1
        // - 0.467 = 0.533, and the range also admits one step more (0.467).
        Step(7, 1f / 30f);
        float r = q.CanvasRenderer.GetColor().R;
        Assert.InRange(r, 0.45f, 0.55f);
        // Runs past the end of the fade; the colour must stop exactly on the target and not
        // overshoot.
        Step(10);
        Assert.Equal(new Color(0, 0, 0, 1), q.CanvasRenderer.GetColor());

        // A duration of zero applies the alpha within the call, with no Step needed, and leaves
        // the faded red at 0.
        q.CrossFadeAlpha(0.2f, 0f, true);
        Assert.Equal(0.2f, q.CanvasRenderer.GetAlpha(), 5);
        Assert.Equal(0f, q.CanvasRenderer.GetColor().R);
    }
}

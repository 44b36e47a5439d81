/*
 * Checks what a raycast at a screen point returns, in which order, and what keeps graphics or
 * colliders from being hit. Most checks skip input: RaycastAt asks the event system directly,
 * which gathers the hits of the raycasters in the scene and ranks them, and NamesAt reduces them
 * to names with the top hit first. Tests build canvases, cameras and cubes, usually call Step so
 * that the scene is up to date, then compare the ranking. Screen points count in pixels with (640,
 * 360) at the centre, and y grows upwards.
 */
using System.Numerics;
using Engine.EventSystems;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.EventSystems;

/// <summary>What the raycasters hit, in which order, and what blocks them.</summary>
public class RaycastTest : UIEventTest
{
    private readonly EventSystem _es;

    public RaycastTest() => _es = MakeEventSystem();

    /// <summary>
    /// Uses a fresh record and list for each call, so no hit or pointer state carries over between
    /// two checks in a test.
    /// </summary>
    private List<RaycastResult> RaycastAt(float x, float y)
    {
        var data = new PointerEventData(_es) { Position = new Vector2(x, y) };
        var results = new List<RaycastResult>();
        _es.RaycastAll(data, results);
        return results;
    }

    private string[] NamesAt(float x, float y) => RaycastAt(x, y).Select(r => r.SceneObject!.Name).ToArray();

    /// <summary>Multiplies distances by 10000 and truncates them, dropping world details (as a game's raycaster does).</summary>
    private sealed class ScaledRaycaster : GraphicRaycaster
    {
        public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
        {
            // The list may already hold hits of other raycasters, so only the entries appended by
            // the base call, from this index on, are rescaled.
            int start = resultAppendList.Count;
            base.Raycast(eventData, resultAppendList);
            for (int i = start; i < resultAppendList.Count; i++)
            {
                RaycastResult r = resultAppendList[i];
                resultAppendList[i] = new RaycastResult
                {
                    SceneObject = r.SceneObject, Module = r.Module, Index = r.Index, Depth = r.Depth, SortingLayer = r.SortingLayer,
                    SortingOrder = r.SortingOrder, ScreenPosition = r.ScreenPosition, Distance = (int)(r.Distance * 10000),
                };
            }
        }
    }

    /// <summary>An image-like graphic that draws nothing and still takes raycasts.</summary>
    private sealed class Invisible : MaskableGraphic
    {
        /// <summary>
        /// Empty, so a request to rebuild the mesh ends here.
        /// </summary>
        public override void SetVerticesDirty()
        {
        }

        public override void SetMaterialDirty()
        {
        }

        /// <summary>
        /// Leaves the mesh without vertices should it be built after all; the rectangle still takes
        /// raycasts, as they don't depend on the mesh.
        /// </summary>
        protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
    }

    /// <summary>
    /// Depth counts the graphics in hierarchy order, parents before children: back 0, backChild 1,
    /// front 2, and the highest is hit first. The point (740, 460) lies 100 pixels from the centre
    /// on both axes, inside back's half size of 150 but outside the others' 50.
    /// </summary>
    [Fact]
    public void LaterSiblingsAndChildrenAreHitFirstWithTheirDepths()
    {
        Canvas canvas = MakeCanvas();
        Quad back = Add<Quad>(canvas, "back", new Vector2(300, 300));
        Add<Quad>(back, "backChild", new Vector2(100, 100));
        Add<Quad>(canvas, "front", new Vector2(100, 100));
        Step();
        List<RaycastResult> hits = RaycastAt(640, 360);
        Assert.Equal(["front", "backChild", "back"], hits.Select(h => h.SceneObject!.Name));
        Assert.Equal([2, 1, 0], hits.Select(h => h.Depth));
        Assert.All(hits, h => Assert.Equal(0f, h.Distance));
        Assert.Equal(new Vector2(640, 360), hits[0].ScreenPosition);
        Assert.Equal(-Vector3.UnitZ, hits[0].WorldNormal);
        Assert.Equal(["back"], NamesAt(740, 460));
        Assert.Empty(NamesAt(10, 10));
    }

    /// <summary>
    /// No Step stands between the switches and the raycasts: both settings must count at once.
    /// </summary>
    [Fact]
    public void RaycastTargetOffAndDisabledRaycastersHitNothing()
    {
        Canvas canvas = MakeCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(100, 100));
        q.RaycastTarget = false;
        Assert.Empty(NamesAt(640, 360));
        q.RaycastTarget = true;
        Assert.Equal(["q"], NamesAt(640, 360));
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Empty(NamesAt(640, 360));
    }

    /// <summary>
    /// The cover is added after the button, so it lies on top and takes the press, and nothing
    /// above it in the hierarchy handles it. The button keeps its own journal here, as no shared
    /// one is set. Once the cover stops being a target, the same press without any move reaches the
    /// button, so a press must raycast anew.
    /// </summary>
    [Fact]
    public void AnInvisibleGraphicDrawsNothingButCatchesTheClickMeantForTheButtonBelow()
    {
        Canvas canvas = MakeCanvas();
        ClickOnly button = Add<Quad>(canvas, "button", new Vector2(100, 100)).SceneObject.AddComponent<ClickOnly>();
        Invisible cover = Add<Invisible>(canvas, "cover", new Vector2(300, 300));
        cover.Color = Color.Red;
        Step();
        Assert.DoesNotContain(Player.OverlayDraws(), d => d.SourceName == "cover");
        MoveTo(640, 360);
        Press();
        Release();
        Assert.Empty(button.Journal);
        cover.RaycastTarget = false;
        Press();
        Release();
        Assert.Equal(["button:down", "button:up", "button:click"], button.Journal);
    }

    /// <summary>
    /// Alpha has no say in raycasts, only BlocksRaycasts has. A group that ignores its parents cuts
    /// the chain: the panel's false no longer reaches "top", whose own group blocks by default,
    /// until that one is switched off as well.
    /// </summary>
    [Fact]
    public void CanvasGroupsThatDoNotBlockRaycastsLetThemThrough()
    {
        Canvas canvas = MakeCanvas();
        Quad under = Add<Quad>(canvas, "under", new Vector2(300, 300));
        RectTransform panel = Rect(canvas, "panel", new Vector2(300, 300));
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        Quad top = Add<Quad>(panel, "top", new Vector2(100, 100));
        group.Alpha = 0f;
        Assert.Equal(["top", "under"], NamesAt(640, 360)); // invisible, still hit
        group.BlocksRaycasts = false;
        Assert.Equal(["under"], NamesAt(640, 360));
        CanvasGroup own = top.SceneObject.AddComponent<CanvasGroup>();
        own.IgnoreParentGroups = true;
        Assert.Equal(["top", "under"], NamesAt(640, 360));
        own.BlocksRaycasts = false;
        Assert.Equal(["under"], NamesAt(640, 360));
        Assert.NotNull(under);
    }

    /// <summary>
    /// The mask covers x from 590 to 690, while "big" reaches 840. The view covers 890 to 990,
    /// while "row" runs from 740 to 1140. Points are chosen inside the child but outside its
    /// clipper. Disabling the mask brings "big" back at 740, yet takes the mask's clipping away
    /// from nothing else.
    /// </summary>
    [Fact]
    public void MasksAndClippingRectanglesHideWhatLiesOutsideThem()
    {
        Canvas canvas = MakeCanvas();
        Quad maskGraphic = Add<Quad>(canvas, "mask", new Vector2(100, 100));
        Mask mask = maskGraphic.SceneObject.AddComponent<Mask>();
        Add<Quad>(maskGraphic, "big", new Vector2(400, 400));
        RectTransform view = Rect(canvas, "view", new Vector2(100, 100), new Vector2(300, 0));
        view.SceneObject.AddComponent<RectMask2D>();
        Add<Quad>(view, "row", new Vector2(400, 100));
        Step();
        Assert.Equal(["big", "mask"], NamesAt(640, 360));
        Assert.Empty(NamesAt(740, 360)); // inside "big", outside the mask
        Assert.Equal(["row"], NamesAt(940, 360));
        Assert.Empty(NamesAt(1040, 360)); // inside "row", outside the clipping rectangle
        mask.Enabled = false;
        Assert.Equal(["big"], NamesAt(740, 360));
    }

    [Fact]
    public void OverlayCanvasesRankBySortingOrderAndNestedOverridesNeedTheirOwnRaycaster()
    {
        Canvas low = MakeCanvas("low");
        Canvas high = MakeCanvas("high");
        high.SortingOrder = 1;
        Add<Quad>(high, "inHigh", new Vector2(100, 100));
        Add<Quad>(low, "inLow", new Vector2(100, 100));
        // A nested canvas with its own sorting is left out by the raycaster of "low". Until it
        // gets a raycaster its quad can't be hit at all; afterwards its order of 2 puts it before
        // "high" with 1 and "low" with 0.
        Canvas popup = Add<Canvas>(low, "popup", new Vector2(100, 100));
        popup.OverrideSorting = true;
        popup.SortingOrder = 2;
        Add<Quad>(popup, "inPopup", new Vector2(100, 100));
        Step();
        Assert.Equal(["inHigh", "inLow"], NamesAt(640, 360));
        popup.SceneObject.AddComponent<GraphicRaycaster>();
        Step();
        Assert.Equal(["inPopup", "inHigh", "inLow"], NamesAt(640, 360));
    }

    /// <summary>
    /// The camera keeps its default rotation and looks along +Z, so a negative z places it in front
    /// of objects at the origin.
    /// </summary>
    private Camera MakeCamera(Vector3 position)
    {
        var so = new SceneObject("cam");
        so.Transform.Position = position;
        Camera cam = so.AddComponent<Camera>();
        return cam;
    }

    /// <summary>
    /// The collider has its default size of 1, so the face towards the camera lies 0.5 before the
    /// given position. The distances expected below build on this.
    /// </summary>
    private static SceneObject Cube(Vector3 position)
    {
        var so = new SceneObject("cube");
        so.Transform.Position = position;
        so.AddComponent<BoxCollider>();
        return so;
    }

    [Fact]
    public void CameraCanvasHitsCarryDistanceAndWorldPointAndSortWithPhysicsHitsByDistance()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -10));
        cam.SceneObject.AddComponent<PhysicsRaycaster>();
        Canvas canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        canvas.PlaneDistance = 20;
        Add<Quad>(canvas, "panel", new Vector2(200, 200));
        Cube(new Vector3(0, 0, 0));
        Step();

        // Same camera, layer and order: the nearer hit first. Distances run from the near plane (0.3 in front).
        List<RaycastResult> hits = RaycastAt(640, 360);
        Assert.Equal(["cube", "panel"], hits.Select(h => h.SceneObject!.Name));
        RaycastResult panel = hits[1];
        // The plane lies 20 from the camera, less 0.3 for the near plane. The world point is
        // measured from the camera itself: -10 + 20 = 10.
        Assert.Equal(19.7f, panel.Distance, 3);
        Assert.Equal(0f, (panel.WorldPosition - new Vector3(0, 0, 10)).Length(), 3);
        Assert.Same(cam, panel.Module!.EventCamera);
        RaycastResult cube = hits[0];
        // From z = -10 to the cube's front face at -0.5 is 9.5, less 0.3 for the near plane.
        Assert.Equal(9.2f, cube.Distance, 3);
        Assert.Equal(-Vector3.UnitZ, cube.WorldNormal);
        Assert.Equal(0, cube.SortingOrder);

        // A higher sorting order ranks before any distance.
        canvas.SortingOrder = 3;
        hits = RaycastAt(640, 360);
        Assert.Equal(["panel", "cube"], hits.Select(h => h.SceneObject!.Name));
        Assert.Equal(3, hits[0].SortingOrder);
    }

    [Fact]
    public void OverlayUIRanksAboveTheSceneAndAnOverriddenRaycastCanReorder()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -10));
        PhysicsRaycaster physics = cam.SceneObject.AddComponent<PhysicsRaycaster>();
        Cube(Vector3.Zero);
        Canvas overlay = MakeCanvas("overlay");
        Add<Quad>(overlay, "hud", new Vector2(50, 50));
        // Built by hand because MakeCanvas brings a plain GraphicRaycaster, and this canvas must
        // be raycast by the scaling one alone.
        var camCanvasObj = new SceneObject("camCanvas");
        Canvas camCanvas = camCanvasObj.AddComponent<Canvas>();
        camCanvasObj.AddComponent<ScaledRaycaster>();
        camCanvas.RenderMode = RenderMode.ScreenSpaceCamera;
        camCanvas.WorldCamera = cam;
        camCanvas.PlaneDistance = 5; // in front of the cube
        Add<Quad>(camCanvas, "near", new Vector2(100, 100));
        Step();
        // The near panel's distance 4.7 becomes 47000: it now ranks behind the cube at 9.2.
        Assert.Equal(["hud", "cube", "near"], NamesAt(640, 360));
        // An exact comparison works because the scaled distance was cut to a whole number.
        Assert.Equal(47000f, RaycastAt(640, 360)[2].Distance);

        // Without the cube's raycaster the scaled panel has just the overlay before it, which
        // ranks first either way.
        physics.Enabled = false;
        Assert.Equal(["hud", "near"], NamesAt(640, 360));
    }

    /// <summary>
    /// The cubes stand one behind the other on the camera's axis, so one ray meets both. A layer
    /// must pass the raycaster's EventMask and the camera's CullingMask: each is closed for layer 8
    /// in turn while the other lets it through. At the end both are open and the limit of one
    /// intersection keeps the nearer cube.
    /// </summary>
    [Fact]
    public void PhysicsRaycasterHitsOnlyTheLayersItAndItsCameraAllow()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -10));
        cam.Rect = new Rect(0, 0, 0.5f, 1);
        PhysicsRaycaster physics = cam.SceneObject.AddComponent<PhysicsRaycaster>();
        SceneObject near = Cube(new Vector3(0, 0, 0));
        SceneObject far = Cube(new Vector3(0, 0, 5));
        // Cube names everything "cube", so the second needs its own name to be told apart.
        far.Name = "far";
        Step();
        // The camera covers the left half: its centre is (320, 360).
        Assert.Equal(["cube", "far"], NamesAt(320, 360));
        // Outside the camera's part of the screen its raycaster returns nothing.
        Assert.Empty(NamesAt(960, 360));
        near.Layer = 8;
        physics.EventMask = ~(1 << 8);
        Assert.Equal(["far"], NamesAt(320, 360));
        physics.EventMask = -1;
        cam.CullingMask = ~(1 << 8);
        Assert.Equal(["far"], NamesAt(320, 360));
        physics.MaxRayIntersections = 1;
        cam.CullingMask = -1;
        Assert.Equal(["cube"], NamesAt(320, 360));
    }

    /// <summary>
    /// The sign turns about its centre, which sits at the origin on the camera's axis, so the ray
    /// through the screen centre meets it at the origin whatever the 30 degree turn. After half a
    /// turn its back faces the camera, and it counts as a hit only when IgnoreReversedGraphics is
    /// off.
    /// </summary>
    [Fact]
    public void WorldCanvasIsHitThroughItsWorldCameraAndNotFromBehind()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -10));
        Canvas canvas = MakeCanvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        var rt = (RectTransform)canvas.Transform;
        // It keeps the placement it had as an overlay until given its own.
        rt.Position = Vector3.Zero;
        rt.SizeDelta = new Vector2(4, 4);
        rt.Rotation = Rotation.Euler(new Vector3(0, 30, 0));
        Add<Quad>(canvas, "sign", new Vector2(4, 4));
        Step();
        List<RaycastResult> hits = RaycastAt(640, 360);
        RaycastResult hit = Assert.Single(hits);
        Assert.Equal("sign", hit.SceneObject!.Name);
        Assert.True(hit.WorldPosition.Length() < 1e-3f);
        Assert.Empty(NamesAt(640, 700)); // above the sign

        rt.Rotation = Rotation.Euler(new Vector3(0, 180, 0)); // facing away
        Step();
        Assert.Empty(NamesAt(640, 360));
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.IgnoreReversedGraphics = false;
        Assert.Equal(["sign"], NamesAt(640, 360));
    }

    /// <summary>
    /// One cube is hit twice, once through each camera. The front camera stands 10 units farther
    /// away, so its hit has the larger distance and would come second by distance alone; the
    /// camera's Depth of 1 outranks that.
    /// </summary>
    [Fact]
    public void HigherCameraDepthRanksFirst()
    {
        Camera back = MakeCamera(new Vector3(0, 0, -10));
        back.SceneObject.AddComponent<PhysicsRaycaster>();
        Camera front = MakeCamera(new Vector3(0, 0, -20));
        front.SceneObject.Name = "frontCam";
        front.Depth = 1;
        front.SceneObject.AddComponent<PhysicsRaycaster>();
        Cube(Vector3.Zero);
        Step();
        List<RaycastResult> hits = RaycastAt(640, 360);
        Assert.Equal(2, hits.Count);
        Assert.Same(front, hits[0].Module!.EventCamera);
        Assert.True(hits[0].Distance > hits[1].Distance);
    }

    // Under an overlay canvas the raycaster turns away graphics far from the pointer before the exact test: whatever the
    // placement (moved, turned, scaled, mirrored, tilted, squashed to nothing), it hits exactly the graphics whose
    // rectangles the exact test says hold the point, near their corners and edges too.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OverlayHitsAreTheGraphicsWhoseRectanglesHoldThePointWhateverTheirPlacement(int seed)
    {
        // A fixed seed repeats the same layout and points on every run, so a failure can be
        // reproduced. The values depend on the order of the calls to R, and adding one shifts all
        // that follow.
        var random = new Random(seed);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        Canvas canvas = MakeCanvas();
        // One parent for each kind of placement: shrunk, turned and mirrored in y, tilted out of
        // the plane, flattened to zero width, and nearly flattened. The last two strain any test
        // that has to invert the transform.
        var parents = new[]
        {
            (Turn: Vector3.Zero, Scale: new Vector3(0.85f, 0.85f, 1)),
            (Turn: new Vector3(0, 0, 33), Scale: new Vector3(1.5f, -0.5f, 1)),
            (Turn: new Vector3(50, 0, 0), Scale: Vector3.One),
            (Turn: Vector3.Zero, Scale: new Vector3(0, 1, 1)),
            (Turn: Vector3.Zero, Scale: new Vector3(1e-4f, 1, 1)),
        };
        var quads = new List<Quad>();
        foreach (var (turn, scale) in parents)
        {
            RectTransform parent = Rect(canvas, "parent", new Vector2(100, 100), new Vector2(R(-300, 300), R(-200, 200)));
            parent.LocalEulerAngles = turn;
            parent.LocalScale = scale;
            for (int i = 0; i < 6; i++)
            {
                Quad q = Add<Quad>(parent, "q" + quads.Count, new Vector2(R(1, 200), R(1, 120)), new Vector2(R(-200, 200), R(-150, 150)));
                // Quads with an even index stay aligned with their parent, those with an odd index
                // are turned freely, so each parent has three of both.
                q.RectTransform.LocalEulerAngles = new Vector3(0, 0, i % 2 == 0 ? 0 : R(0, 360));
                q.RectTransform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), 1);
                quads.Add(q);
            }
        }
        Step();
        var points = new List<Vector2>();
        for (int i = 0; i < 200; i++)
            points.Add(new Vector2(R(0, Screen.Width), R(0, Screen.Height)));
        points.Add(new Vector2(0.5f, 0.5f)); // where a squashed placement's fallback counts hits
        var corners = new Vector3[4];
        foreach (Quad q in quads)
        {
            // Under an overlay canvas world units are pixels, so the corners serve directly as
            // screen points. Each is tried exactly and shifted by a thousandth and by half a
            // pixel, x and y in opposite directions, to land close to the edges on either side.
            // This gives 30 quads × 4 corners × 5 shifts = 600 points.
            q.RectTransform.GetWorldCorners(corners);
            foreach (Vector3 c in corners)
                foreach (float d in new[] { 0f, 1e-3f, -1e-3f, 0.5f, -0.5f })
                    points.Add(new Vector2(c.X + d, c.Y - d));
        }
        int hits = 0;
        foreach (Vector2 p in points)
        {
            // Corners may fall off the screen, where the two tests aren't compared.
            if (p.X < 0 || p.Y < 0 || p.X > Screen.Width || p.Y > Screen.Height)
                continue;
            // The reference answer asks each quad directly, without the raycaster. The Forward.Z
            // condition stands for the raycaster's refusal of graphics that face away. Both lists
            // are sorted by name, since this test compares which graphics are hit and not their
            // order.
            string[] expected = quads
                .Where(q => RectTransformUtility.RectangleContainsScreenPoint(q.RectTransform, p, null) && q.Transform.Forward.Z > 0)
                .Select(q => q.SceneObject.Name).Order().ToArray();
            string[] got = NamesAt(p.X, p.Y).Order().ToArray();
            Assert.True(expected.SequenceEqual(got), $"at {p}: expected [{string.Join(", ", expected)}], hit [{string.Join(", ", got)}]");
            hits += got.Length;
        }
        // Guards against an empty success: if neither side found anything, every comparison above
        // would still pass.
        Assert.True(hits > 50, "the points hit " + hits + " times");
    }

    // The pointer is raycast every frame: once warm, a raycast over a few graphics in two canvases allocates nothing.
    [Fact]
    public void RaycastingAFewGraphicsAllocatesNothing()
    {
        Canvas canvas = MakeCanvas();
        Quad back = Add<Quad>(canvas, "back", new Vector2(300, 300));
        Add<Quad>(back, "child", new Vector2(100, 100));
        Add<Quad>(canvas, "front", new Vector2(100, 100));
        Canvas top = MakeCanvas("top");
        top.SortingOrder = 1;
        Add<Quad>(top, "top", new Vector2(100, 100));
        Step();
        var data = new PointerEventData(_es) { Position = new Vector2(640, 360) };
        // Room for 16 results, more than the four expected, so the list itself never has to grow.
        var results = new List<RaycastResult>(16);
        // The warm-up call, left out of the count, so that buffers and other one-time allocations
        // are already in place.
        _es.RaycastAll(data, results);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _es.RaycastAll(data, results);
        // Taken before the assertions, whose LINQ and collections allocate. The counter covers
        // this thread alone, so work on other threads doesn't disturb it. The four names checked
        // next also show that RaycastAll empties the list it is given, as the second call added no
        // duplicates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(["top", "front", "child", "back"], results.Select(r => r.SceneObject!.Name));
        Assert.Equal(0, allocated);
    }
}

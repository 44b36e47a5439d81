/*
 * Checks how canvases are placed and scaled, how nested ones take values from their root, and how
 * the canvas update runs. The placement tests set the screen, scaler or anchors, call Step, and
 * compare sizes in canvas units or world corners with hand-worked numbers on a 1280×720 screen
 * unless they resize it. The later tests drive the update through Step or
 * Canvas.ForceUpdateCanvases and watch it through the static WillRenderCanvases event. Handlers
 * added to that event have to be taken off again, because it belongs to no single canvas.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>Root canvas placement, scale factors, nesting, and the canvas update's notices.</summary>
public class CanvasTest : HeadlessTest
{
    /// <summary>
    /// Compares by the length of the difference, because corners pass through float transforms and
    /// seldom match to the last bit. A NaN also fails, since no comparison with it is true.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OverlayRootCanvasCoversTheScreenInPixelsAtItsScaleFactor()
    {
        Canvas canvas = OverlayCanvas();
        // At factor 2 one canvas unit covers two pixels, so the size is 1280 / 2 by 720 / 2 =
        // 640×360 while the world corners still span the whole screen.
        canvas.ScaleFactor = 2f;
        Step();
        var rt = (RectTransform)canvas.Transform;
        Assert.Equal(new Vector2(640, 360), rt.SizeDelta);
        // The rectangle is relative to the pivot, which is in the centre, so its origin is minus
        // half the size.
        Assert.Equal(new Rect(-320, -180, 640, 360), rt.Rect);
        var corners = new Vector3[4];
        // The corners start at the lower left and go round by the upper left, so index 0 and index
        // 2 are opposite and enough to fix the rectangle.
        rt.GetWorldCorners(corners);
        AssertNear(new Vector3(0, 0, 0), corners[0]);
        AssertNear(new Vector3(1280, 720, 0), corners[2]);
        // The size-delta height × scale factor × 0.5 is half the screen height.
        Assert.Equal(360f, rt.SizeDelta.Y * canvas.ScaleFactor * 0.5f);
    }

    [Fact]
    public void RootCanvasFollowsAScreenResize()
    {
        Canvas canvas = OverlayCanvas();
        Step();
        // Nothing is told to the canvas directly; the next update has to read the new screen size
        // and place the root at its centre, (400, 300).
        Screen.SetResolution(800, 600, false);
        Step();
        var rt = (RectTransform)canvas.Transform;
        Assert.Equal(new Vector2(800, 600), rt.SizeDelta);
        AssertNear(new Vector3(400, 300, 0), rt.Position);
    }

    // Screen 1280×720 throughout; the canvas is 100 units wide and 40 high at the given anchors, in screen pixels.
    [Theory]
    //          anchorMin     anchorMax     pivot         position   | world lower-left, upper-right (pixels)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 540f, 320f, 740f, 400f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 20f, 40f, 220f, 120f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 1080f, 640f, 1280f, 720f)]
    [InlineData(0f, 1f, 0f, 1f, 0.5f, 1f, 50f, -10f, 0f, 620f, 200f, 700f)]
    public void ChildRectanglesLayOutAgainstAScaledRootCanvas(float amx, float amy, float axx, float axy, float px, float py,
        float apx, float apy, float llx, float lly, float urx, float ury)
    {
        Canvas canvas = OverlayCanvas();
        CanvasScaler scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Both ratios are 2 (1280 / 640 and 720 / 360), so the way the scaler weighs width against
        // height cannot affect the result.
        scaler.ReferenceResolution = new Vector2(640, 360); // factor 2
        RectTransform r = Rect(canvas, "r", new Vector2(100, 40));
        // Equal minimum and maximum anchors keep the size at 100×40 units, or 200×80 pixels. In
        // the last row the anchor is the upper left corner (0, 720) and the offset (50, -10)
        // becomes (100, -20) pixels, so the pivot, at the middle of the top edge, lands on (100,
        // 700). The rectangle then runs from (0, 620) to (200, 700).
        r.AnchorMin = new Vector2(amx, amy);
        r.AnchorMax = new Vector2(axx, axy);
        r.Pivot = new Vector2(px, py);
        r.AnchoredPosition = new Vector2(apx, apy);
        Step();
        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        AssertNear(new Vector3(llx, lly, 0), corners[0]);
        AssertNear(new Vector3(urx, ury, 0), corners[2]);
    }

    [Fact]
    public void StretchedChildFillsTheCanvas()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform r = Rect(canvas, "fill", Vector2.Zero);
        // Starts from a zero size, so the full 1280×720 can only come from the stretched anchors.
        r.StretchToParent();
        Step();
        Assert.Equal(new Vector2(1280, 720), r.Rect.Size);
    }

    // Reference resolutions of the game's layouts against a few screens.
    [Theory]
    [InlineData(750, 1334, 750, 1334, 0f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f)]
    [InlineData(750, 1334, 1500, 2668, 0.5f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 2f)]
    [InlineData(1334, 750, 1280, 720, 0f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.95952f)]
    [InlineData(1334, 750, 1280, 720, 1f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.96f)]
    // Width ratio 2, height ratio 0.5: match 0.5 blends in log space to 1.
    [InlineData(400, 400, 800, 200, 0.5f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f)]
    [InlineData(400, 400, 800, 200, 0.25f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1.41421f)]
    [InlineData(400, 400, 800, 200, 0f, CanvasScaler.ScreenMatchMode.Expand, 0.5f)]
    [InlineData(400, 400, 800, 200, 0f, CanvasScaler.ScreenMatchMode.Shrink, 2f)]
    public void ScalerFactorsMatchWidthHeightOrBoth(int refW, int refH, int screenW, int screenH, float match,
        CanvasScaler.ScreenMatchMode mode, float expected)
    {
        // Set before the canvas and scaler exist, so they see this screen from the start.
        Screen.SetResolution(screenW, screenH, false);
        Canvas canvas = OverlayCanvas();
        CanvasScaler scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(refW, refH);
        scaler.MatchMode = mode;
        // Matters only in the MatchWidthOrHeight mode. With ratios 2 and 0.5 and a match of 0.25,
        // the base-2 logarithms 1 and -1 blend to 0.75 - 0.25 = 0.5, and 2^0.5 = 1.41421. Expand
        // takes the smaller ratio, 0.5, and Shrink the larger, 2.
        scaler.MatchWidthOrHeight = match;
        Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas width in units is the screen width divided by the factor: 800 / 0.5 = 1600
        // for Expand. One decimal is enough here because the expected factors are themselves
        // rounded.
        Assert.Equal(screenW / expected, ((RectTransform)canvas.Transform).Rect.Width, 1);
    }

    [Fact]
    public void ScalerAppliesWhenEnabledAndDisablingItRestoresFactorOne()
    {
        Canvas canvas = OverlayCanvas();
        CanvasScaler scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 1.5f;
        // Enabled inside AddComponent; the new factor is applied when asked, before any frame.
        scaler.Handle();
        Assert.Equal(1.5f, canvas.ScaleFactor);
        // The root's size follows the factor without waiting for a frame: 1280 / 1.5 is about
        // 853.333.
        Assert.Equal(1280 / 1.5f, ((RectTransform)canvas.Transform).SizeDelta.X, 3);
        // Disabling resets the canvas to 1 at once, so the 1.5 does not linger on a canvas that no
        // longer has an active scaler.
        scaler.Enabled = false;
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void NestedCanvasesReportTheRootsScaleFactorAndSortingUnlessTheyOverride()
    {
        Canvas root = OverlayCanvas();
        root.ScaleFactor = 3f;
        root.SortingOrder = 5;
        Canvas nested = Add<Canvas>(root, "nested", new Vector2(10, 10));
        Assert.False(nested.IsRootCanvas);
        Assert.True(root.IsRootCanvas);
        Assert.Same(root, nested.RootCanvas);
        Assert.Equal(3f, nested.ScaleFactor);
        // The nested canvas keeps the 9 but reports its root's 5 while it does not override.
        // Setting OverrideSorting below brings out the stored value, so the order of the two
        // assignments does not matter.
        nested.SortingOrder = 9;
        Assert.Equal(5, nested.SortingOrder);
        nested.OverrideSorting = true;
        Assert.Equal(9, nested.SortingOrder);
        // Disabling the outer canvas makes the nested one a root.
        root.Enabled = false;
        Assert.True(nested.IsRootCanvas);
    }

    [Fact]
    public void CanvasesAreFoundAmongInactiveChildren()
    {
        Canvas root = OverlayCanvas();
        Canvas nested = Add<Canvas>(root, "nested", new Vector2(10, 10));
        // Hidden from the default search but not from the one that passes true, which includes
        // inactive objects.
        nested.SceneObject.SetActive(false);
        Assert.Contains(nested, root.SceneObject.GetComponentsInChildren<Canvas>(true));
        Assert.DoesNotContain(nested, root.SceneObject.GetComponentsInChildren<Canvas>());
    }

    [Fact]
    public void CameraCanvasFacesItsCameraAndFillsItsView()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObj.AddComponent<Camera>();
        Canvas canvas = OverlayCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // The camera is at z = -10 and looks along +z, so a distance of 50 puts the canvas at z =
        // 40.
        canvas.PlaneDistance = 50;
        Step();
        var rt = (RectTransform)canvas.Transform;
        AssertNear(new Vector3(0, 0, 40), rt.Position);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // The corners land on the screen's corners as the camera sees them.
        Vector3 ll = cam.WorldToScreenPoint(corners[0]), ur = cam.WorldToScreenPoint(corners[2]);
        // The z of a screen point is the distance from the camera, hence 50 and not the world z of
        // 40. The tolerance is wider because the corners go through the camera's projection.
        AssertNear(new Vector3(0, 0, 50), ll, 0.01f);
        AssertNear(new Vector3(1280, 720, 50), ur, 0.01f);
        Assert.Equal(new Vector2(1280, 720), rt.SizeDelta);
    }

    [Fact]
    public void WillRenderCanvasesIsRaisedOncePerFrameBeforeDrawingAndByForcedUpdates()
    {
        Canvas canvas = OverlayCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(10, 10));
        int calls = 0;
        // Starts at -1 so that a handler that never ran cannot be mistaken for one that ran before
        // the first frame, which records 0.
        int drawnAtCall = -1;
        Action handler = () =>
        {
            calls++;
            // Raised before this frame's geometry exists: a colour set here is drawn this frame.
            drawnAtCall = Player.Recorder().FramesRendered;
            q.Color = Color.Green;
        };
        Canvas.WillRenderCanvases += handler;
        Step();
        Assert.Equal(1, calls);
        Assert.Equal(0, drawnAtCall);
        // The green set inside the handler shows up in the same frame, so the notice comes before
        // the vertex colours are built.
        Assert.Equal(new Color32(0, 255, 0, 255), Player.OverlayDraws()[0].Vertices[0].Color);
        Step(2);
        Assert.Equal(3, calls);
        // A forced update raises the notice too, with no frame stepped, and takes the count from 3
        // to 4.
        Canvas.ForceUpdateCanvases();
        Assert.Equal(4, calls);
        // The last Step must then leave the count at 4, which shows that the handler is really
        // gone.
        Canvas.WillRenderCanvases -= handler;
        Step();
        Assert.Equal(4, calls);
    }

    [Fact]
    public void ForcedUpdateBuildsGeometryBeforeTheFrame()
    {
        Canvas canvas = OverlayCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(10, 20));
        // Before any update the graphic has no vertices and a depth of -1; the forced update must
        // supply both without a frame being drawn.
        Assert.Equal(0, q.CanvasRenderer.VertexCount);
        Assert.Equal(-1, q.Depth);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(4, q.CanvasRenderer.VertexCount);
        Assert.Equal(0, q.Depth);
    }

    // The will-render notice goes to the handlers as they were when it started: one added by a handler waits for the
    // next update, one removed still hears this one. A forced update from inside the update does nothing, and a canvas
    // made in the notice is drawn in the same update.
    [Fact]
    public void HandlersChangedAndUpdatesForcedDuringTheNoticeApplyFromTheNextUpdate()
    {
        var heard = new List<string>();
        Quad? made = null;
        Action late = () => heard.Add("late");
        Action removed = () => heard.Add("removed");
        Action first = null!;
        first = () =>
        {
            // Recorded before the check below, so later notices are still heard while the changes
            // are made only on the first one.
            heard.Add("first");
            if (made is not null)
                return;
            Canvas.WillRenderCanvases += late;
            Canvas.WillRenderCanvases -= removed;
            // made is still null at this point, so if this inner update raised the notice again,
            // the handler would call itself without end.
            Canvas.ForceUpdateCanvases();
            made = Add<Quad>(OverlayCanvas("made"), "q", new Vector2(10, 10));
        };
        Canvas.WillRenderCanvases += first;
        Canvas.WillRenderCanvases += removed;
        try
        {
            Canvas.ForceUpdateCanvases();
            // removed is heard although first took it off earlier in the same notice, and late is
            // missing although it was added.
            Assert.Equal(["first", "removed"], heard);
            // The canvas made inside the handler already has its quad's four vertices when the
            // outer update returns.
            Assert.Equal(4, made!.CanvasRenderer.VertexCount);
            Assert.Equal(0, made.Depth);
            heard.Clear();
            Canvas.ForceUpdateCanvases();
            // The changed list is in force now: removed is gone and late comes after first.
            Assert.Equal(["first", "late"], heard);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave these handlers on the
            // static event.
            Canvas.WillRenderCanvases -= first;
            Canvas.WillRenderCanvases -= late;
        }
    }

    // The canvas update runs every frame: once warm, one that places a scaled root, raises the notice, lays out a
    // clipped scroll view that moved and rebuilds a recoloured graphic allocates nothing.
    [Fact]
    public void AWarmCanvasUpdateAllocatesNothing()
    {
        Canvas canvas = OverlayCanvas();
        canvas.SceneObject.AddComponent<CanvasScaler>();
        ScrollRect scroll = Add<ScrollRect>(canvas, "scroll", new Vector2(300, 400));
        scroll.SceneObject.AddComponent<RectMask2D>();
        // Taller than the 400-unit view, so some of the quads fall outside the mask and clipping
        // has real work to do.
        RectTransform content = Rect(scroll, "content", new Vector2(300, 1000));
        scroll.Content = content;
        var quads = new Quad[6];
        for (int i = 0; i < quads.Length; i++)
            quads[i] = Add<Quad>(content, "q" + i, new Vector2(100, 50), new Vector2(0, 300 - i * 120));
        Add<Quad>(canvas, "still", new Vector2(20, 20), new Vector2(-400, 0));
        int notices = 0;
        Action handler = () => notices++;
        Canvas.WillRenderCanvases += handler;
        long allocated = 0;
        // Eight passes, of which the first four only warm up buffers and caches; passes 4 to 7 are
        // measured.
        for (int frame = 0; frame < 8; frame++)
        {
            Step();
            // These changes are made after the Step, so that the forced update below, and not the
            // frame, has to deal with the move, the new colour and the layout.
            content.AnchoredPosition = new Vector2(0, frame * 37);
            quads[frame % quads.Length].Color = frame % 2 == 0 ? Color.Red : Color.Green;
            LayoutRebuilder.MarkLayoutForRebuild(scroll.RectTransform);
            // Read after the changes, so that their cost and the cost of Step are left out. The
            // counter covers this thread only, so work on other threads does not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Canvas.ForceUpdateCanvases();
            if (frame >= 4)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Canvas.WillRenderCanvases -= handler;
        // Eight steps and eight forced updates give 16 notices, which proves that the measured
        // calls really ran the update.
        Assert.True(notices >= 16, notices + " notices");
        // Proof that clipping ran: in the last pass the content is 7 × 37 = 259 up, which puts
        // this quad's centre at 180 + 259 = 439 and its lower edge at 414, above the view's top
        // edge at 200.
        Assert.True(quads[1].CanvasRenderer.Cull);
        Assert.Equal(0, allocated);
    }
}

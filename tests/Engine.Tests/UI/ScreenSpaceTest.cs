/*
 * Converts between screen points, world points and the local coordinates of UI rectangles, and
 * compares the results with positions worked out by hand. Overlay canvases are queried with a null
 * camera, because their world units are screen pixels; the other cases pass the camera that sees
 * the rectangle. Tests that use a canvas call Step after arranging it, so layout and scale are
 * applied before any point is converted. The perspective case works as a round trip, projecting a
 * known local point to the screen and expecting the same point back.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>Screen points against UI rectangles, with and without a camera; world and screen corners.</summary>
public class ScreenSpaceTest : HeadlessTest
{
    /// <summary>
    /// Compares by distance, so the tolerance limits the combined error of both coordinates.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-2f) =>
        Assert.True((expected - actual).Length() <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // Screen point → local point of a 200×100 rectangle at the centre of a 1280×720 overlay canvas, scale factor 2.
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(840f, 460f, 100f, 50f)]
    [InlineData(440f, 260f, -100f, -50f)]
    [InlineData(0f, 0f, -320f, -180f)]
    public void ScreenPointToLocalPointOnAScaledOverlayCanvas(float sx, float sy, float lx, float ly)
    {
        Canvas canvas = OverlayCanvas();
        canvas.ScaleFactor = 2f;
        RectTransform r = Rect(canvas, "r", new Vector2(200, 100));
        Step();
        // The conversion succeeds for points outside the rectangle as well, as the screen corner
        // shows: (0 − 640) / 2 = −320 and (0 − 360) / 2 = −180. Only the containment check further
        // down depends on the bounds.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(sx, sy), null, out Vector2 local));
        AssertNear(new Vector2(lx, ly), local);
        // The limits are half the size, and a point exactly on the upper-right corner, local (100,
        // 50), is expected to count as inside.
        Assert.Equal(Math.Abs(lx) <= 100 && Math.Abs(ly) <= 50, RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(sx, sy)));
    }

    [Fact]
    public void RotatedAndPivotedRectanglesTakeTheirOwnLocalFrame()
    {
        Canvas canvas = OverlayCanvas();
        RectTransform r = Rect(canvas, "r", new Vector2(200, 100));
        r.Pivot = new Vector2(0, 0);
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        Step();
        // The pivot sits at the screen centre; local +x now points up the screen.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(630, 410), null, out Vector2 local));
        // From the pivot at (640, 360) the point lies 10 to the left and 50 up. After the quarter
        // turn, up is local x and left is local y, which gives (50, 10). The point at x 650 gets
        // local y −10 and falls below the rectangle's lower edge.
        AssertNear(new Vector2(50, 10), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(630, 410), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(650, 410), null));

        var corners = new Vector3[4];
        r.GetWorldCorners(corners);
        // Lower left, upper left, upper right, lower right of the rectangle itself, wherever it turned.
        Assert.Equal(640, corners[0].X, 3);
        Assert.Equal(360, corners[0].Y, 3);
        // The local upper-left corner (0, 100) turns into the offset (−100, 0), and the
        // upper-right corner (200, 100) into (−100, 200).
        Assert.Equal(540, corners[1].X, 3);
        Assert.Equal(360, corners[1].Y, 3);
        Assert.Equal(540, corners[2].X, 3);
        Assert.Equal(560, corners[2].Y, 3);
    }

    [Fact]
    public void PointsSeenThroughAPerspectiveCameraLandOnTheRectanglesPlane()
    {
        var camObj = new SceneObject("cam");
        camObj.Transform.Position = new Vector3(3, 2, -10);
        // Camera and canvas are turned by different angles, so the plane is not parallel to the
        // view and a plain offset and scale could not give the right point.
        camObj.Transform.Rotation = Rotation.Euler(new Vector3(0, 15, 0));
        Camera cam = camObj.AddComponent<Camera>();
        Canvas canvas = OverlayCanvas();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)canvas.Transform;
        rt.SizeDelta = new Vector2(4, 2);
        rt.Position = new Vector3(2, 1, 5);
        rt.Rotation = Rotation.Euler(new Vector3(10, 20, 0));
        Step();

        // The target is inside the 4×2 rectangle, whose half size is 2×1. Its local, world and
        // screen forms serve as the expected values below.
        var target = rt.TransformPoint(new Vector3(1.5f, -0.5f, 0));
        Vector3 screen = cam.WorldToScreenPoint(target);
        var sp = new Vector2(screen.X, screen.Y);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, sp, cam, out Vector2 local));
        AssertNear(new Vector2(1.5f, -0.5f), local, 1e-3f);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, sp, cam));
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, sp, cam, out Vector3 world));
        Assert.True((world - target).Length() < 1e-3f);
        Assert.Equal(sp.X, RectTransformUtility.WorldToScreenPoint(cam, target).X, 2);

        // This point is on the same plane but 2.5 from the centre, beyond the half width of 2, so
        // it projects correctly and is still not contained.
        Vector3 outside = cam.WorldToScreenPoint(rt.TransformPoint(new Vector3(2.5f, 0, 0)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, new Vector2(outside.X, outside.Y), cam));
    }

    [Fact]
    public void APlaneBehindTheCameraOrEdgeOnGivesNoPoint()
    {
        var camObj = new SceneObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        var so = new SceneObject("r", typeof(RectTransform));
        var r = so.RectTransform!;
        // The camera looks along +z from its default place, so a plane at z −5 could be met only
        // by following the ray backwards.
        r.Position = new Vector3(0, 0, -5);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(r, new Vector2(640, 360), cam, out _));
        r.Position = new Vector3(0, 0, 5);
        // Turned a quarter about y, the plane contains the ray through the screen centre (640,
        // 360); the two are parallel, and there is no single meeting point to report.
        r.Rotation = Rotation.Euler(new Vector3(0, 90, 0));
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(r, new Vector2(640, 360), cam, out _));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(r, new Vector2(640, 360), cam));
    }

    [Fact]
    public void ScreenCornersOfACameraCanvasElement()
    {
        var camObj = new SceneObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        Canvas canvas = OverlayCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // Shifted 100 to the right of the centre, the element spans x 640 to 840 and y 310 to 410.
        // The corners come in the order lower left, upper left, upper right, lower right, written
        // into the caller's array of four.
        RectTransform r = Rect(canvas, "r", new Vector2(200, 100), new Vector2(100, 0));
        Step();
        var corners = new Vector2[4];
        RectTransformUtility.GetScreenCorners(r, cam, corners);
        AssertNear(new Vector2(640, 310), corners[0]);
        AssertNear(new Vector2(640, 410), corners[1]);
        AssertNear(new Vector2(840, 410), corners[2]);
        AssertNear(new Vector2(840, 310), corners[3]);
    }
}

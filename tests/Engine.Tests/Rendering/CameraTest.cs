/*
 * Checks the camera's conversions between world, viewport, screen and ray, its pixel rectangle and
 * projection matrices, and the static camera list. MakeCamera builds each camera with fixed lens
 * settings, so the expected numbers can be worked out by hand, and Near compares vectors by
 * distance. Screen coordinates start at the bottom left with y upwards, and their z is the
 * distance in front of the camera in world units.
 */
using System.Numerics;
using Engine.Rendering;
using Tests.Shared;

namespace Engine.Tests.Rendering;

/// <summary>Camera conversions against hand-worked values on a 1280×720 screen.</summary>
public class CameraTest : HeadlessTest
{
    /// <summary>
    /// The size is half the view height, so 5 shows 10 units from bottom to top. Both lens settings
    /// are set whichever projection is chosen; the rotation is in degrees.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, bool orthographic, float yRotation = 0)
    {
        var so = new SceneObject("Camera");
        so.Transform.Position = position;
        so.Transform.EulerAngles = new Vector3(0, yRotation, 0);
        Camera c = so.AddComponent<Camera>();
        c.Orthographic = orthographic;
        c.OrthographicSize = 5;
        c.FieldOfView = 60;
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Orthographic, size 5 at z −10: 720 px are 10 units, so 72 px per unit; the half width is 5 × 16/9 = 8.889 units.
    // Perspective, 60° at the origin: at distance 10 the half height is 10·tan 30° = 5.7735, the half width 10.264.
    [Theory]
    [InlineData(true, 0f, 0f, 0f, 640f, 360f, 10f)]
    [InlineData(true, 8.888889f, 5f, 0f, 1280f, 720f, 10f)]
    [InlineData(true, -4.444444f, -2.5f, 3f, 320f, 180f, 13f)]
    [InlineData(false, 0f, 0f, 10f, 640f, 360f, 10f)]
    [InlineData(false, 0f, 5.773503f, 10f, 640f, 720f, 10f)]
    [InlineData(false, 10.264004f, -5.773503f, 10f, 1280f, 0f, 10f)]
    [InlineData(false, 1f, 1f, 20f, 671.18f, 391.18f, 20f)]
    public void WorldToScreenMatchesHandWorkedValuesAndScreenToWorldGoesBack(bool ortho, float wx, float wy, float wz, float sx, float sy, float sz)
    {
        // The orthographic camera stands at z = −10, so a point at z = 3 has screen z 13. In the
        // third row x is 640 − 4.444 × 72 = 320 and y is 360 − 2.5 × 72 = 180.
        Camera cam = MakeCamera(ortho ? new Vector3(0, 0, -10) : Vector3.Zero, ortho);
        var world = new Vector3(wx, wy, wz);
        Vector3 screen = cam.WorldToScreenPoint(world);
        Near(new Vector3(sx, sy, sz), screen, 0.05f);
        Near(world, cam.ScreenToWorldPoint(screen));
        Near(new Vector3(sx / 1280f, sy / 720f, sz), cam.WorldToViewportPoint(world), 1e-4f);
    }

    [Fact]
    public void ATurnedCameraSeesTheLeftHandedSceneFromItsOwnAxes()
    {
        // Turned 90° about Y the camera looks along +X and its right is −Z.
        Camera cam = MakeCamera(Vector3.Zero, false, yRotation: 90);
        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)), 0.05f);
        // One unit along −Z lies to the right, and at distance 10 a unit spans 640 / 10.264 =
        // 62.35 pixels.
        Near(new Vector3(640 + 640 / 10.264004f, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 0, -1)), 0.05f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(-10, 0, 0)).Z < 0, "a point behind the camera has a negative distance");
    }

    [Fact]
    public void ViewportRectangleAndTargetTextureSetThePixelRectangle()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -10), true);
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(new Rect(640, 0, 640, 720), cam.PixelRect);
        Near(new Vector3(960, 360, 10), cam.WorldToScreenPoint(Vector3.Zero));
        // Viewport coordinates are relative to the camera's own rectangle: (960 − 640) / 640 =
        // 0.5. The z passes through unchanged.
        Near(new Vector3(0.5f, 0.5f, 3), cam.ScreenToViewportPoint(new Vector3(960, 360, 3)), 1e-5f);
        // Half the width, same height: the view is 4.444 units wide each side now.
        Near(new Vector3(1280, 720, 10), cam.WorldToScreenPoint(new Vector3(4.444444f, 5, 0)), 0.05f);

        // The rectangle is clipped to the screen: x from −0.5 to 0.5 keeps 0 to 0.5, or 640
        // pixels, and y from 0.25 to 2.25 keeps 0.25 to 1, or 540 pixels starting at 180.
        cam.Rect = new Rect(-0.5f, 0.25f, 1f, 2f);
        Assert.Equal(new Rect(0, 180, 640, 540), cam.PixelRect);

        cam.Rect = new Rect(0, 0, 1, 1);
        // With a target the pixel size and aspect come from the texture, 200 / 100 = 2, and not
        // from the screen.
        cam.TargetTexture = new RenderTexture(200, 100);
        Assert.Equal((200, 100), (cam.PixelWidth, cam.PixelHeight));
        Assert.Equal(2f, cam.Aspect);
    }

    [Fact]
    public void ProjectionScalesAgreeWithSystemNumerics()
    {
        Camera persp = MakeCamera(Vector3.Zero, false);
        Matrix4x4 ours = persp.ProjectionMatrix, theirs = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 16f / 9f, 0.3f, 1000f);
        Assert.Equal(theirs.M11, ours.M11, 1e-5f);
        Assert.Equal(theirs.M22, ours.M22, 1e-5f);
        // M34 = −1 makes w equal −z, so view space looks along −Z and points in front get a
        // positive w.
        Assert.Equal(-1f, ours.M34);

        Camera ortho = MakeCamera(Vector3.Zero, true);
        Matrix4x4 o = ortho.ProjectionMatrix, n = Matrix4x4.CreateOrthographic(10f * 16f / 9f, 10f, 0.3f, 1000f);
        // Only the x and y scales are compared, because System.Numerics maps depth to 0..1 while
        // this matrix uses −1..1.
        Assert.Equal(n.M11, o.M11, 1e-6f);
        Assert.Equal(n.M22, o.M22, 1e-6f);
        // OpenGL depth: the near plane maps to −1 and the far plane to 1.
        Vector4 near = Vector4.Transform(new Vector4(0, 0, -0.3f, 1), o), far = Vector4.Transform(new Vector4(0, 0, -1000f, 1), o);
        Assert.Equal(-1f, near.Z / near.W, 1e-4f);
        Assert.Equal(1f, far.Z / far.W, 1e-4f);
    }

    [Fact]
    public void RaysStartOnTheNearPlaneAndRunThroughTheScreenPoint()
    {
        Camera persp = MakeCamera(Vector3.Zero, false);
        Ray centre = persp.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(new Vector3(0, 0, 0.3f), centre.Origin, 1e-4f);
        Near(Vector3.UnitZ, centre.Direction, 1e-5f);
        Ray corner = persp.ScreenPointToRay(new Vector3(1280, 720, 0));
        Near(Vector3.Normalize(new Vector3(10.264004f, 5.773503f, 10)), corner.Direction, 1e-4f);

        // Orthographic rays are parallel; the origin moves instead, to the top right corner at
        // (8.889, 5) and to z = −10 + 0.3 = −9.7.
        Camera ortho = MakeCamera(new Vector3(0, 0, -10), true);
        Ray r = ortho.ViewportPointToRay(new Vector3(1, 1, 0));
        Near(new Vector3(8.888889f, 5, -9.7f), r.Origin, 1e-3f);
        Near(Vector3.UnitZ, r.Direction, 1e-5f);
    }

    [Fact]
    public void MainCameraIsTheFirstEnabledOneTaggedSoAndTheListFollowsEnabling()
    {
        Camera a = MakeCamera(Vector3.Zero, false), b = MakeCamera(Vector3.Zero, false), c = MakeCamera(Vector3.Zero, false);
        Assert.Null(Camera.Main);
        b.SceneObject.Tag = Tags.MainCamera;
        c.SceneObject.Tag = Tags.MainCamera;
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(c, Camera.Main);
        Assert.Equal([a, c], Camera.AllCameras);
        // Enabling b again puts it back between a and c, so the list does not follow the order of
        // enabling.
        b.Enabled = true;
        Assert.Equal([a, b, c], Camera.AllCameras);
        a.SceneObject.SetActive(false);
        Assert.Equal(2, Camera.AllCamerasCount);
        // The array is shorter than the list of two: it is filled as far as it goes, and the
        // return value counts the cameras written.
        var into = new Camera[1];
        Assert.Equal(1, Camera.GetAllCameras(into));
        Assert.Same(b, into[0]);
    }

    [Fact]
    public void CopiesCarryEveryCameraSetting()
    {
        Camera cam = MakeCamera(new Vector3(1, 2, 3), true);
        cam.Depth = 4;
        cam.CullingMask = 1 << 5;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.BackgroundColor = Color.Red;
        cam.Rect = new Rect(0.1f, 0.2f, 0.3f, 0.4f);
        var rt = new RenderTexture(8, 8);
        cam.TargetTexture = rt;
        Camera copy = EngineObject.Instantiate(cam.SceneObject).GetComponent<Camera>()!;
        Assert.True(copy.Orthographic);
        Assert.Equal((4f, 1 << 5, CameraClearFlags.Depth, Color.Red), (copy.Depth, copy.CullingMask, copy.ClearFlags, copy.BackgroundColor));
        Assert.Equal(cam.Rect, copy.Rect);
        Assert.Same(rt, copy.TargetTexture);
    }
}

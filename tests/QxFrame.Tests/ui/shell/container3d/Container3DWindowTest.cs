/*
 * Renders a green cube fitted into a UI rectangle and checks the window's pixels against the
 * rectangle's projected corners. The test runs its own engine player with a visible window and a
 * manual clock, steps a single frame, and reads the image that a component on the camera object
 * captured during it. Pixels well inside the box must be green and those well outside must not,
 * with a narrow band along the edges left unchecked.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>A 3D container drawn in a real window (run under xvfb-run).</summary>
public class Container3DWindowTest
{
    private const int W = 320, H = 240;

    /// <summary>Reads the window after its camera has drawn, inside the frame.</summary>
    private sealed class WindowGrab : Behaviour, ICameraPostRenderHandler
    {
        /// <summary>
        /// Null until the camera has drawn a frame, so a frame must be stepped before it is read.
        /// </summary>
        public Texture2D? Pixels;

        public void OnPostRender()
        {
            var into = new Texture2D(W, H);
            // With no active render texture, ReadPixels takes its pixels from the window.
            RenderTexture.Active = null;
            into.ReadPixels(new Rect(0, 0, W, H), 0, 0);
            Pixels = into;
        }
    }

    /// <summary>
    /// Leaves room for small colour differences, while the black background still fails on green.
    /// </summary>
    private static bool IsGreen(Color32 p) => p.G > 200 && p.R < 40 && p.B < 40;

    [WindowFact]
    public void ACubeInAContainerShowsInsideTheRectanglesPixelBox()
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = W, Height = H, Resizable = false, Title = "container test" });
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        // Half the view height, so 4 units fill 240 pixels, or 60 pixels a unit.
        cam.OrthographicSize = 2;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        WindowGrab grab = camObject.AddComponent<WindowGrab>();

        // A 100 × 80 rectangle of a UI at a hundredth of a unit per UI unit, off the centre.
        var ui = new SceneObject("ui", typeof(RectTransform));
        // Being off centre exposes a mirrored image: the box covers columns 166 to 226 and rows 72
        // to 120, whereas flipped vertically it would cover rows 120 to 168.
        ui.Transform.Position = new Vector3(0.6f, -0.4f, 0);
        ui.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var boxObject = new SceneObject("box", typeof(RectTransform));
        boxObject.Transform.SetParent(ui.Transform, false);
        var rect = (RectTransform)boxObject.Transform;
        rect.SizeDelta = new Vector2(100, 80);
        Container3D box = boxObject.AddComponent<Container3D>();

        SceneObject cube = BuiltinMeshes.CreatePrimitive(PrimitiveType.Cube);
        cube.Transform.Position = new Vector3(-1.5f, 1, 3);
        // An unlit material shows its plain colour in a scene that has no light.
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = Color.Green };
        box.AddObject(cube);
        player.StepFrame();
        Texture2D window = grab.Pixels!;

        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Vector3 min = cam.WorldToScreenPoint(corners[0]), max = cam.WorldToScreenPoint(corners[2]);
        Assert.Equal(48, max.Y - min.Y, 1); // 0.8 units at 60 pixels a unit
        Assert.Equal(60, max.X - min.X, 1);
        int x0 = (int)MathF.Round(min.X), y0 = (int)MathF.Round(min.Y), x1 = (int)MathF.Round(max.X), y1 = (int)MathF.Round(max.Y);
        int inside = 0;
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                bool green = IsGreen(window.GetPixel32(x, y));
                // Two pixels on either side of each edge are left out, where rounding decides what
                // a pixel shows.
                if (x >= x0 + 2 && x < x1 - 2 && y >= y0 + 2 && y < y1 - 2)
                {
                    Assert.True(green, $"pixel ({x}, {y}) inside the box is {window.GetPixel32(x, y)}");
                    inside++;
                }
                else if (x < x0 - 2 || x >= x1 + 2 || y < y0 - 2 || y >= y1 + 2)
                {
                    Assert.False(green, $"pixel ({x}, {y}) outside the box ({x0}, {y0})–({x1}, {y1}) is green");
                }
            }
        }
        // Guards against a box so small that the loop checks nothing. The expected count is 56 ×
        // 44 = 2464.
        Assert.True(inside > 2000, "too few pixels inside: " + inside);
    }
}

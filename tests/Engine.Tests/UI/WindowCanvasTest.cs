using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

/// <summary>Canvases drawn by the raylib back end in a real window, read back at known pixels (run under xvfb-run).</summary>
public class WindowCanvasTest
{
    private const int W = 320, H = 240;
    private static readonly Color32 Background = new(0, 0, 0);

    private static EnginePlayer OpenWindow() =>
        new(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = W, Height = H, Resizable = false, Title = "canvas test" })
        {
            BackgroundColor = Color.Black,
        };

    /// <summary>Reads the window after everything else drew in the frame (overlays included).</summary>
    private sealed class OverlayGrab : IFrameSystem
    {
        public Texture2D? Pixels;

        public int Order => 10_000;

        public void Render(IRenderer renderer)
        {
            var into = new Texture2D(W, H);
            renderer.ReadPixels(null, new Rect(0, 0, W, H), into, 0, 0);
            Pixels = into;
        }
    }

    private static Texture2D Step(EnginePlayer player)
    {
        var grab = new OverlayGrab();
        EngineWorld.Current.AddSystem(grab);
        player.StepFrame();
        EngineWorld.Current.RemoveSystem(grab);
        return grab.Pixels!;
    }

    private static void AssertPixel(Texture2D t, int x, int y, Color32 expected, int tolerance = 3)
    {
        Color32 p = t.GetPixel32(x, y);
        bool near = Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
        Assert.True(near, $"pixel ({x}, {y}) is {p}, expected {expected}");
    }

    /// <summary>A disc: opaque white inside the circle, transparent outside.</summary>
    private static Sprite Disc(int size)
    {
        var tex = new Texture2D(size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            tex.SetPixel(x, y, dx * dx + dy * dy <= r * r ? Color.White : Color.Clear);
        }
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }

    [WindowFact]
    public void OverlayCanvasDrawsAnImageAMaskedImageAndAClippedImage()
    {
        using EnginePlayer player = OpenWindow();
        Canvas canvas = OverlayCanvas();

        // A red square, 60×60 around (60, 120).
        Add<Image>(canvas, "red", new Vector2(60, 60), new Vector2(-100, 0)).Color = Color.Red;

        // A green image, far larger than its mask: a hidden disc of diameter 80 around (220, 120).
        Image mask = Add<Image>(canvas, "mask", new Vector2(80, 80), new Vector2(60, 0));
        mask.Sprite = Disc(64);
        mask.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Add<Image>(mask, "green", new Vector2(200, 200)).Color = Color.Green;

        // A blue bar 200 wide, clipped to a 40×40 rectangle around (160, 200); drawn half transparent over nothing.
        RectTransform view = Rect(canvas, "view", new Vector2(40, 40), new Vector2(0, 80));
        view.SceneObject.AddComponent<RectMask2D>();
        Add<Image>(view, "blue", new Vector2(200, 40)).Color = Color.Blue;

        Texture2D px = Step(player);
        AssertPixel(px, 60, 120, new Color32(255, 0, 0));
        AssertPixel(px, 85, 145, new Color32(255, 0, 0));   // inside its corner
        AssertPixel(px, 95, 120, Background);                // just right of it

        AssertPixel(px, 220, 120, new Color32(0, 255, 0));   // disc centre
        AssertPixel(px, 220, 155, new Color32(0, 255, 0));   // near its top
        AssertPixel(px, 255, 155, Background);               // the mask's square corner, outside the disc
        AssertPixel(px, 290, 120, Background);               // green image beyond the mask

        AssertPixel(px, 160, 200, new Color32(0, 0, 255));
        AssertPixel(px, 175, 210, new Color32(0, 0, 255));
        AssertPixel(px, 200, 200, Background);               // the bar outside the clipping rectangle
        AssertPixel(px, 120, 200, Background);

        // Half the group alpha blends the red square with the black behind it.
        CanvasGroup group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        px = Step(player);
        AssertPixel(px, 60, 120, new Color32(128, 0, 0), 4);
    }

    [WindowFact]
    public void CameraCanvasDrawsInsideItsCamerasView()
    {
        using EnginePlayer player = OpenWindow();
        var camObj = new SceneObject("cam");
        Camera cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1);
        Canvas canvas = OverlayCanvas();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        // The camera covers x 160 … 320; a 40×40 white square at its centre (240, 120).
        Add<Image>(canvas, "white", new Vector2(40, 40));
        Texture2D px = Step(player);
        AssertPixel(px, 240, 120, new Color32(255, 255, 255));
        AssertPixel(px, 255, 135, new Color32(255, 255, 255));
        AssertPixel(px, 270, 120, Background);
        AssertPixel(px, 80, 120, Background);
    }
}

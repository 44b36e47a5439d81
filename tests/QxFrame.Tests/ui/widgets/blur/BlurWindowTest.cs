/*
 * Measures blur by counting the grey levels along a pixel row that crosses a white-to-black edge:
 * a sharp edge has none between its extremes, a blurred one has several. Both window tests hand a
 * pixel reader to the same counter, one reading screenshots of pop-ups over a stage, the other the
 * snapshot texture of a BlurStageBackground. Each takes an unblurred picture first as a control,
 * then a blurred one, and then changes the resolution to see that the capture follows at half the
 * screen's size.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>Pixels of blurred backgrounds in a real window (run under xvfb-run): a white fifth of the screen beside black.</summary>
internal static class EdgeLevels
{
    /// <summary>The grey levels strictly between the darkest and brightest of a row's stretch, a few levels off both.</summary>
    public static int Intermediate(Func<int, int> red, int fromX, int toX)
    {
        // The stretch ends just before toX. With extremes 0 and 255 the values 5 to 250 count, so
        // small rounding differences at either end are ignored. A flat row has equal extremes and
        // gives 0.
        var values = Enumerable.Range(fromX, toX - fromX).Select(red).ToArray();
        int dark = values.Min(), bright = values.Max();
        return values.Where(v => v > dark + 4 && v < bright - 4).Distinct().Count();
    }
}

public class BlurWindowTest : BlurShellTest
{
    protected override (int Width, int Height)? WindowSize => (1280, 720);

    /// <summary>
    /// The picture goes through a PNG file, and a step passes between the capture call and reading
    /// the file back. The 1 by 1 texture takes the size of the picture loaded into it.
    /// </summary>
    private Texture2D Screenshot()
    {
        string path = Path.Combine(DataRoot, "shot-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.True(ScreenCapture.CaptureScreenshot(path));
        Step();
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(File.ReadAllBytes(path)));
        return shot;
    }

    /// <summary>
    /// Reads the middle row from x 156 to 345, around the edge at 256.
    /// </summary>
    private static int LevelsAcrossTheEdge(Texture2D shot) =>
        EdgeLevels.Intermediate(x => shot.GetPixel32(x, shot.Height / 2).R, EdgeX - 100, EdgeX + 90);

    [WindowFact]
    public void ABlurredPopUpShowsTheSharpEdgeBehindItSpreadAndKeepsUpWithTheScreenSize()
    {
        StartBlurStage(cameraCanvases: true);
        PopLayout plain = Popup(Pops, blur: false);
        AwaitLoaded(plain);
        Step(2);
        Texture2D sharp = Screenshot();
        // An all-dark row would also give 0 levels, so the white has to be seen before the next
        // check means anything.
        Assert.True(sharp.GetPixel32(EdgeX - 50, 360).R > 60, "the white of the stage does not show through the mask");
        Assert.Equal(0, LevelsAcrossTheEdge(sharp));
        // The plain pop-up has to go first, or it would still cover the stage when the blurred one
        // is measured.
        plain.Dispose();

        PopLayout blurred = Popup(Pops, blur: true);
        AwaitLoaded(blurred);
        Step(2);
        Texture2D soft = Screenshot();
        Assert.True(soft.GetPixel32(EdgeX - 80, 360).R > 60, "the blurred stage does not show");
        Assert.True(LevelsAcrossTheEdge(soft) >= 4, "the edge spans " + LevelsAcrossTheEdge(soft) + " grey levels");
        Assert.Equal((640, 360), (Blur.CaptureTexture!.Width, Blur.CaptureTexture.Height));
        blurred.Dispose();

        Screen.SetResolution(960, 540, false);
        Step(3);
        // The capture size is checked on a pop-up opened after the resize: 960 by 540 halves to
        // 480 by 270.
        PopLayout again = Popup(Pops, blur: true);
        AwaitLoaded(again);
        Assert.Equal((480, 270), (Blur.CaptureTexture!.Width, Blur.CaptureTexture.Height));
    }
}

public class BlurStageBackgroundWindowTest : FrameworkTest
{
    protected override (int Width, int Height)? WindowSize => (640, 360);

    [WindowFact]
    public void TheStageSnapshotSpreadsTheEdgeAndIsMadeAgainAfterAResize()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.Orthographic = true;
        var root = new SceneObject("canvas", typeof(RectTransform));
        Canvas canvas = root.AddComponent<Canvas>()!;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var white = new SceneObject("white", typeof(RectTransform));
        white.Transform.SetParent(root.Transform, false);
        var rect = (RectTransform)white.Transform;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, new Vector2(0.5f, 1), Vector2.Zero);
        white.AddComponent<Image>()!.Color = Color.White;
        var shown = new SceneObject("stage blur", typeof(RectTransform));
        shown.AddComponent<RawImage>();
        BlurStageBackground blur = shown.AddComponent<BlurStageBackground>()!;
        blur.blurShader = Shader.Find(BuiltinShaders.SeparableBlur);
        blur.blurSize = 2;
        blur.blurIterations = 4;
        Step(2);

        // The white covers the left half, so the edge is in the middle at any width; a 320-wide
        // snapshot is read from x 120 to 199.
        int Levels(Texture2D t) => EdgeLevels.Intermediate(x => t.GetPixel32(x, t.Height / 2).R, t.Width / 2 - 40, t.Width / 2 + 40);
        // With no iterations the snapshot is an unblurred control, which shows that the levels
        // counted later come from the blur and not from the capture.
        blur.blurIterations = 0;
        blur.Blur(camera);
        Assert.Equal(0, Levels(blur.Snapshot!));
        Assert.Equal(255, blur.Snapshot!.GetPixel32(10, 90).R);
        blur.blurIterations = 4;
        blur.Blur(camera);
        Assert.Equal((320, 180), (blur.Snapshot!.Width, blur.Snapshot.Height));
        Assert.True(Levels(blur.Snapshot) >= 4, "the edge spans " + Levels(blur.Snapshot) + " grey levels");
        Assert.Same(blur.Snapshot, shown.GetComponent<RawImage>()!.Texture);

        Screen.SetResolution(480, 270, false);
        Step(3);
        // The snapshot is asked for again by hand once the new resolution has had three steps to
        // settle.
        blur.Blur(camera);
        Assert.Equal((240, 135), (blur.Snapshot!.Width, blur.Snapshot.Height));
    }
}

/*
 * Renders four overlapping quads in a real window and compares pixels before, during and after the
 * overdraw view. WindowGrab sits on the camera's object and copies the window into a texture after
 * the camera has drawn, so each StepFrame leaves a fresh picture in Pixels. The test must
 * therefore step a frame after ApplySettings or RevertSettings before it reads a pixel again.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using QxFrame.Extensions.GameDebug;
using Tests.Shared;

namespace QxFrame.Tests;

/// <summary>The overdraw view drawn in a real window (run under xvfb-run).</summary>
public class OverdrawWindowTest
{
    private const int W = 320, H = 240;

    /// <summary>Reads the window after its camera has drawn, inside the frame.</summary>
    private sealed class WindowGrab : Behaviour, ICameraPostRenderHandler
    {
        public Texture2D? Pixels;

        public void OnPostRender()
        {
            var into = new Texture2D(W, H);
            // With no active render texture, ReadPixels takes its pixels from the window instead
            // of an off-screen target.
            RenderTexture.Active = null;
            into.ReadPixels(new Rect(0, 0, W, H), 0, 0);
            Pixels = into;
        }
    }

    [WindowFact]
    public void FourStackedQuadsAreBrighterWhereMoreOfThemOverlap()
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = W, Height = H, Resizable = false, Title = "overdraw test" });
        var camObject = new SceneObject("camera");
        camObject.Transform.Position = new Vector3(0, 0, -10);
        Camera cam = camObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 2; // 60 pixels a unit
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.3f, 0.4f, 1);
        WindowGrab grab = camObject.AddComponent<WindowGrab>();

        // Quad i covers x from -1.5 + 0.5 i to 0.5 + 0.5 i: the strips at x = -1.25, -0.75, -0.25, 0.25 are covered 1 to 4 times.
        var material = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { Color = Color.Green };
        for (int i = 0; i < 4; i++)
        {
            SceneObject quad = BuiltinMeshes.CreatePrimitive(PrimitiveType.Quad);
            quad.Transform.Position = new Vector3(-0.5f + 0.5f * i, 0, 0);
            quad.Transform.LocalScale = new Vector3(2, 2, 1);
            quad.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        }
        ProfilerItemOverdrawChecker checker = new SceneObject("overdraw", typeof(RectTransform)).AddComponent<ProfilerItemOverdrawChecker>();
        player.StepFrame();
        // Fifteen pixels left of the middle is x = -0.25, where three quads overlap; the colour is
        // kept to compare with the frame after the revert.
        Color32 plain = grab.Pixels!.GetPixel32(W / 2 - 15, H / 2);

        // The four quads share one material, so the result is 1 and not 4.
        Assert.Equal(1, checker.ApplySettings());
        player.StepFrame();
        Texture2D shot = grab.Pixels!;
        // At 60 pixels a unit the sampled columns are 85, 115, 145 and 175, on the middle row, in
        // order of rising overlap.
        int[] reds = new[] { -1.25f, -0.75f, -0.25f, 0.25f }.Select(x => (int)shot.GetPixel32((int)(W / 2 + x * 60), H / 2).R).ToArray();
        // This corner is about x = -2.6, left of the first quad's edge at -1.5, so only the clear
        // colour shows there.
        Color32 background = shot.GetPixel32(5, 5);
        Assert.Equal((0, 0, 0), (background.R, background.G, background.B)); // the camera clears to black
        for (int i = 1; i < reds.Length; i++)
            Assert.True(reds[i] > reds[i - 1] + 10, "brightness by overlap count: " + string.Join(", ", reds));
        Assert.True(reds[0] > 10, "a single quad adds nothing: " + reds[0]);

        checker.RevertSettings();
        player.StepFrame();
        Assert.Equal(plain, grab.Pixels!.GetPixel32(W / 2 - 15, H / 2));
    }
}

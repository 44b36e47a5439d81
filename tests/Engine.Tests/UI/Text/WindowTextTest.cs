using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;
using Text = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>A CJK label drawn by the raylib back end in a real window, read back at pixels its layout predicts.</summary>
public class WindowTextTest
{
    private const int W = 320, H = 240;

    /// <summary>Reads the window after the overlay canvases were drawn, still inside the frame.</summary>
    private sealed class Grab : IFrameSystem
    {
        public Texture2D? Pixels;

        public int Order => 5000;

        public void Render(IRenderer renderer)
        {
            Pixels = new Texture2D(W, H);
            renderer.ReadPixels(null, new Rect(0, 0, W, H), Pixels, 0, 0);
        }
    }

    [WindowFact]
    public void ChineseLabelDrawsItsGlyphsWhereTheLayoutPutsThemAndNothingInItsBlanks()
    {
        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = W, Height = H, Resizable = false, Title = "text test" });
        var cam = new SceneObject("Camera").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Black;
        Canvas canvas = OverlayCanvas();
        // Centred at (160, 120), 300 × 100 pixels; 64-pixel glyphs from the CJK fallback face, a blank em between them.
        Text label = Add<Text>(canvas, "label", new Vector2(300, 100));
        label.FontSize = 64;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        label.Value = "中\u2001中";
        var grab = EngineWorld.Current.GetService(() => new Grab());
        player.StepFrame();
        player.StepFrame();
        Texture2D pixels = grab.Pixels!;
        IReadOnlyList<UIVertex> v = label.CachedTextGenerator.Verts;
        Assert.Equal(12, v.Count);

        // 中 has a long vertical stroke through the middle of its box: the centre column is lit from top to bottom.
        Vector2 origin = new(W / 2f, H / 2f);
        foreach (int quad in new[] { 0, 2 })
        {
            Vector3 ll = v[4 * quad].Position, ur = v[4 * quad + 2].Position;
            int cx = (int)(origin.X + (ll.X + ur.X) / 2);
            int lit = 0, rows = 0;
            for (int y = (int)(origin.Y + ll.Y) + 4; y < (int)(origin.Y + ur.Y) - 4; y++, rows++)
                if (pixels.GetPixel32(cx, y).R > 128)
                    lit++;
            Assert.True(rows > 30 && lit > rows * 0.9, $"glyph {quad}: {lit} of {rows} pixels of its centre column are lit");
            // Left of the box the background shows.
            Assert.True(pixels.GetPixel32((int)(origin.X + ll.X) - 3, (int)(origin.Y + (ll.Y + ur.Y) / 2)).R < 40);
        }

        // The blank em square between them draws nothing.
        Vector3 bll = v[4].Position, bur = v[6].Position;
        for (int y = (int)(origin.Y + bll.Y) + 2; y < (int)(origin.Y + bur.Y) - 2; y += 3)
        for (int x = (int)(origin.X + bll.X) + 2; x < (int)(origin.X + bur.X) - 2; x += 3)
            Assert.True(pixels.GetPixel32(x, y).R < 40, $"blank square lit at ({x}, {y})");
    }
}

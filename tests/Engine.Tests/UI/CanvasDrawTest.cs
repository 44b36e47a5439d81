using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tests.Shared;
using static Engine.Tests.UI.UITestKit;

namespace Engine.Tests.UI;

public class CanvasDrawTest : HeadlessTest
{
    [Fact]
    public void OverlayCanvasDrawsItsGraphicsInScreenPixels()
    {
        Canvas canvas = OverlayCanvas();
        Quad q = Add<Quad>(canvas, "q", new Vector2(100, 50), new Vector2(10, 20));
        q.Color = Color.Red;
        Step();
        RenderCommand[] draws = Player.OverlayDraws();
        Assert.Single(draws);
        QuadVertex[] v = draws[0].Vertices;
        Assert.Equal(4, v.Length);
        // 1280×720 screen: the centre is (640, 360); the quad is 100×50 around (650, 380).
        Assert.Equal(new Vector3(600, 355, 0), v[0].Position);
        Assert.Equal(new Vector3(700, 405, 0), v[2].Position);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].Color);
    }
}

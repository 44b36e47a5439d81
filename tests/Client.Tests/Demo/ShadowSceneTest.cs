using System.Numerics;
using Client.Demo;
using Engine;
using Engine.Rendering;
using QxLua;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The demo's blob shadows (<c>--shadows</c>) in a window.</summary>
public class ShadowSceneTest
{
    private static float Brightness(ImageResult image, Camera camera, Vector3 world)
    {
        Vector3 p = camera.WorldToScreenPoint(world);
        int x = (int)p.X, y = image.Height - 1 - (int)p.Y;
        // A 5 × 5 mean, so one pixel of an edge does not decide.
        float sum = 0;
        for (int dy = -2; dy <= 2; dy++)
        {
            for (int dx = -2; dx <= 2; dx++)
            {
                int i = ((y + dy) * image.Width + x + dx) * 4;
                sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / 3f;
            }
        }
        return sum / 25f;
    }

    [WindowFact]
    public void ADarkerPatchLiesUnderEachCube()
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "shadow-canvas.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        Camera camera;
        using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Title = "shadow test" }))
        {
            (camera, ShadowCanvas shadows) = ShadowScene.Build();
            player.StepFrames(3);
            player.Renderer.RequestScreenshot(shot);
            player.StepFrame();
            // One shadow per cube (they are far apart), the floating one fainter.
            Engine.UI.Image[] images = shadows.GetComponentsInChildren<Engine.UI.Image>();
            Assert.Equal(2, images.Length);
            Assert.True(images.Min(i => i.Color.A) < images.Max(i => i.Color.A));
        }

        ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        float floor = Brightness(image, camera, new Vector3(0f, 0f, -2.2f));
        Assert.InRange(floor, 150f, 230f);
        foreach (Vector3 centre in ShadowScene.CubeCentres)
        {
            // On the floor just in front of the cube (towards the camera), inside its shadow.
            float shadow = Brightness(image, camera, new Vector3(centre.X, 0f, centre.Z - 0.75f));
            Assert.True(shadow < floor - 25f, $"under the cube at {centre} the floor is {shadow}, elsewhere {floor}");
        }
    }
}

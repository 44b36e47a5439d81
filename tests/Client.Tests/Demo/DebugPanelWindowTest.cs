using System.Numerics;
using Client.Demo;
using Engine;
using QxFrame;
using QxFrame.Extensions.GameDebug;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The demo's debug panel in a window: F1 brings it up open, a tap closes and opens it, its test bar opens the scene inspector.</summary>
public class DebugPanelWindowTest
{
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The share of pixels in a rectangle (from the top left) that differ between two pictures.</summary>
    private static double Changed(ImageResult a, ImageResult b, int x0, int y0, int x1, int y1)
    {
        int changed = 0, all = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * a.Width + x) * 4;
                if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24)
                    changed++;
                all++;
            }
        }
        return (double)changed / all;
    }

    private static void Click(ScriptedInput input, EnginePlayer player, float x, float y)
    {
        input.MousePosition = new Vector2(x, y);
        player.StepFrame();
        input.MouseDown();
        player.StepFrame();
        input.MouseUp();
        player.StepFrame();
    }

    [WindowFact]
    public void F1BringsUpThePanelOpenATapSwitchesItAndItsTestBarOpensTheInspector()
    {
        string root = Path.Combine(Path.GetTempPath(), "qxdebug-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        string before = Path.Combine(folder, "debug-closed.png"), after = Path.Combine(folder, "debug-open.png");
        File.Delete(before);
        File.Delete(after);
        var input = new ScriptedInput();
        try
        {
            using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, DataRoot = root, Title = "debug panel test" }))
            {
                SceneObject app = StartScene.Build();
                SystemManager manager = app.GetComponent<SystemManager>()!;
                Assert.True(Frames.StepUntil(player, () => manager.GetStageName() == StartScene.FirstStage), "the first stage did not show");
                // The keys are taken at most once a second.
                player.StepSeconds(1.2f);
                SceneObject canvas = app.Transform.Find("DebugCanvas")!.SceneObject;
                Assert.False(canvas.ActiveSelf);
                player.Renderer.RequestScreenshot(before);
                player.StepFrame();

                input.Tap(KeyCode.F1);
                player.StepFrame();
                Assert.True(canvas.ActiveSelf, "F1 did not bring the panel up");
                DebugCanvas panel = canvas.GetComponent<DebugCanvas>()!;
                player.StepFrame();
                Assert.True(panel.IsOpen, "F1 did not open the panel at once");
                Assert.True(canvas.Transform.Find("backing")!.SceneObject.ActiveSelf, "the open panel has no backing");

                // A tap on the upper right corner (mouse rows count from the bottom) closes it, and the next opens it.
                input.MousePosition = new Vector2(DebugPanel.SwitchArea.X + 50, 720 - 50);
                foreach (bool opens in new[] { false, true })
                {
                    player.StepFrame();
                    input.MouseDown();
                    player.StepFrame();
                    input.MouseUp();
                    player.StepFrame();
                    Assert.True(panel.IsOpen == opens, "the tap did not " + (opens ? "open" : "close") + " the panel");
                    Assert.Equal(opens, canvas.Transform.Find("backing")!.SceneObject.ActiveSelf);
                }
                Assert.NotNull(panel.itemsContainer!.Find("Profiler"));

                // The test bar's "check objects" button, third from the left at the bottom, opens the inspector.
                input.MousePosition = new Vector2(24 + 150 * 2 + 70, 720 - 680);
                player.StepFrame();
                input.MouseDown();
                player.StepFrame();
                input.MouseUp();
                player.StepFrame();
                ZSceneHierarchy? inspector = canvas.GetComponentInChildren<ZSceneHierarchy>();
                Assert.NotNull(inspector);
                player.StepFrames(3);
                Assert.NotEmpty(inspector!.rootNodes!);
                player.Renderer.RequestScreenshot(after);
                player.StepFrame();

                // The profiler menu's scene tree toggle brings up the scene profiler's window.
                Click(input, player, 24 + 150, 720 - 266);
                Click(input, player, 24 + 16 + 150, 720 - 302);
                Assert.True(EngineObject.IsAlive(ProfilerTreeItem.tree), "the scene tree did not open");
                player.StepSeconds(1.5f);
                Assert.NotEmpty(ProfilerTreeItem.tree!.tree!.rootNodes);
                Assert.NotEqual("", panel.MemoryStr);
                // Linux tells the device's total and available memory and the process's: no line of the read-out is empty.
                Assert.All(panel.MemoryStr.TrimEnd('\n').Split('\n'), l => Assert.Matches(@":\s*\S", l));
                player.Renderer.RequestScreenshot(Path.Combine(folder, "debug-profiler.png"));
                player.StepFrame();
            }
            ImageResult closed = Picture(before), open = Picture(after);
            Assert.True(Changed(closed, open, 24, 200, 344, 340) > 0.3, "the panel's frame-rate view and items do not show");
            Assert.True(Changed(closed, open, 24, 660, 1256, 700) > 0.3, "the test bar does not show");
            Assert.True(Changed(closed, open, 800, 60, 1260, 660) > 0.3, "the inspector does not show");
        }
        finally
        {
            Application.ResetPaths();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}

using Client.Demo;
using Engine;
using QxFrame.Tests;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The client's demo pop-up (<c>--popup</c>): the stage dimmed behind its mask, the box and a tip on top.</summary>
public class DemoPopupTest
{
    // In a process of its own, as every in-process start-up of the client: the window's picture 150 frames after the
    // first stage began (the splash has gone, the pop-up has opened), with the demo pop-up or without it.
    private static ImageResult Run(bool popup)
    {
        string shot = Path.Combine(Path.GetTempPath(), "qxpopup-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            (int code, string output) = ChildProcess.Run(nameof(DemoPopupTest) + "." + nameof(TakeThePicture), popup ? "popup" : "plain", shot);
            Assert.True(code == 0, output);
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Child process: the client in a window, its pop-up open when args[0] is "popup"; the picture goes to args[1].</summary>
    public static void TakeThePicture(string[] args)
    {
        string root = Path.Combine(Path.GetTempPath(), "qxpopup-" + Guid.NewGuid().ToString("N"));
        var log = new List<string>();
        void Hook(string condition, string stack, LogType type) => log.Add(condition);
        try
        {
            using var player = new EnginePlayer(new EnginePlayerOptions
            {
                Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, DataRoot = root, Title = "popup test",
            });
            Engine.Log.MessageReceived += Hook;
            DemoSwitches.Popup = args[0] == "popup";
            DemoSwitches.RegisterForScripts();
            StartScene.Build();
            Assert.True(Frames.StepUntil(player, () => log.Contains("DemoStage Enter: the first Lua stage is running")), string.Join('\n', log));
            player.StepFrames(150);
            player.Renderer.RequestScreenshot(args[1]);
            player.StepFrame();
        }
        finally
        {
            Engine.Log.MessageReceived -= Hook;
            Directory.Delete(root, recursive: true);
        }
    }

    // Rows count from the top of the picture. The pop-up's box is 560 × 340 in the middle of the 1280 × 720 window, the
    // tip's band lies above it, and the status overlay sits in the upper left corner.
    private static bool OutsideThePopUp(int x, int y) =>
        !(x is >= 350 and < 930 && y is >= 180 and < 540) && !(x is >= 270 and < 1010 && y is >= 90 and < 170) && !(x < 360 && y < 100);

    private static double MeanBrightness(ImageResult image, Func<int, int, bool> where)
    {
        double sum = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                if (!where(x, y))
                    continue;
                int i = (y * image.Width + x) * 4;
                sum += (image.Data[i] + image.Data[i + 1] + image.Data[i + 2]) / (3 * 255.0);
                n++;
            }
        }
        return sum / n;
    }

    [WindowFact]
    public void APopUpDimsTheStageAroundItAndATipShowsAboveIt()
    {
        ImageResult plain = Run(popup: false);
        ImageResult popup = Run(popup: true);
        double before = MeanBrightness(plain, OutsideThePopUp);
        double after = MeanBrightness(popup, OutsideThePopUp);
        Assert.True(before > 0.1, "the stage shows next to nothing: " + before);
        Assert.True(after < 0.7 * before, $"not dimmed: {after:0.000} around the pop-up, {before:0.000} without it");

        // The box is light, and the tip's text is white on its dark band.
        Assert.True(MeanBrightness(popup, (x, y) => x is >= 380 and < 900 && y is >= 280 and < 330) > 0.8, "no pop-up box");
        bool White(ImageResult image, int x, int y)
        {
            int i = (y * image.Width + x) * 4;
            return image.Data[i] > 230 && image.Data[i + 1] > 230 && image.Data[i + 2] > 230;
        }
        int tipText = 0, plainText = 0;
        for (int y = 100; y < 160; y++)
        {
            for (int x = 300; x < 980; x++)
            {
                tipText += White(popup, x, y) ? 1 : 0;
                plainText += White(plain, x, y) ? 1 : 0;
            }
        }
        Assert.True(tipText > 200 && plainText == 0, $"no tip text: {tipText} white pixels with the tip, {plainText} without");
    }
}

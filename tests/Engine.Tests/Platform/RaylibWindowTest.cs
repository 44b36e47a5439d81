/*
 * Checks that a window too large for the screen is refused at creation but only cut down on a
 * later resize. The real screen size is read first, so the limits follow the display in use.
 */
using Engine.Platform;
using Tests.Shared;

namespace Engine.Tests.Platform;

/// <summary>Window sizes against the screen (run under xvfb-run).</summary>
public class RaylibWindowTest
{
    [WindowFact]
    public void AWindowLargerThanTheScreenIsRefusedAndAResizeIsCutDownToIt()
    {
        Assert.True(DesktopScreen.TryGetSize(out int screenWidth, out int screenHeight));
        var e = Assert.Throws<EngineException>(() => new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = screenWidth + 1, Height = 100 }));
        Assert.Contains("does not fit the screen (" + screenWidth + "x" + screenHeight + ")", e.Message);

        using var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Width = 320, Height = 240, Resizable = false });
        // Capturing starts before the resize so that its warning is caught, and the two frames let
        // the new size take effect.
        using var log = new LogCapture();
        Screen.SetResolution(screenWidth + 200, screenHeight + 200, false);
        player.StepFrames(2);
        Assert.InRange(Screen.Width, 1, screenWidth);
        Assert.InRange(Screen.Height, 1, screenHeight);
        Assert.Contains(log.OfType(LogType.Warning), m => m.Contains("does not fit the screen"));
    }
}

/*
 * Checks that the current resolution is read back from the live screen, so a new size takes hold
 * while the requested refresh rate does not, and that rectangle offsets can be undone.
 */
using Tests.Shared;

namespace Engine.Tests.Core;

public class ScreenModeTest : HeadlessTest
{
    [Fact]
    public void TheCurrentResolutionFollowsTheScreenAndCanBeAskedFor()
    {
        Assert.Equal(new Resolution(Screen.Width, Screen.Height, Screen.ScreenRefreshRate), Screen.CurrentResolution);
        Screen.SetResolution(new Resolution(800, 600, 30), false);
        Assert.Equal(new Resolution(800, 600, Screen.ScreenRefreshRate), Screen.CurrentResolution);
        Assert.Equal([Screen.CurrentResolution], Screen.Resolutions);
        Assert.Equal("800 x 600 @ 60Hz", Screen.CurrentResolution.ToString());
    }

    [Fact]
    public void RectOffsetsGrowAndShrinkARectangle()
    {
        var offsets = new RectOffset(1, 2, 3, 4);
        var r = new Rect(10, 20, 100, 50);
        // The corner moves by the first and fourth offsets (10 - 1, 20 - 4); the size grows by the
        // pair sums, 3 and 7.
        Assert.Equal(new Rect(9, 16, 103, 57), offsets.Add(r));
        Assert.Equal(r, offsets.Remove(offsets.Add(r)));
        Assert.Equal((3, 7), (offsets.Horizontal, offsets.Vertical));
    }
}

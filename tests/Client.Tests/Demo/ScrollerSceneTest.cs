using Client.Demo;
using Engine;
using QxFrame;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The demo's snap scroller (<c>--scroller</c>) in a window.</summary>
public class ScrollerSceneTest
{
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    /// <summary>The box (left, top, right, bottom; rows from the top) of the pixels in the colour of card <paramref name="card"/>; none when none shows.</summary>
    private static (int Left, int Top, int Right, int Bottom)? CardBox(ImageResult image, int card)
    {
        Color c = ScrollerScene.CardColours[card];
        int r = (int)(c.R * 255), g = (int)(c.G * 255), b = (int)(c.B * 255);
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                int i = (y * image.Width + x) * 4;
                if (Math.Abs(image.Data[i] - r) > 6 || Math.Abs(image.Data[i + 1] - g) > 6 || Math.Abs(image.Data[i + 2] - b) > 6)
                    continue;
                (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x), Math.Max(bottom, y));
            }
        }
        return right < 0 ? null : (left, top, right + 1, bottom + 1);
    }

    [WindowFact]
    public void AfterADragTheCardThatComesToTheCentreIsLargerThanItsNeighbours()
    {
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "snap-scroller.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);
        File.Delete(shot);
        var input = new ScriptedInput();
        using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, Title = "scroller test" }))
        {
            CenterScale snap = ScrollerScene.Build();
            player.StepFrames(3);
            Assert.Equal(2, snap.CurrentIndex);

            // Drag the middle card 80 pixels to the left and let go.
            var at = new System.Numerics.Vector2(640, 360);
            input.MousePosition = at;
            player.StepFrame();
            input.MouseDown();
            player.StepFrame();
            for (int i = 1; i <= 20; i++)
            {
                input.MousePosition = at - new System.Numerics.Vector2(4 * i, 0);
                player.StepFrame();
            }
            input.MouseUp();
            player.StepFrame();
            Assert.Equal(3, snap.CurrentIndex);
            // The move takes 0.4 s; the card holds its lift for 0.9 s.
            player.StepFrames(18);
            Assert.False(snap.IsMoving);
            player.Renderer.RequestScreenshot(shot);
            player.StepFrame();
        }

        ImageResult image = Picture(shot);
        var centre = CardBox(image, 3) ?? throw new Xunit.Sdk.XunitException("the fourth card is not on screen");
        var left = CardBox(image, 2) ?? throw new Xunit.Sdk.XunitException("the third card is not on screen");
        var right = CardBox(image, 4) ?? throw new Xunit.Sdk.XunitException("the fifth card is not on screen");
        // The fourth card is in the middle of the window, the third and fifth beside it.
        Assert.InRange((centre.Top + centre.Bottom) / 2, 340, 380);
        Assert.InRange(centre.Left, 400, 480);
        Assert.True(left.Right <= centre.Left && centre.Right <= right.Left, $"{left} {centre} {right}");
        int centreHeight = centre.Bottom - centre.Top;
        foreach (var neighbour in new[] { left, right })
        {
            int height = neighbour.Bottom - neighbour.Top;
            Assert.InRange(height, 350, 370);
            Assert.True(centreHeight > height + 15, $"the centre card is {centreHeight} high, a neighbour {height}");
        }
        // The right neighbour is whole on screen: the centre card is wider than it too.
        Assert.True(centre.Right - centre.Left > right.Right - right.Left + 15, $"{centre} against {right}");
    }

    [WindowFact]
    public void TheClientOpensTheScrollerWithItsSwitch()
    {
        Assert.True(ClientOptions.Parse(["--scroller"]).Scroller);
        ImageResult image = DemoScreenshot.Take(10, "--scroller");
        // The middle card sits in the middle, its neighbours 400 pixels to each side.
        for (int card = 1; card <= 3; card++)
        {
            var box = CardBox(image, card) ?? throw new Xunit.Sdk.XunitException("card " + (card + 1) + " is not on screen");
            Assert.InRange((box.Left + box.Right) / 2, 640 + (card - 2) * 400 - 3, 640 + (card - 2) * 400 + 3);
            Assert.InRange(box.Right - box.Left, 357, 363);
        }
    }
}

/*
 * Steps the list demo in a window under a manual clock and takes a picture before and after a
 * scripted drag. The two pictures are compared inside and outside the list's rectangle, while the
 * demo's own objects tell how far the content moved, how many cells exist and which panel is
 * active. A second test starts the client with the switch and checks only that its picture has
 * enough different colours.
 */
using System.Numerics;
using Client.Demo;
using Engine;
using Engine.UI;
using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The client's list demo (<c>--list</c>): a 100,000-item list under a tab bar, dragged by the scripted mouse.</summary>
public class ListDemoTest
{
    private static ImageResult Picture(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    // The scroll view's rectangle in picture pixels (rows from the top).
    private static (int X0, int Y0, int X1, int Y1) ListRect(ListDemo demo, int height)
    {
        // Corner 0 is the bottom left and corner 2 the top right. World y grows upwards and
        // picture rows downwards, so y is taken from the height: in a 720 pixel window a top edge
        // at y = 600 becomes row 120.
        var corners = new Vector3[4];
        demo.Scroll.RectTransform.GetWorldCorners(corners);
        return ((int)corners[0].X, height - (int)corners[2].Y, (int)corners[2].X, height - (int)corners[0].Y);
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue differ by more than 30 in sum: 10 in each
    /// channel is still equal, 11 in each is not. Alpha is left out. One offset serves both
    /// pictures, so they must have the same width; the right and bottom edges are exclusive.
    /// </summary>
    private static int DifferingPixels(ImageResult a, ImageResult b, (int X0, int Y0, int X1, int Y1) r)
    {
        int n = 0;
        for (int y = r.Y0; y < r.Y1; y++)
        for (int x = r.X0; x < r.X1; x++)
        {
            int i = (y * a.Width + x) * 4;
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 30)
                n++;
        }
        return n;
    }

    [WindowFact]
    public void ADragMovesTheListAndATabClickShowsTheOtherPanel()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        string before = Path.Combine(folder, "list-before.png"), after = Path.Combine(folder, "list-after.png");
        File.Delete(before);
        File.Delete(after);
        var input = new ScriptedInput();
        ListDemo demo;
        using (var player = new EnginePlayer(new EnginePlayerOptions { Headless = false, Clock = new ManualClock(), Width = 1280, Height = 720, Resizable = false, Input = input, Title = "list test" }))
        {
            demo = ListDemo.Build();
            input.MousePosition = new Vector2(640, 300);
            player.StepFrames(3, 1f / 30f);
            player.Renderer.RequestScreenshot(before);
            player.StepFrame();

            // A drag of 300 pixels up, a frame every 10.
            input.MouseDown();
            // The press gets a frame of its own at the starting point, so the drag is measured
            // from there.
            player.StepFrame();
            for (int i = 1; i <= 30; i++)
            {
                input.MousePosition = new Vector2(640, 300 + 10 * i);
                player.StepFrame();
            }
            input.MouseUp();
            // Thirty frames of a thirtieth of a second give the list one second to come to rest
            // before it is measured.
            player.StepFrames(30, 1f / 30f);
            // Less than the full 300 pixels is asked for, which leaves 50 for movement that does
            // not reach the content.
            Assert.True(demo.Scroll.Content!.AnchoredPosition.Y > 250, "the drag did not move the content");
            // Far fewer cells than items: they are reused while scrolling, not made one per item.
            Assert.Equal(24, demo.List.InstantiateItems.Count);
            player.Renderer.RequestScreenshot(after);
            player.StepFrame();
            (int, int, int, int) rect = ListRect(demo, 720);

            ImageResult a = Picture(before), b = Picture(after);
            Assert.True(DifferingPixels(a, b, rect) > 20_000, "the list looks the same after the drag");
            // Outside the list nothing moved.
            Assert.True(DifferingPixels(a, b, (0, 0, 1280, 40)) == 0);

            // The second tab shows the note in place of the list.
            input.MousePosition = new Vector2(800, 660);
            // Move, press and release each get a frame, so that the input handling sees them one
            // after the other.
            player.StepFrame();
            input.MouseDown();
            player.StepFrame();
            input.MouseUp();
            player.StepFrame();
            Assert.False(demo.Panels[0].ActiveSelf);
            Assert.True(demo.Panels[1].ActiveSelf);
        }
    }

    [WindowFact]
    public void TheClientOpensTheListWithItsSwitch()
    {
        ImageResult image = DemoScreenshot.Take(10, "--list");
        var colours = new HashSet<int>();
        for (int i = 0; i < image.Data.Length; i += 4)
            colours.Add(BitConverter.ToInt32(image.Data, i));
        // A blank window would have only a handful of colours.
        Assert.True(colours.Count > 20, "the list shows next to nothing");
        Assert.True(ClientOptions.Parse(["--list"]).List);
    }
}

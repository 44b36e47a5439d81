using StbImageSharp;
using Tests.Shared;

namespace Client.Tests.Demo;

/// <summary>The client's demo pop-up (<c>--popup</c>): the stage dimmed behind its mask, the box and a tip on top.</summary>
public class DemoPopupTest
{
    private static ImageResult Run(params string[] args) => DemoScreenshot.Take(150, args);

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
        ImageResult plain = Run();
        ImageResult popup = Run("--popup");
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

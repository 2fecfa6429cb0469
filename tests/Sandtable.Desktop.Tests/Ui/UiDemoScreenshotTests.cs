/*
 * Runs the game as a separate process with the sample dialog open, then judges its screenshot by
 * colour. The test waits for the exit code before reading the PNG, since the picture exists only
 * after a good run. Share counts the pixels in a vertical band that match a colour test, so the
 * layout is checked by proportions rather than by an exact reference image.
 */
namespace Sandtable.Desktop.Tests.Ui;

public sealed class UiDemoScreenshotTests
{
    [DisplayTheory]
    [InlineData("540x960", 540, 960)]
    [InlineData("900x1000", 900, 1000)]
    public void TheSampleWindowDrawsOverTheScene(string window, int width, int height)
    {
        // Both the screenshot and the game's data go in this folder, so saved settings from other
        // runs can't change the picture.
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "demo.png");

        var result = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data"), "--window", window, "--ui-demo");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.DoesNotContain("could not be opened", result.Errors);
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The parchment dialog fills the middle of the window, centred even in a wide window.
        Assert.True(Share(image, 0.35, 0.65, IsParchment) > 0.3, "no parchment panel in the middle");
        // At a width of 540 this band is columns 0 to 9, because 10.8 is cut to 10 and the end is
        // exclusive.
        Assert.True(Share(image, 0.0, 0.02, IsParchment) < 0.02, "the panel reaches the window's left edge");
        Assert.True(Share(image, 0.98, 1.0, IsParchment) < 0.02, "the panel reaches the window's right edge");
        // Gold buttons, bar and coins; the grey disabled button; the blue title ribbon and secondary button.
        Assert.True(Share(image, 0.0, 1.0, IsGold) > 0.01, "no gold on the dialog");
        Assert.True(Share(image, 0.0, 1.0, IsGrey) > 0.005, "no disabled grey button");
        Assert.True(Share(image, 0.0, 1.0, IsDeepBlue) > 0.01, "no deep blue ribbon");
    }

    /// <summary>
    /// Returns the matching fraction, 0 to 1, of the full-height band between two fractions of the
    /// width.
    /// </summary>
    private static double Share(PngImage image, double fromX, double toX, Func<int, int, int, bool> test)
    {
        // The end is at least one column past the start, so a narrow band on a small image still
        // samples something.
        int x0 = (int)(image.Width * fromX), x1 = Math.Max(x0 + 1, (int)(image.Width * toX));
        int hits = 0, all = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = x0; x < x1 && x < image.Width; x++)
            {
                uint p = image[x, y];
                all++;
                // Red, green and blue are taken from bits 16, 8 and 0; whatever lies above them is
                // ignored.
                if (test((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255))
                    hits++;
            }
        }
        return hits / (double)Math.Max(1, all);
    }

    private static bool Near(int value, int target, int tolerance) => Math.Abs(value - target) <= tolerance;

    /// <summary>
    /// The tolerances absorb small shading differences around the flat colour.
    /// </summary>
    private static bool IsParchment(int r, int g, int b) => Near(r, 244, 10) && Near(g, 230, 10) && Near(b, 200, 12);

    private static bool IsGold(int r, int g, int b) => r > 200 && g is > 140 and < 215 && b < 110;

    private static bool IsGrey(int r, int g, int b) => Near(r, 164, 12) && Near(g, 158, 12) && Near(b, 148, 12);

    private static bool IsDeepBlue(int r, int g, int b) => Near(r, 29, 14) && Near(g, 52, 14) && Near(b, 97, 16);
}

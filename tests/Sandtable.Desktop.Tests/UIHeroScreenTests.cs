/*
 * Opens the hero view in the real game for 90 frames and checks from the screenshot that a model
 * stands on its stage. Share counts the matching pixels in a rectangle, and Near decides whether a
 * pixel is parchment. The two measurements pull against each other: enough parchment must show
 * around the model, and enough of the middle must be hidden by it.
 */
namespace Sandtable.Desktop.Tests;

public sealed class UIHeroScreenTests
{
    private const uint Parchment = 0xF4E6C8;

    [DisplayFact]
    public void AWonHeroPosesOnItsStageOverTheWheel()
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "hero.png");
        var result = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data"),
            "--show-view", "UI/Spin/Hero");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Read(shot);
        // The stage is a parchment medallion below the hub; the model covers its middle.
        int cx = image.Width / 2, cy = (int)(image.Height * 0.604);
        // At 540 x 960 this gives r = 60 and a centre of (270, 579): the stage area is x 150..389,
        // y 459..698, and the model area x 240..299, y 519..608.
        int r = image.Width / 9;
        double stage = Share(image, cx - 2 * r, cx + 2 * r, cy - 2 * r, cy + 2 * r, p => Near(p, Parchment));
        double model = Share(image, cx - r / 2, cx + r / 2, cy - r, cy + r / 2, p => !Near(p, Parchment));
        Assert.True(stage > 0.2, $"only {stage:P1} of the stage area is the stage");
        Assert.True(model > 0.5, $"only {model:P1} of the stage's middle shows the hero");
    }

    /// <summary>
    /// Each channel may differ by at most 23. The casts to int come before the subtraction, since a
    /// negative difference of uints would wrap to a huge number.
    /// </summary>
    private static bool Near(uint p, uint rgb) =>
        Math.Abs((int)(p >> 16 & 255) - (int)(rgb >> 16 & 255)) < 24 && Math.Abs((int)(p >> 8 & 255) - (int)(rgb >> 8 & 255)) < 24 &&
        Math.Abs((int)(p & 255) - (int)(rgb & 255)) < 24;

    private static double Share(PngImage image, int x0, int x1, int y0, int y1, Func<uint, bool> hit)
    {
        int hits = 0, total = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++)
            {
                total++;
                if (hit(image[x, y]))
                    hits++;
            }
        }
        // A rectangle wholly outside the image counts no pixels; the floor of 1 then gives a share
        // of 0 instead of 0 / 0.
        return hits / (double)Math.Max(1, total);
    }
}

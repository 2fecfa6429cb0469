/*
 * Starts the real game as a separate process for a fixed number of frames and judges the run from
 * outside: by its exit code, its error output, the files it leaves and the pixels of its
 * screenshot. The picture is not compared with a stored one. Share measures what fraction of the
 * pixels passes a colour test, and the IsSand, IsBluish and IsReddish predicates supply the tests.
 * Each run that starts the game gets its own temporary data folder, so no save carries over from
 * one to the next.
 */
namespace Sandtable.Desktop.Tests;

public sealed class ScreenshotRunTests
{
    [DisplayTheory]
    [InlineData(null, 540, 960)]
    [InlineData("432x768", 432, 768)]
    public void FixedFrameRunWritesAPictureOfTheBattlefield(string? window, int width, int height)
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "shots", "field.png");
        string data = Path.Combine(temp.Path, "data");
        var args = new List<string> { "--frames", "120", "--screenshot", shot, "--data-dir", data };
        // With no --window argument the game picks its own size, so the null case pins the default
        // at 540 x 960.
        if (window != null)
            args.AddRange(["--window", window]);

        var result = GameProcess.Run([.. args]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        // The shipped font loaded with a glyph for every character of the texts.
        Assert.Contains("Font atlas:", result.Errors);
        Assert.DoesNotContain("built-in font", result.Errors);
        // Boot ran against the given folder: the first run saved the player's record there.
        Assert.True(Directory.Exists(data) && Directory.GetFiles(data).Length > 0, "nothing was saved in the data folder");
        var image = PngImage.Read(shot);
        Assert.Equal((width, height), (image.Width, image.Height));

        var distinct = new HashSet<uint>(image.Pixels);
        Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the picture is nearly blank");
        Assert.True(Share(image, IsSand) > 0.25, "the sand ground does not cover the field");
        Assert.True(Share(image, IsBluish) > 0.02, "the player's blue grid is missing");
        Assert.True(Share(image, IsReddish) > 0.01, "the enemy's red grid is missing");
    }

    [DisplayFact]
    public void ADamagedSaveDoesNotStopTheGameAndIsKept()
    {
        using var temp = new TempFolder();
        byte[] damaged = "not a store at all \u0000\u0001"u8.ToArray();
        File.WriteAllBytes(Path.Combine(temp.Path, "User.kvs"), damaged);

        var result = GameProcess.Run("--frames", "10", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        // The bytes are searched for in every file directly in the folder, so the game may rename
        // the damaged save but must not alter or drop it.
        Assert.Contains(Directory.GetFiles(temp.Path), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
    }

    [Fact]
    public void BadOptionExitsWithUsageBeforeOpeningAWindow()
    {
        var result = GameProcess.Run("--window", "tall");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--window expects WxH", result.Errors);
        Assert.Contains("usage:", result.Errors);
    }

    private static double Share(PngImage image, Func<int, int, int, bool> test)
    {
        int hits = 0;
        foreach (uint p in image.Pixels)
        {
            // A pixel holds red in bits 16 to 23, green in 8 to 15 and blue in 0 to 7; the mask
            // drops whatever lies above.
            if (test((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255))
                hits++;
        }
        return hits / (double)image.Pixels.Length;
    }

    /// <summary>
    /// Besides the ranges, the channels must fall from red to blue: (210, 185, 140) counts, an even
    /// grey such as (180, 180, 160) does not.
    /// </summary>
    private static bool IsSand(int r, int g, int b) => r is > 170 and < 245 && g is > 150 and < 220 && b is > 100 and < 170 && r > g && g > b;

    /// <summary>
    /// The margin over red keeps greys out: (60, 90, 150) passes, since 150 &gt; 85 and 150 &gt;
    /// 90.
    /// </summary>
    private static bool IsBluish(int r, int g, int b) => b > r + 25 && b > g;

    private static bool IsReddish(int r, int g, int b) => r > g + 40 && r > b + 40;
}

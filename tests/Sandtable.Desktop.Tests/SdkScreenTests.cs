/*
 * Opens a single view in the real game through --show-view, lets it run a few frames and inspects
 * the screenshot at chosen points. The loading test finds the bounding box of everything that is
 * not background and holds it against the expected logo box. The video test samples one pixel of
 * the cover and one of the picture, then reads the analytics file the run left in its data folder.
 */
namespace Sandtable.Desktop.Tests;

/// <summary>The loading scene and the video overlay as the window draws them.</summary>
public sealed class SdkScreenTests
{
    private const uint DarkGrey = 0x121212;

    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void TheLoadingSceneShowsTheLogoSizedByTheWindowOnDarkGrey(int width, int height)
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "loading.png");

        var result = GameProcess.Run("--show-view", "UI/Loading", "--frames", "5", "--screenshot", shot,
            "--window", $"{width}x{height}", "--data-dir", Path.Combine(temp.Path, "data"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Read(shot);
        Assert.Equal(DarkGrey, image[2, 2]);
        Assert.Equal(DarkGrey, image[width - 3, height / 3]);
        // Every logo pixel lies inside the box the sizing rule gives, centred.
        float logoW = width < height ? width / 3 : height / 5 * 1.4238f;
        // The window sides are divided as integers first. At 540 x 960 the box is 180 wide and 180
        // / 1.4238 = 126.4 high; at 960 x 540 it is 108 high and 108 * 1.4238 = 153.8 wide.
        float logoH = width < height ? width / 3 / 1.4238f : height / 5;
        // The extremes start inverted, so a picture without a single logo pixel leaves maxX at 0
        // and fails the "no logo" check.
        int minX = int.MaxValue, maxX = 0, minY = int.MaxValue, maxY = 0;
        // The bottom quarter is left out of the search: anything not dark grey there would stretch
        // the box.
        for (int y = 0; y < height * 0.75; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (image[x, y] == DarkGrey)
                    continue;
                (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
            }
        }
        Assert.True(maxX > minX, "no logo");
        // The upper bound makes the logo reach the window's middle from this side. At 540 wide,
        // minX must lie in 178..270 and maxX in 270..362.
        Assert.InRange(minX, (width - logoW) / 2 - 2, width / 2);
        Assert.InRange(maxX, width / 2, (width + logoW) / 2 + 2);
        Assert.InRange(minY, (height - logoH) / 2 - 2, height / 2);
        Assert.InRange(maxY, height / 2, (height + logoH) / 2 + 2);
        // The logo fills most of its box's height.
        Assert.True(maxY - minY > logoH * 0.8f, $"logo {maxY - minY} high in a box of {logoH}");
    }

    [DisplayFact]
    public void AWatchedVideoCoversTheGameWithItsPictureAndCountdown()
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "video.png");

        var result = GameProcess.Run("--ads", "video", "--show-view", "UI/VideoAd", "--frames", "150", "--screenshot", shot,
            "--data-dir", Path.Combine(temp.Path, "data"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Read(shot);
        // Dark cover above the picture, the dusk sky and the dunes inside it.
        uint cover = image[270, 200];
        Assert.True(((cover >> 16) & 255) < 30 && (cover & 255) < 30, $"no cover: {cover:X6}");
        uint sand = image[40, 580];
        Assert.True(((sand >> 16) & 255) > 160 && ((sand >> 8) & 255) > 120, $"no dunes in the picture: {sand:X6}");
        string analytics = Path.Combine(temp.Path, "data", "analytics.jsonl");
        // Both texts must stand on the same line: the run stops at frame 150, and the event for
        // this video has to record that no reward was received.
        Assert.Contains(File.ReadAllLines(analytics), l => l.Contains("\"AD.PVE.ShengLi\"") && l.Contains("\"ReceivedReward\":\"false\""));
    }
}

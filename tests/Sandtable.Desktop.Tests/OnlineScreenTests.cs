namespace Sandtable.Desktop.Tests;

public sealed class OnlineScreenTests
{
    private static bool Near(uint p, int rgb) =>
        Math.Abs((int)(p >> 16 & 255) - (rgb >> 16)) < 20 && Math.Abs((int)(p >> 8 & 255) - (rgb >> 8 & 255)) < 20 && Math.Abs((int)(p & 255) - (rgb & 255)) < 20;

    // Each window opens on its own over the home screen: its parchment, light or dark, fills the middle of the picture.
    [DisplayTheory]
    [InlineData("UI/Match")]
    [InlineData("UI/Rank")]
    [InlineData("UI/BossView")]
    [InlineData("UI/PVPTips")]
    [InlineData("UI/PVPWarning")]
    [InlineData("UI/JinJi")]
    public void EachOnlineWindowOpensOnItsOwn(string path)
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "screen.png");
        var result = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data"),
            "--show-view", path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.DoesNotContain("No screen at", result.Errors);
        // A fresh player's stored account is "local" without a password: its automatic login fails by design.
        Assert.DoesNotContain(result.Errors.Split('\n'), l => l.Contains("failed", StringComparison.Ordinal) && !l.Contains("Login failed: ", StringComparison.Ordinal));
        var image = PngImage.Read(shot);
        int y0 = image.Height * 45 / 100, y1 = image.Height * 55 / 100, hits = 0, total = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = image.Width / 5; x < image.Width * 4 / 5; x++)
            {
                uint p = image[x, y];
                total++;
                if (Near(p, 0xF4E6C8) || Near(p, 0xE3CDA0))
                    hits++;
            }
        }
        Assert.True(hits > total / 4, $"{path}: only {hits} of {total} pixels in the middle show the window's parchment (light or dark)");
    }
}

namespace Sandtable.Desktop.Tests;

public sealed class CoreLoopScreenTests
{
    // Each screen has one colour the bare battlefield never shows in that band of the picture.
    [DisplayTheory]
    [InlineData("UI/Battle", 0.80, 0.93, 0xF5B935)]
    [InlineData("UI/BattleHP", 0.02, 0.14, 0x1D3461)]
    [InlineData("UI/Spin", 0.30, 0.60, 0x1D3461)]
    // The parchment of the attributes window's rows.
    [InlineData("UI/SoldierDetail", 0.42, 0.72, 0xF4E6C8)]
    // The red plate of the enemy count under the top bar.
    [InlineData("UI/BattleInfo", 0.18, 0.23, 0xC2412D)]
    // The explanation pop-up under the modifiers panel.
    [InlineData("UI/SpinReward", 0.27, 0.33, 0xF4E6C8)]
    // The parchment of the pass, shop and recycle panels round their rows.
    [InlineData("UI/PassCheck", 0.40, 0.90, 0xF4E6C8)]
    [InlineData("UI/DailyShop", 0.35, 0.75, 0xF4E6C8)]
    [InlineData("UI/JinBiShangDian", 0.40, 0.90, 0xF4E6C8)]
    [InlineData("UI/HuiShouDialog", 0.35, 0.65, 0xF4E6C8)]
    // The parchment of the settings, login and sign-in dialogs.
    [InlineData("UI/Setting", 0.30, 0.60, 0xF4E6C8)]
    [InlineData("UI/Login", 0.40, 0.60, 0xF4E6C8)]
    [InlineData("UI/SignIn", 0.42, 0.58, 0xF4E6C8)]
    // The result windows and the not-enough-resources dialog open through the root window.
    [InlineData("UI/ShengLi", 0.40, 0.70, 0xF4E6C8)]
    [InlineData("UI/ShiBai", 0.40, 0.70, 0xF4E6C8)]
    [InlineData("UI/ResourceWarning", 0.40, 0.60, 0xF4E6C8)]
    // The home screen's start button and the resource bar's plates.
    [InlineData("UI/Startup", 0.87, 0.95, 0xF5B935)]
    [InlineData("UI/ResourceView", 0.0, 0.12, 0x1D3461)]
    public void EachScreenIsDrawnOverTheField(string path, double top, double bottom, int signature)
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, "screen.png");
        var result = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data"),
            "--show-view", path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.DoesNotContain("No screen at", result.Errors);
        var image = PngImage.Read(shot);
        double share = Share(image, top, bottom, signature);
        Assert.True(share > 0.08, $"{path}: only {share:P1} of the band shows the screen's colour");
    }

    [Theory]
    [InlineData("UI/Nope")]
    [InlineData("UI/Startup/Nothing")]
    [InlineData("../../etc/passwd")]
    public void AScreenThatCannotBeShownEndsTheRunWithOneClearLine(string path)
    {
        using var temp = new TempFolder();

        // Refused before any window opens, so this needs no display.
        var result = GameProcess.Run("--frames", "30", "--data-dir", Path.Combine(temp.Path, "data"), "--show-view", path);

        Assert.Equal(2, result.ExitCode);
        string[] lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"[Error] --show-view: no screen at \"{path}\" (the README lists the paths)", Assert.Single(lines).TrimEnd('\r'));
    }

    [DisplayFact]
    public void OfflineAFreshPlayerRunsWithNoLoginAttemptAndNoWarning()
    {
        using var temp = new TempFolder();
        var result = GameProcess.Run("--frames", "60", "--offline", "--data-dir", Path.Combine(temp.Path, "data"));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        // No account was ever linked: there is nothing to sign in with, so nothing fails.
        Assert.DoesNotContain(result.Errors.Split('\n'), l => l.Contains("Login failed", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(temp.Path, "data", "online.db")), "an offline run made a database");
    }

    [DisplayFact]
    public void WithNoServerNamedTheEmbeddedOneServesFromTheDataFolder()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        var result = GameProcess.Run("--frames", "30", "--data-dir", data);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Assert.Contains("Online: the embedded server at http://127.0.0.1:", result.Errors);
        Assert.True(File.Exists(Path.Combine(data, "online.db")));
    }

    private static double Share(PngImage image, double top, double bottom, int rgb)
    {
        int y0 = (int)(image.Height * top);
        int y1 = (int)(image.Height * bottom);
        int hits = 0;
        int total = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                uint p = image[x, y];
                total++;
                if (Math.Abs((int)(p >> 16 & 255) - (rgb >> 16 & 255)) < 28 && Math.Abs((int)(p >> 8 & 255) - (rgb >> 8 & 255)) < 28 &&
                    Math.Abs((int)(p & 255) - (rgb & 255)) < 28)
                    hits++;
            }
        }
        return hits / (double)Math.Max(1, total);
    }
}

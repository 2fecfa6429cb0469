using System.Text.RegularExpressions;

namespace Sandtable.Desktop.Tests;

/// <summary>
/// The soldiers in the real window: the show fight behind the home screen and a watched PVE
/// battle both put lit soldiers of both sides on the table.
/// </summary>
public sealed class SoldierScreenshotTests
{
    // Fixed seeds: the show fight's armies and where they stand at the picture differ from seed to seed.
    [DisplayTheory]
    [InlineData("show", new[] { "--frames", "150", "--seed", "1" })]
    [InlineData("watch", new[] { "--frames", "240", "--watch-level", "30", "--seed", "1" })]
    public void BothSidesSoldiersAreDrawn(string name, string[] run)
    {
        using var temp = new TempFolder();
        string shot = Path.Combine(temp.Path, name + ".png");
        var args = new List<string>(run) { "--screenshot", shot, "--data-dir", Path.Combine(temp.Path, "data") };

        var result = GameProcess.Run([.. args]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        var image = PngImage.Read(shot);
        // Soldier cloth is saturated team colour: deeper than the translucent grid tiles and the
        // grid lines, brighter than their dark edges.
        int blue = Count(image, static (r, g, b) => b > 185 && r < 80 && g < 125);
        int red = Count(image, static (r, g, b) => r > 185 && g < 62 && b < 62);
        Assert.True(blue >= 100, $"only {blue} pixels of the player's soldiers");
        Assert.True(red >= 200, $"only {red} pixels of the enemy's soldiers");
    }

    [DisplayFact]
    public void AWatchedLevelPlacesItsStoredEnemiesAndTheSavedArmy()
    {
        using var temp = new TempFolder();

        var result = GameProcess.Run("--frames", "30", "--watch-level", "12", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        Match m = Regex.Match(result.Output + result.Errors, @"Watching level 12: (\d+) soldiers");
        Assert.True(m.Success, "no watch line in the log:\n" + result.Output + result.Errors);
        Assert.True(int.Parse(m.Groups[1].Value) > 8, "the level's enemies were not placed");
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData("ten")]
    [InlineData("100001")]
    public void ABadWatchLevelIsRefusedWithTheReason(string level)
    {
        var result = GameProcess.Run("--watch-level", level);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--watch-level expects a level", result.Errors);
    }

    private static int Count(PngImage image, Func<int, int, int, bool> test) =>
        image.Pixels.Count(p => test((int)(p >> 16) & 255, (int)(p >> 8) & 255, (int)p & 255));
}

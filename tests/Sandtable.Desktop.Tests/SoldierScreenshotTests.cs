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
    public void AWatchedLevelIsFoughtOnScreenUntilItsEnd()
    {
        using var temp = new TempFolder();
        string script = Path.Combine(temp.Path, "watch.txt");
        // Each line fails the run (exit 3) when its state does not come in time.
        File.WriteAllText(script, "until PVEBattle 5\nuntil BattleOver 120\nuntil Startup 10\n");

        var result = GameProcess.Run("--watch-level", "12", "--seed", "1", "--frame-time", "0.1", "--script", script,
            "--data-dir", Path.Combine(temp.Path, "data"));

        string log = result.Output + result.Errors;
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{log}");
        Match watching = Regex.Match(log, @"Watching level 12: (\d+) soldiers");
        Assert.True(watching.Success, "no watch line in the log:\n" + log);
        Assert.True(int.Parse(watching.Groups[1].Value) > 8, "the level's enemies were not placed");
        // The watched battle's own end, logged before the script saw BattleOver.
        int end = result.Errors.IndexOf("battle winner=", StringComparison.Ordinal);
        int over = result.Errors.IndexOf("script: done until BattleOver", StringComparison.Ordinal);
        Assert.True(end >= 0 && over > end, "the watched battle did not end before BattleOver:\n" + log);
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

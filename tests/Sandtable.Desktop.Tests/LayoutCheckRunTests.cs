using System.Collections.Concurrent;

namespace Sandtable.Desktop.Tests;

/// <summary>Every screen the README lists, shown on its own at the window shapes players use and the smallest, plain and largest interface sizes, checked for overlaps.</summary>
public sealed class LayoutCheckRunTests
{
    private static readonly string[] s_paths =
    [
        "UI/Spin", "UI/Setting", "UI/Login", "UI/SignIn", "UI/LevelBoxOpenView", "UI/OfflineReward", "UI/PassCheck", "UI/Match",
        "UI/Rank", "UI/BossView", "UI/PVPTips", "UI/PVPWarning", "UI/JinJi", "UI/Startup/Rewards", "UI/Battle/Cards", "UI/Spin/Spin",
        "UI/Spin/Full", "UI/Spin/Hero", "UI/PassCheck/Reached", "UI/JinBiShangDian/End", "UI/Loading", "UI/VideoAd", "UI/UpdatePrompt",
        "UI/Startup", "UI/ResourceView", "UI/ShengLi", "UI/ShiBai", "UI/ResourceWarning", "UI/LevelBoxOpenView/Hero", "UI/LevelBoxOpenView/Soldier",
    ];

    [DisplayTheory]
    [InlineData("540x960", 100)]
    [InlineData("1080x1920", 100)]
    [InlineData("1280x720", 100)]
    [InlineData("1920x1080", 100)]
    [InlineData("540x960", 80)]
    [InlineData("1080x1920", 80)]
    [InlineData("1280x720", 80)]
    [InlineData("1920x1080", 80)]
    [InlineData("540x960", 150)]
    [InlineData("1080x1920", 150)]
    [InlineData("1280x720", 150)]
    [InlineData("1920x1080", 150)]
    public void NoScreenHasTextsOverEachOtherOrButtonsOutOfTheWindow(string size, int interfaceScale)
    {
        // The rows of a theory run one after another, so the screens of one shape share the machine.
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(s_paths, new ParallelOptions { MaxDegreeOfParallelism = 4 }, path =>
        {
            using var temp = new TempFolder();
            var run = GameProcess.Run("--data-dir", Path.Combine(temp.Path, "data"), "--offline", "--window", size, "--ui-scale", interfaceScale.ToString(System.Globalization.CultureInfo.InvariantCulture), "--show-view", path,
                "--frames", "240", "--check-layout");
            if (run.ExitCode != 0)
            {
                var lines = (run.Errors + run.Output).Split('\n').Where(l => l.Contains("Layout at", StringComparison.Ordinal) || l.Contains("[Error]", StringComparison.Ordinal));
                failures.Add($"{path} at {size}, {interfaceScale} %, ended with {run.ExitCode}: {string.Join(" / ", lines)}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }
}

/*
 * Compares one battle fought three ways: by the headless scene inside the test process, by the
 * game in its window, and by the window again from the replay file the second run left behind. The
 * three are compared through their "battle winner=" line, which must match character for
 * character. A second test hands the game a broken replay and expects a refusal.
 */
using System.Text.RegularExpressions;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Tests;

/// <summary>A battle watched in the window ends as the headless runner says, and its kept replay fights again the same.</summary>
public sealed class BattleReplayRunTests
{
    /// <summary>
    /// Level and seed go to both the headless scene and the watched run; the lines can only be
    /// compared while the two share them.
    /// </summary>
    private const int Level = 3;
    private const int Seed = 4;

    /// <summary>The runner's line for the level, from the game's own headless scene (as the bench runs it).</summary>
    private static string RunnerLine()
    {
        using var folder = new TempFolder();
        using var scene = new GameScene(new GamePlatform { DataFolder = folder.Path, Seed = Seed, KeepLastReplay = false });
        LevelService service = scene.LevelService!;
        service.StartWatchLevel(Level);
        return service.RunToEnd(36_000).ToLine();
    }

    /// <summary>
    /// Takes the first matching line from either stream. With Multiline, $ stops only before a line
    /// feed, so a carriage return stays in the match and is trimmed.
    /// </summary>
    private static string ResultLine(GameProcess.Result result)
    {
        Match m = Regex.Match(result.Output + result.Errors, @"^battle winner=.*$", RegexOptions.Multiline);
        Assert.True(m.Success, "no result line in the log:\n" + result.Output + result.Errors);
        return m.Value.TrimEnd('\r');
    }

    [DisplayFact]
    public void A_watched_level_and_its_replay_give_the_runners_line()
    {
        using var temp = new TempFolder();
        string script = Path.Combine(temp.Path, "wait.txt");
        File.WriteAllText(script, "battle-end 60\n");
        string data = Path.Combine(temp.Path, "data");
        // Big frames: the battle's steps per frame follow the frame time, the result does not.
        var watched = GameProcess.Run("--data-dir", data, "--watch-level", Level.ToString(), "--seed", Seed.ToString(),
            "--frame-time", "0.1", "--script", script);
        Assert.True(watched.ExitCode == 0, $"exit {watched.ExitCode}\n{watched.Errors}");
        string expected = RunnerLine();
        Assert.Equal(expected, ResultLine(watched));

        // Exactly one replay must lie directly in the data folder; none or two fail here.
        string replay = Assert.Single(Directory.GetFiles(data, "*replay*"));
        // Neither level nor seed is passed, and the data folder is a new one, so the battle has to
        // come from the replay file. The frame time differs from the first run's, so a result that
        // depended on it would show.
        var replayed = GameProcess.Run("--data-dir", Path.Combine(temp.Path, "other"), "--replay", replay,
            "--frame-time", "0.0625", "--script", script);
        Assert.True(replayed.ExitCode == 0, $"exit {replayed.ExitCode}\n{replayed.Errors}");
        Assert.Equal(expected, ResultLine(replayed));
        Assert.Contains("The replay ended as recorded.", replayed.Errors);
    }

    [Fact]
    public void A_damaged_replay_is_refused_in_one_line_before_a_window_opens()
    {
        using var temp = new TempFolder();
        string file = Path.Combine(temp.Path, "strange.replay.json");
        // The format header is whole and the JSON breaks off inside the first unit, so the refusal
        // comes from the syntax.
        File.WriteAllText(file, "{\"format\":\"sandtable-replay\",\"formatVersion\":1,\"units\":[{\"type\":");

        var result = GameProcess.Run("--data-dir", Path.Combine(temp.Path, "data"), "--replay", file);

        Assert.Equal(2, result.ExitCode);
        string[] lines = result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("[Error] replay strange.replay.json: not a readable replay file (damaged at line 1, byte ", Assert.Single(lines));
    }
}

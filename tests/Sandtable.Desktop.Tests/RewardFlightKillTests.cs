using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Sandtable.Engine.Storage;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Xunit.Abstractions;

namespace Sandtable.Desktop.Tests;

/// <summary>
/// The real game is stopped while the reward of a won battle is in flight: killed outright at a
/// random moment, it never loses a reward or a level advance that had time to be saved; asked
/// to stop (SIGTERM), it loses nothing the screen had shown.
/// </summary>
[Collection(AloneCollection.Name)]
public sealed partial class RewardFlightKillTests(ITestOutputHelper output)
{
    // After Collect: the flight lands within about 2 s of game time and is saved within 1 s more.
    private const float SavedBy = 3.5f;

    private static readonly string Script = $"""
        until Startup 5
        wait 1.2
        tap StartButton
        until Battle 2
        wait 1
        tap StartBattleButton
        until PVESpin 2
        wait 4
        tap SpinStartButton
        until PVEBattle 2
        until BattleOver 120
        wait 1.8
        tap CollectButton
        wait {SavedBy.ToString(CultureInfo.InvariantCulture)}
        wait 30
        """;

    /// <summary>
    /// Stop signals, whether the stop waits until the save interval has surely passed, and the
    /// seed of the moment; the games run side by side to keep the wait short.
    /// </summary>
    private static readonly (string Signal, bool Late, int Seed)[] s_rounds =
        [("KILL", false, 11), ("KILL", false, 37), ("KILL", true, 41), ("KILL", true, 43), ("TERM", false, 5), ("TERM", false, 17)];

    /// <summary>Games at once: each draws with several threads, and too many make every battle crawl.</summary>
    private const int SideBySide = 3;

    [DisplayFact]
    public void StoppingTheGameDuringTheRewardFlightLosesNothingThatCounts()
    {
        using var temp = new TempFolder();
        using var slots = new SemaphoreSlim(SideBySide);
        var rounds = s_rounds.Select((round, i) => Task.Run(() =>
        {
            slots.Wait();
            try
            {
                return Round(Path.Combine(temp.Path, $"round{i}"), round.Signal, round.Late, round.Seed);
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        Task.WaitAll(rounds);
        foreach (var round in rounds)
            output.WriteLine(round.Result);
    }

    private static string Round(string folder, string signal, bool late, int seed)
    {
        string data = Path.Combine(folder, "data");
        string script = Path.Combine(folder, "play.txt");
        Directory.CreateDirectory(folder);
        File.WriteAllText(script, Script);
        SeedStrongArmy(data);
        // Anywhere from the tap on, or within a second after the save interval has passed.
        double delay = new Random(seed).NextDouble() * (late ? 1.0 : 4.5);

        var run = RunAndStop(data, script, signal, late, delay);
        Assert.True(run.SavedBy || !late, "a late stop came before the save interval had passed");
        string note = $"{signal} {delay:0.00} s after {(late ? "the save mark" : "Collect")}: {run.Collect}; saved by then: {run.SavedBy}";

        var store = KeyValueStore.Open(data, UserDataStore.StoreName);
        Assert.Contains(store.LoadedFrom, new[] { StoreLoadSource.File, StoreLoadSource.Backup });
        Assert.Empty(store.SetAsideFiles);
        var (level, coin, gem) = (store.GetInt("level"), store.GetInt("coin"), store.GetInt("gem"));
        var c = run.Collect;
        bool paid = coin == c.Coin + c.Reward && gem == c.Gem + c.Gems;
        if (signal == "TERM" || run.SavedBy)
        {
            Assert.True(level == c.Level && paid, $"{note}: saved level {level}, {coin} coins, {gem} gems");
            if (signal == "TERM")
                Assert.True(run.ExitCode == 0, $"{note}: exit {run.ExitCode}");
            return note;
        }
        // Killed early: the record on disk is the one before Collect or the one after it, the level never without its pay.
        bool before = level == c.Level - 1 && coin == c.Coin && gem == c.Gem;
        Assert.True(before || (level == c.Level && paid), $"{note}: saved level {level}, {coin} coins, {gem} gems");
        return note;
    }

    [DisplayFact]
    public void StoppingTheGameWithTheWinWindowUpPaysTheCollectAndKeepsTheLevel()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        string script = Path.Combine(temp.Path, "play.txt");
        // The round of the kill test, left standing at the win window.
        File.WriteAllText(script, Script[..Script.IndexOf("tap CollectButton", StringComparison.Ordinal)] + "wait 60\n");
        SeedStrongArmy(data);

        var run = RunAndStop(data, script, "TERM", late: false, delay: 0.5, stopAfter: "script: done wait 1.8");

        var store = KeyValueStore.Open(data, UserDataStore.StoreName);
        var c = run.Collect;
        Assert.Equal(0, run.ExitCode);
        Assert.Equal((c.Level, c.Coin + c.Reward, c.Gem + c.Gems), (store.GetInt("level"), store.GetInt("coin"), store.GetInt("gem")));
        Assert.Equal(2, c.Level);
    }

    private static void SeedStrongArmy(string data)
    {
        var store = KeyValueStore.Open(data, UserDataStore.StoreName);
        var army = new SoldierDataList();
        for (int slot = 0; slot < 14; slot++)
            army.list.Add(new SoldierData(slot < 7 ? SoldierType.DunBing : SoldierType.GongBing, 9, slot));
        store.SetString("soldiers", army.ToJson());
        store.Commit();
    }

    private sealed record Collected(int Reward, int Gems, int Level, int Coin, int Gem);

    private sealed record Stopped(Collected Collect, bool SavedBy, int ExitCode);

    /// <param name="stopAfter">A log line to stop after instead of the collect (which a stop then makes).</param>
    private static Stopped RunAndStop(string data, string script, string signal, bool late, double delay, string? stopAfter = null)
    {
        using var process = Process.Start(GameProcess.StartInfo(null, "--data-dir", data, "--script", script))!;
        var lines = new List<string>();
        Collected? collect = null;
        var collected = new ManualResetEventSlim();
        var past = new ManualResetEventSlim();
        bool savedBy = false;
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (lines)
            {
                lines.Add(e.Data);
                if (CollectLine().Match(e.Data) is { Success: true } m)
                {
                    int[] n = Enumerable.Range(1, 5).Select(i => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture)).ToArray();
                    collect = new Collected(n[0], n[1], n[2], n[3], n[4]);
                    collected.Set();
                }
                if (stopAfter != null && e.Data.StartsWith(stopAfter, StringComparison.Ordinal))
                    collected.Set();
                if (e.Data.StartsWith($"script: done wait {SavedBy.ToString(CultureInfo.InvariantCulture)}", StringComparison.Ordinal))
                {
                    savedBy = true;
                    past.Set();
                }
            }
        };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        try
        {
            bool reached = collected.Wait(TimeSpan.FromSeconds(300)) && (!late || past.Wait(TimeSpan.FromSeconds(60)));
            if (reached)
                Thread.Sleep(TimeSpan.FromSeconds(delay));
            bool seen;
            lock (lines)
                seen = savedBy;
            Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(process.WaitForExit(GameProcess.Timeout), "the game did not end");
            process.WaitForExit();
            lock (lines)
            {
                Assert.True(reached, "the battle was not won and collected in time:\n" + string.Join('\n', lines.TakeLast(15)));
                Assert.True(collect != null, "nothing was collected:\n" + string.Join('\n', lines.TakeLast(15)));
            }
            return new Stopped(collect!, seen, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    [GeneratedRegex(@"Collected (\d+) coins and (\d+) gems at level (\d+), holding (\d+) coins and (\d+) gems")]
    private static partial Regex CollectLine();
}

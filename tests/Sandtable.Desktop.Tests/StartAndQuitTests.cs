/*
 * Runs the game as a separate process and judges it by what it leaves behind: exit status, console
 * text, log, saved store, file modes and a screenshot. Tests that need one finished run call
 * GameProcess.Run; those that act while the game is up start it from GameProcess.StartInfo, drain
 * its output in the background, poll against a deadline and stop it with SIGTERM. Runs that write
 * data get a TempFolder of their own. The statuses expected are 0 for a clean end, 1 without a
 * display, 2 for a wrong command line, 4 when saving failed and 5 when the folder is in use.
 */
using System.Diagnostics;
using Sandtable.Engine.Storage;
using Sandtable.Game.Player;

namespace Sandtable.Desktop.Tests;

/// <summary>
/// The real game started the ways players and scripts start it, wrongly included: each wrong
/// start ends with one clear line and a non-zero status, and leaves the player's data alone.
/// </summary>
public sealed class StartAndQuitTests
{
    [Fact]
    public void HelpListsEverySwitchAndExitsCleanly()
    {
        var result = GameProcess.Run("--help");

        Assert.Equal(0, result.ExitCode);
        foreach (string option in new[] { "--window", "--data-dir", "--frames", "--screenshot", "--watch-level", "--script", "--show-view", "--fx-demo", "--ui-demo", "--export-sounds", "--help" })
            Assert.Contains(option, result.Output);
        // Such a line would mean that --help was read as a switch still waiting for its value.
        Assert.DoesNotContain("needs a value", result.Output + result.Errors);
    }

    [Fact]
    public void VersionPrintsOneLineAndExitsCleanly()
    {
        var result = GameProcess.Run(GameProcess.QuietFlag, "--version");

        Assert.Equal(0, result.ExitCode);
        // Trim takes off the line end only, so the exact comparison also fails on a second line of
        // text.
        Assert.Equal(Program.VersionLine, result.Output.Trim());
        Assert.Equal("", result.Errors);
    }

    [Fact]
    public void AFreshStartKeepsTheConsoleQuietAndLogsToTheDataFolder()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");

        var result = GameProcess.Run(GameProcess.QuietFlag, "--data-dir", data, "--frames", "30");

        Assert.Equal(0, result.ExitCode);
        // Both streams are joined because the limit of two lines holds for the console as a whole,
        // whichever stream a line went to.
        string[] lines = (result.Output + result.Errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(lines.Length, 1, 2);
        Assert.StartsWith(Program.VersionLine, lines[0]);
        Assert.Contains(data, lines[0]);
        Assert.DoesNotContain("[Warning]", result.Output + result.Errors);
        // The frame count is an info line: it has to reach the log even though the console stays
        // quiet.
        string log = File.ReadAllText(Path.Combine(data, LogFile.FileName));
        Assert.Contains("Ran 30 frames", log);
    }

    [Fact]
    public void LogLevelWarningKeepsInfoLinesOutOfTheLog()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");

        var result = GameProcess.Run(GameProcess.QuietFlag, "--data-dir", data, "--frames", "5", "--log-level", "warning");

        Assert.Equal(0, result.ExitCode);
        // The test above finds this kind of line at the default level, so its absence comes from
        // the switch. ReadAllText throws if there is no log, so the file must still be made.
        Assert.DoesNotContain("Ran 5 frames", File.ReadAllText(Path.Combine(data, LogFile.FileName)));
    }

    [Theory]
    [InlineData("unknown", "unknown option --fullscreen")]
    [InlineData("file", "is a file, not a folder")]
    public void AWrongCommandLineSaysWhatIsWrongInOneLine(string kind, string reason)
    {
        using var temp = new TempFolder();
        string file = Path.Combine(temp.Path, "plain.txt");
        File.WriteAllText(file, "x");
        // Only the second case passes the plain file, in the place where a folder is expected.
        string[] args = kind == "unknown" ? ["--fullscreen"] : ["--data-dir", file, "--frames", "5"];

        var result = GameProcess.Run(args);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(reason, result.Errors);
        // This is how .NET indents the frames of a stack trace; finding it would mean an exception
        // reached the console in place of a plain reason.
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":93")]
    public void WithoutADisplayTheGameSaysSoInsteadOfCrashing(string? display)
    {
        using var temp = new TempFolder();
        // Both variables are overridden so that a tester's own desktop session cannot supply a
        // window, be it through X or Wayland.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null };

        var result = GameProcess.Run(env, "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "5");

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("No display", result.Errors);
        Assert.False(Directory.Exists(Path.Combine(temp.Path, "data")), "nothing is written when no window can open");
    }

    [DisplayFact]
    public void WithoutADataFolderSwitchTheLocalDataFolderIsCreatedAndNothingLandsInTheStartFolder()
    {
        using var temp = new TempFolder();
        // Neither of the last two folders exists, so the game has to create the whole path and not
        // just its own folder.
        string local = Path.Combine(temp.Path, "not-there-yet", "share");
        string start = Path.Combine(temp.Path, "started-from");
        Directory.CreateDirectory(start);
        // SANDTABLE_DATA_DIR is overridden too, so that a value set on the tester's machine does
        // not decide where the data goes.
        var info = GameProcess.StartInfo(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = local, ["SANDTABLE_DATA_DIR"] = null },
            "--offline", "--frames", "30");
        // An empty folder of its own makes any file written by a relative path show up in the last
        // check.
        info.WorkingDirectory = start;
        using var game = Process.Start(info)!;
        // Both pipes are read from the start: a full pipe would block the game, and the wait below
        // would run out.
        var errors = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(GameProcess.Timeout), "the game did not end");

        Assert.True(game.ExitCode == 0, errors.Result);
        Assert.True(File.Exists(Path.Combine(local, "Sandtable", UserDataStore.StoreName + KeyValueStore.Extension)), "nothing saved in the local data folder");
        Assert.Empty(Directory.EnumerateFileSystemEntries(start));
    }

    /// <summary>Whether the game's log says its embedded server is up (or that it could not start).</summary>
    private static bool ServerSettled(string log)
    {
        try
        {
            // The game still holds this log open for writing. Sharing read, write and delete lets
            // the two handles live side by side; a plain read share would be refused.
            using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            string text = reader.ReadToEnd();
            // A failed start counts as settled as well, since in both cases the server's start is
            // over.
            return text.Contains("Online: the embedded server at", StringComparison.Ordinal)
                || text.Contains("Online: the embedded server did not start", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            // A log that is not there yet, or cannot be opened just now, means not settled; the
            // caller polls again.
            return false;
        }
    }

    [DisplayFact]
    public void ASecondGameOnTheSameFolderRefusesAndTheFirstKeepsItsData()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        // Enough frames to keep the first game running while the second one is tried.
        using var first = Process.Start(GameProcess.StartInfo(null, "--data-dir", data, "--frames", "100000"))!;
        var firstErrors = first.StandardError.ReadToEndAsync();
        try
        {
            string store = Path.Combine(data, UserDataStore.StoreName + KeyValueStore.Extension);
            var until = DateTime.UtcNow + GameProcess.Timeout;
            // The embedded server starts beside the game and seeds its database meanwhile: both settle first.
            string log = Path.Combine(data, LogFile.FileName);
            // The loop ends when both have settled, when time is up or when the game has died; the
            // asserts after it tell these apart.
            while (!(File.Exists(store) && ServerSettled(log)) && DateTime.UtcNow < until && !first.HasExited)
                Thread.Sleep(100);
            Assert.True(File.Exists(store), "the first game never saved");
            Assert.True(ServerSettled(log), "the first game's server never came up");
            // The first game's own log goes on growing; what matters is that the second writes nothing.
            var before = Directory.GetFiles(data).Where(f => !Path.GetFileName(f).StartsWith(LogFile.FileName, StringComparison.Ordinal))
                .Order().ToDictionary(f => f, f => File.GetLastWriteTimeUtc(f));
            // The version saved so far is the baseline for telling the first game's later saves
            // from a write by the second.
            var version = KeyValueStore.Open(data, UserDataStore.StoreName).GetInt("version");

            var second = GameProcess.Run("--data-dir", data, "--frames", "30");

            Assert.Equal(5, second.ExitCode);
            Assert.Contains("is in use by another Sandtable", second.Errors);
            Assert.False(first.HasExited, "the first game stopped");
            // A file may have a new write time only if the store's version has risen since, which
            // shows that the first game saved in the meantime. With an unchanged version, any new
            // time fails the test.
            foreach (var (file, written) in before)
                Assert.True(File.GetLastWriteTimeUtc(file) == written || KeyValueStore.Open(data, UserDataStore.StoreName).GetInt("version") > version,
                    $"{Path.GetFileName(file)} changed, and not by the first game");
        }
        finally
        {
            // A polite stop: the first game saves and ends on its own.
            Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(first.WaitForExit(GameProcess.Timeout), "the first game did not end on SIGTERM");
        }
        // The exit code can be read only after the process has ended, which the finally block has
        // seen to.
        Assert.Equal(0, first.ExitCode);
        Assert.Contains("Saved the player record locally", firstErrors.Result);
        var saved = KeyValueStore.Open(data, UserDataStore.StoreName);
        // The record must come from the store's main file; Backup here would mean that file could
        // not be used.
        Assert.Equal(StoreLoadSource.File, saved.LoadedFrom);
        Assert.True(saved.GetInt("version") >= 1);
    }

    [DisplayFact]
    public void AfterAStartTheDataFolderAndEveryFileInItAreTheOwnersOnly()
    {
        // Unix file modes do not exist on Windows, so there is nothing to compare.
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        string fresh = Path.Combine(temp.Path, "fresh");
        // A folder an older build left readable to everyone, with a store in it.
        string older = Path.Combine(temp.Path, "older");
        Directory.CreateDirectory(older);
        // C# has no octal literals, so the mode is parsed from its usual octal digits, and turned
        // back into them for the checks below.
        File.SetUnixFileMode(older, (UnixFileMode)Convert.ToInt32("755", 8));
        string oldLog = Path.Combine(older, "analytics.jsonl");
        File.WriteAllText(oldLog, "{}\n");
        File.SetUnixFileMode(oldLog, (UnixFileMode)Convert.ToInt32("644", 8));

        foreach (string data in new[] { fresh, older })
        {
            var result = GameProcess.Run("--data-dir", data, "--offline", "--frames", "30");
            Assert.Equal(0, result.ExitCode);
            Assert.Equal("700", Convert.ToString((int)File.GetUnixFileMode(data), 8));
            Assert.True(File.Exists(Path.Combine(data, UserDataStore.StoreName + KeyValueStore.Extension)), "the game saved nothing");
            // In the older folder this includes analytics.jsonl, which therefore has to go from
            // 644 to 600 during the start.
            foreach (string file in Directory.GetFiles(data))
                Assert.True(Convert.ToString((int)File.GetUnixFileMode(file), 8) == "600", $"{Path.GetFileName(file)} is {Convert.ToString((int)File.GetUnixFileMode(file), 8)}");
        }
    }

    [DisplayTheory]
    [InlineData("540x960")]
    [InlineData("1280x600")]
    [InlineData("360x1200")]
    public void SavesThatKeepFailingShowAWarningAndFailTheRun(string window)
    {
        using var temp = new TempFolder();
        // A long folder name makes the reason long: it must still stay inside the banner.
        string data = Path.Combine(temp.Path, "a-data-folder-with-a-long-name-as-players-have-them", "data");
        // A folder in the store's place: no save can land.
        Directory.CreateDirectory(Path.Combine(data, UserDataStore.StoreName + KeyValueStore.Extension));
        string shot = Path.Combine(temp.Path, "warning.png");

        var result = GameProcess.Run("--data-dir", data, "--offline", "--window", window, "--frames", "90", "--screenshot", shot);

        Assert.Equal(4, result.ExitCode);
        Assert.Contains("without saving", result.Errors);
        var image = PngImage.Read(shot);
        // Shifts bind tighter than &, so p >> 16 & 255 is the red byte, p >> 8 & 255 the green and
        // p & 255 the blue.
        static bool Red(uint p) => (p >> 16 & 255) > 150 && (p >> 8 & 255) < 90 && (p & 255) < 80;
        static bool White(uint p) => (p >> 16 & 255) > 230 && (p >> 8 & 255) > 230 && (p & 255) > 230;
        // The banner's rows: in the upper half, mostly red from its left edge to its right (the red buttons are lower and narrower).
        int bannerRows = 0;
        for (int y = 0; y < image.Height * 0.55; y++)
        {
            int first = -1, last = -1, red = 0;
            for (int x = 0; x < image.Width; x++)
            {
                if (!Red(image[x, y]))
                    continue;
                red++;
                if (first < 0)
                    first = x;
                last = x;
            }
            // A banner row has a red span of at least a quarter of the width and is at least half
            // red within it, as the letters break up the colour. In an image 540 wide the span
            // must reach 135; a span of 400 needs 200 red pixels.
            if (first < 0 || last - first < image.Width / 4 || red < (last - first) * 0.5)
                continue;
            bannerRows++;
            // White pixels left of the first red one or right of the last are letters that have
            // run over the banner's edge.
            for (int x = 0; x < image.Width; x++)
                Assert.False(White(image[x, y]) && (x < first || x > last), $"text at ({x}, {y}) runs outside the banner ({first}..{last})");
        }
        // Without this the test would pass with no banner at all, since the check above runs only
        // on rows that qualify. At a height of 960 it takes 39 rows.
        Assert.True(bannerRows > image.Height * 0.04, $"only {bannerRows} rows of a red banner");
    }

    [DisplayFact]
    public void AWindowedRunThatCouldNotSaveEndsWithTheSaveStatus()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        Directory.CreateDirectory(Path.Combine(data, UserDataStore.StoreName + KeyValueStore.Extension));
        // The process is set up before it starts so that the handlers are in place for its first
        // line.
        using var game = new Process { StartInfo = GameProcess.StartInfo(null, "--data-dir", data, "--offline") };
        var errors = new System.Text.StringBuilder();
        // The handler runs on another thread and StringBuilder is not thread-safe, so writing here
        // and reading in Said take the same lock.
        game.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.Start();
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        string Said() { lock (errors) return errors.ToString(); }
        var until = DateTime.UtcNow + GameProcess.Timeout;
        // Not a --frames run: the window stays until the player (here a signal) ends it.
        while (!game.HasExited && DateTime.UtcNow < until && !Said().Contains("Save failed"))
            Thread.Sleep(200);
        Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(game.WaitForExit(GameProcess.Timeout), "the game did not end on SIGTERM");
        // The wait with a timeout can return before the output handlers have finished; this one
        // also waits for them, so Said holds the last lines.
        game.WaitForExit();

        // The failed save decides the status even though the run was ended by a signal and not by
        // a frame count.
        Assert.Equal(4, game.ExitCode);
        Assert.Contains("without saving", Said());
    }
}

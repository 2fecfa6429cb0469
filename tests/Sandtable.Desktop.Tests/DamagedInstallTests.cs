/*
 * Starts the real game as a child process on a private copy of the assets folder, after one file
 * in that copy has been spoilt. Both theories go through RunDamaged, which copies the folder,
 * applies the damage named by a string, runs the game for a few frames and hands back its exit
 * code and error output. The first theory expects exit code 0 and a line naming the file; the
 * second expects the start to be refused with exit code 1. The installed assets themselves are
 * never touched.
 */
namespace Sandtable.Desktop.Tests;

/// <summary>
/// The game started on a copy of its installed files with one of them damaged, unreadable or
/// missing: one clear line names the file, the game falls back and runs, and nothing crashes.
/// </summary>
public sealed class DamagedInstallTests
{
    /// <summary>
    /// Each row is a file below the assets folder, a damage word from the switch in RunDamaged, and
    /// a phrase the error line must hold. The same file can appear with different damage, because
    /// each kind takes its own way to the fallback.
    /// </summary>
    public static TheoryData<string, string, string> Damages => new()
    {
        { "Json/Animations/JianShi.json", "unreadable", "cannot be read" },
        { "Localization/WarLocalization.csv", "unreadable", "cannot be read" },
        { "fonts/wqy-microhei.ttf", "garbage", "using the built-in font" },
        { "fonts/wqy-microhei.ttf", "truncated", "using the built-in font" },
        { "shaders/soldier.vs", "missing", "using the built-in copy" },
        { "shaders/shadow.fs", "unreadable", "cannot be read" },
        { "shaders/soldier.vs", "garbage", "does not compile" },
        { "shaders/soldier.fs", "text", "does not compile" },
        { "shaders/shadow.vs", "empty", "cannot be read" },
        { "shaders/shadow.fs", "fifo", "cannot be read" },
    };

    [DisplayTheory]
    [MemberData(nameof(Damages))]
    public void ADamagedInstalledFileIsNamedAndTheGameGoesOn(string file, string damage, string said)
    {
        using var temp = new TempFolder();
        GameProcess.Result result = RunDamaged(temp, file, damage);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Errors}");
        // The file name and the phrase must stand on the same line. For the first row that line
        // holds both "JianShi.json" and "cannot be read"; two separate lines would not do.
        string line = result.Errors.Split('\n').FirstOrDefault(l => l.Contains(Path.GetFileName(file)) && l.Contains(said)) ?? "";
        Assert.True(line.Length > 0, $"no line names {file} and says \"{said}\":\n{result.Errors}");
        // A shader's fallback is said once, not with raylib's compile log around it.
        if (file.StartsWith("shaders/", StringComparison.Ordinal))
            Assert.Single(result.Errors.Split('\n'), l => l.Contains("shader", StringComparison.OrdinalIgnoreCase) || l.Contains(Path.GetFileName(file)));
        // Stack trace frames in .NET start with this text, so its absence shows that no exception
        // was dumped.
        Assert.DoesNotContain("   at ", result.Errors);
        // The picture is written by the game, so it shows that the run got as far as drawing and
        // did not merely exit with 0.
        Assert.True(File.Exists(Path.Combine(temp.Path, "shot.png")));
    }

    [DisplayTheory]
    [InlineData("missing", "are not under")]
    [InlineData("null list", "hold no list of levels")]
    [InlineData("garbage", "are damaged")]
    [InlineData("unreadable", "cannot be read")]
    public void DamagedLevelLayoutsStopTheStartInsteadOfGivingFreeWins(string damage, string said)
    {
        using var temp = new TempFolder();
        GameProcess.Result result = RunDamaged(temp, "Levels/LevelDatabase.json", damage);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Errors}");
        // One line has to carry all three parts, so the player learns from it what failed, in
        // which file and why.
        Assert.Contains(result.Errors.Split('\n'), l => l.Contains("Start-up failed") && l.Contains("LevelDatabase") && l.Contains(said));
        Assert.DoesNotContain("   at ", result.Errors);
        Assert.False(File.Exists(Path.Combine(temp.Path, "data", "User.kvs")), "a start that failed saved a player");
    }

    /// <summary>
    /// Expects a fresh temp folder, and leaves the copied assets, the data folder and shot.png in
    /// it for the caller to look at. A damage word without a case below leaves the file whole, so a
    /// new word needs its own case.
    /// </summary>
    private static GameProcess.Result RunDamaged(TempFolder temp, string file, string damage)
    {
        string assets = Path.Combine(temp.Path, "assets");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        string target = Path.Combine(assets, file);
        FileStream? held = null;
        switch (damage)
        {
            case "null list":
                File.WriteAllText(target, "{\"levelEntries\": null}");
                break;
            case "unreadable":
                // Held exclusively by another process's handle: a real read error, for root too.
                held = new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.None);
                break;
            case "garbage":
                // A fixed pattern instead of random bytes, so each run sees the same file: 7, 138,
                // then 269 wrapped to 13, and so on.
                File.WriteAllBytes(target, Enumerable.Range(0, 4096).Select(i => (byte)(i * 131 + 7)).ToArray());
                break;
            case "truncated":
                byte[] font = File.ReadAllBytes(target);
                // Keeps the true beginning of the file and cuts the rest, unlike "garbage", where
                // even the first bytes are wrong.
                File.WriteAllBytes(target, font[..2048]);
                break;
            case "missing":
                File.Delete(target);
                break;
            case "text":
                File.WriteAllText(target, "this is not a shader at all {");
                break;
            case "empty":
                File.WriteAllBytes(target, []);
                break;
            case "fifo":
                File.Delete(target);
                Sandtable.Tests.Shared.StrangePaths.Make("fifo", Path.GetDirectoryName(target)!, Path.GetFileName(target));
                break;
        }
        // The exclusive handle must stay open until the game has ended, or the file would be
        // readable again. For the other kinds of damage held is null, which using accepts.
        using (held)
        {
            // The environment variable points the game at the damaged copy, and the frame limit
            // makes the run end by itself.
            return GameProcess.Run(new Dictionary<string, string?> { ["SANDTABLE_ASSETS"] = assets },
                "--data-dir", Path.Combine(temp.Path, "data"), "--frames", "30", "--screenshot", Path.Combine(temp.Path, "shot.png"));
        }
    }

    /// <summary>
    /// Copies the whole tree by calling itself for each subfolder. File.Copy without the overwrite
    /// flag throws when the target exists, so the destination must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.GetDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

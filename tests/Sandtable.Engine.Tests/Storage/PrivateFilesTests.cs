/*
 * Tests that data folders and their files end up with rights for the owner alone, on systems with
 * Unix modes; on Windows each test returns at once. Modes are set and compared as octal text
 * through two small helpers. New folders and files must start out private, existing ones are
 * tightened one level deep, and a shared sticky folder is left alone.
 */
using Sandtable.Engine.Storage;

namespace Sandtable.Engine.Tests.Storage;

public class PrivateFilesTests
{
    private static string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);

    /// <summary>
    /// Parses the digits in base 8, so "755" becomes 493. A leading fourth digit carries the
    /// special bits, as in "1777" for a sticky folder.
    /// </summary>
    private static void SetMode(string path, string octal) => File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(octal, 8));

    [Fact]
    public void ANewFolderAndItsFilesAreTheOwnersOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        // Neither "a" nor "data" exists yet, so CreateFolder has to make the missing parent as
        // well.
        string folder = Path.Combine(dir.Path, "a", "data");
        PrivateFiles.CreateFolder(folder);
        Assert.Equal("700", Mode(folder));
        string file = Path.Combine(folder, "log.jsonl");
        using (var stream = new FileStream(file, PrivateFiles.Options(FileMode.Append, FileAccess.Write)))
            stream.WriteByte(1);
        Assert.Equal("600", Mode(file));
    }

    [Fact]
    public void TighteningTakesGroupAndOtherRightsOffTheFolderAndItsFilesButNotBelowNorThroughLinks()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "data");
        Directory.CreateDirectory(folder);
        SetMode(folder, "755");
        string store = Path.Combine(folder, "User.kvs");
        File.WriteAllText(store, "x");
        SetMode(store, "644");
        string script = Path.Combine(folder, "run.sh");
        File.WriteAllText(script, "x");
        SetMode(script, "775");
        string below = Path.Combine(folder, "Json");
        Directory.CreateDirectory(below);
        SetMode(below, "755");
        string outside = Path.Combine(dir.Path, "elsewhere.txt");
        File.WriteAllText(outside, "x");
        SetMode(outside, "644");
        // Changing the mode through a link would change its target, so the file outside the folder
        // shows whether links are followed.
        File.CreateSymbolicLink(Path.Combine(folder, "link"), outside);

        Assert.Empty(PrivateFiles.Tighten(folder));

        Assert.Equal("700", Mode(folder));
        Assert.Equal("600", Mode(store));
        // Only the group and other bits go: 775 becomes 700 and the script stays executable for
        // its owner, while 644 becomes 600.
        Assert.Equal("700", Mode(script));
        Assert.Equal("755", Mode(below));
        Assert.Equal("644", Mode(outside));
    }

    [Fact]
    public void ASharedStickyFolderIsLeftAsItIs()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        string shared = Path.Combine(dir.Path, "shared");
        Directory.CreateDirectory(shared);
        SetMode(shared, "1777");
        PrivateFiles.CreateFolder(shared);
        Assert.Empty(PrivateFiles.Tighten(shared));
        Assert.Equal("1777", Mode(shared));
    }
}

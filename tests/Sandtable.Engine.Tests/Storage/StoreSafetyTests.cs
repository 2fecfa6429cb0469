/*
 * Puts the key-value store in front of damaged, locked and odd files and checks what it reads,
 * keeps and refuses to write. Most tests commit once or twice through a helper, change something
 * beside or in place of the store file, and then open the store again. After two commits the main
 * file holds the second value and the ".bak" file the first, so the number read back tells which
 * copy was used. The last test runs a separate writer program under strace and reads the order of
 * its system calls.
 */
using System.Diagnostics;
using System.Text;
using Sandtable.Engine.Storage;

namespace Sandtable.Engine.Tests.Storage;

/// <summary>
/// What a hostile folder does to the store: files it may not open, things that are not files,
/// set-aside copies with secrets in them, and renames that must reach the disk.
/// </summary>
public class StoreSafetyTests
{
    /// <summary>
    /// Opens the store afresh each time, as a new run of the program would. Calling it with 1 and
    /// then 2 leaves seq 2 in the main file and seq 1 in the backup. A null password writes no such
    /// entry.
    /// </summary>
    private static void Commit(string folder, int seq, string? password = null)
    {
        var store = KeyValueStore.Open(folder, "User");
        store.SetInt("seq", seq);
        if (password != null)
            store.SetString("password", password);
        store.Commit();
    }

    private static string StorePath(string folder) => Path.Combine(folder, "User" + KeyValueStore.Extension);

    /// <summary>
    /// Creates a named pipe with the system's mkfifo tool. A failed call stops the test here, since
    /// it would otherwise go on without the pipe it is about.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// Reads every file in the folder, so it must not be called while a test holds one of them
    /// locked or has a pipe there.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Theory]
    [InlineData(true, false, 1)]  // the newest copy cannot be opened: the older one is read
    [InlineData(false, true, 2)]  // the backup cannot be opened: the newest is read
    [InlineData(true, true, 0)]   // neither: defaults, and nothing is reset on disk
    public void ACopyThatCannotBeOpenedIsNeitherSetAsideNorWrittenOver(bool lockCurrent, bool lockBackup, int expected)
    {
        using var dir = new TempFolder();
        Commit(dir.Path, 1);
        Commit(dir.Path, 2);
        var before = Snapshot(dir.Path);
        // Another holder's exclusive lock is a real I/O error on opening, for any user (root included).
        using var current = lockCurrent ? new FileStream(StorePath(dir.Path), FileMode.Open, FileAccess.Read, FileShare.None) : null;
        using var backup = lockBackup ? new FileStream(StorePath(dir.Path) + ".bak", FileMode.Open, FileAccess.Read, FileShare.None) : null;

        var store = KeyValueStore.Open(dir.Path, "User");

        // Held back even when the other copy could be read: a file that fails to open may still be
        // good, so it must not be treated as damaged.
        Assert.NotNull(store.HeldBack);
        Assert.Equal(expected, store.GetInt("seq"));
        Assert.Empty(store.SetAsideFiles);
        store.SetInt("seq", 3);
        Assert.Throws<IOException>(store.Commit);
        // The locks go before the second snapshot, which has to read these same files. The later
        // dispose at the end of the method does nothing more.
        current?.Dispose();
        backup?.Dispose();
        var after = Snapshot(dir.Path);
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before)
            Assert.Equal(bytes, after[name]);
    }

    public static TheoryData<string> NotRegular => new() { "link to /dev/zero", "fifo", "oversized", "empty", "dangling link" };

    /// <summary>
    /// Each case puts something unusable under the store's own name and leaves the backup with seq
    /// 1 intact. Open runs on a pool thread because it is synchronous, and a hang then shows up as
    /// a timeout instead of blocking the test run.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task SomethingThatIsNotAStoreFileFallsBackToTheBackupWithoutHanging(string kind)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        Commit(dir.Path, 1);
        Commit(dir.Path, 2);
        string path = StorePath(dir.Path);
        File.Delete(path);
        switch (kind)
        {
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "fifo":
                MakeFifo(path);
                break;
            case "oversized":
                using (var big = File.Create(path))
                    big.SetLength(SafeFile.MaxReadBytes + 1);
                break;
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "dangling link":
                File.CreateSymbolicLink(path, Path.Combine(dir.Path, "nowhere"));
                break;
        }

        // A read that hangs on the pipe or fills memory from the device would never finish.
        var store = await Task.Run(() => KeyValueStore.Open(dir.Path, "User")).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(StoreLoadSource.Backup, store.LoadedFrom);
        Assert.Equal(1, store.GetInt("seq"));
        // Unlike a locked file, these count as unusable and not as out of reach. The store sets
        // the object aside and stays writable, which the commit below confirms.
        Assert.Null(store.HeldBack);
        Assert.Single(store.SetAsideFiles);
        store.SetInt("seq", 3);
        store.Commit();
        Assert.Equal(3, KeyValueStore.Open(dir.Path, "User").GetInt("seq"));
    }

    /// <summary>
    /// A commit writes to the ".tmp" name and renames it into place. Whatever already sits there
    /// has to be removed first: writing through a link would overwrite its target, and opening a
    /// pipe would block.
    /// </summary>
    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("stale")]
    public async Task WhatSitsAtTheTemporaryNameIsReplacedNeverWrittenThrough(string kind)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        string victim = Path.Combine(outside.Path, "victim.txt");
        File.WriteAllText(victim, "keep me");
        Commit(dir.Path, 1);
        string tmp = StorePath(dir.Path) + ".tmp";
        switch (kind)
        {
            case "link":
                File.CreateSymbolicLink(tmp, victim);
                break;
            case "fifo":
                MakeFifo(tmp);
                break;
            case "stale":
                File.WriteAllText(tmp, "half a store from a crash");
                break;
        }

        // Opening the pipe for writing would wait for a reader forever.
        await Task.Run(() => Commit(dir.Path, 2)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(2, KeyValueStore.Open(dir.Path, "User").GetInt("seq"));
        // The name is free again because the new temporary file was renamed to the store file.
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void ASetAsideCopyIsOwnerOnlyAndKeepsNoPassword()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        // A single commit leaves no older version behind, so the damaged main file is the one copy
        // that gets set aside.
        Commit(dir.Path, 1, password: "hunter2-legacy");
        string path = StorePath(dir.Path);
        // The file is made readable for everyone first, so the owner-only mode checked later has
        // to come from setting it aside.
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32("644", 8));
        byte[] bytes = File.ReadAllBytes(path);
        bytes[^1] ^= 0xFF; // the checksum no longer matches
        File.WriteAllBytes(path, bytes);

        // The last argument names the entries whose values must not survive in a set-aside copy.
        var store = KeyValueStore.Open(dir.Path, "User", ["password"]);

        string aside = Assert.Single(store.SetAsideFiles);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(aside));
        byte[] kept = File.ReadAllBytes(aside);
        // An equal length shows that the password was overwritten in place and not cut out.
        Assert.Equal(bytes.Length, kept.Length);
        Assert.DoesNotContain("hunter2", Encoding.UTF8.GetString(kept));
        // The rest of the damaged copy is kept for whoever looks into it.
        Assert.Contains("seq", Encoding.UTF8.GetString(kept));
    }

    [Fact]
    public void OnlyTheLastFewSetAsideCopiesAreKept()
    {
        using var dir = new TempFolder();
        string path = StorePath(dir.Path);
        for (int i = 0; i < 6; i++)
        {
            File.WriteAllText(path, "garbage " + i);
            // With the backup gone, the garbage file is all that Open finds in the round, and each
            // round adds one set-aside copy.
            File.Delete(path + ".bak");
            KeyValueStore.Open(dir.Path, "User");
        }

        string[] kept = dir.Files("User.kvs.damaged-*");
        Assert.Equal(SafeFile.KeptSetAside, kept.Length);
        var texts = kept.Select(f => File.ReadAllText(Path.Combine(dir.Path, f))).Order().ToArray();
        // Rounds 0 to 5 make six copies and the oldest three are dropped. The texts are sorted
        // before comparing, so the order of the file names does not matter.
        Assert.Equal(new[] { "garbage 3", "garbage 4", "garbage 5" }, texts);
    }

    [Fact]
    public void EveryRenameIsFollowedByAFlushOfTheFolderBeforeTheCommitReturns()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace"))
        {
            Assert.Fail("this check needs strace (apt-get install strace)");
            return;
        }
        using var dir = new TempFolder();
        // The trace goes beside the temporary folder and not into it, so it adds no file to the
        // folder under test.
        string trace = Path.Combine(dir.Path, "..", Path.GetFileName(dir.Path) + ".trace");
        string dll = Path.Combine(AppContext.BaseDirectory, "Sandtable.StoreTorture.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        // strace follows all threads with -f and records only the listed calls. write is among
        // them because the writer's "committed" message marks the end of each commit in the trace.
        // The final "5" is the number of commits asked for.
        foreach (string arg in new[] { "-f", "-qq", "-o", trace, "-e", "trace=openat,rename,renameat,renameat2,fsync,fdatasync,write", host, dll, dir.Path, "5" })
            info.ArgumentList.Add(arg);
        using (var process = Process.Start(info)!)
        {
            // The output is drained before waiting, since a child that fills its pipe would stop
            // and never exit.
            process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the traced writer did not finish");
            Assert.Equal(0, process.ExitCode);
        }
        string[] lines = File.ReadAllLines(trace);
        File.Delete(trace);

        // strace prints paths in quotes, so the closing quote keeps longer names such as the
        // backup's from matching.
        string target = "\"" + Path.Combine(dir.Path, Sandtable.StoreTorture.TortureRecord.StoreName + KeyValueStore.Extension) + "\"";
        string folderOpen = "\"" + dir.Path + "\"";
        int commits = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            // The target is followed by a bracket in rename, where it is the last argument, and by
            // a comma in renameat2, where flags come after it.
            if (!lines[i].Contains("rename") || !lines[i].Contains(target + ")") && !lines[i].Contains(target + ","))
                continue;
            // Moving the store file to its backup name also matches the test above, with the
            // target as the source. Only the rename that starts from the temporary file counts as
            // a commit.
            if (!lines[i].Contains(".tmp\""))
                continue;
            // After the temporary file is renamed into place: the folder is opened and flushed
            // before the writer reports the commit.
            string? fd = null;
            bool flushed = false;
            for (int j = i + 1; j < lines.Length && !lines[j].Contains("committed"); j++)
            {
                // The descriptor is the text after the last "= ", so a line ending in ") = 27"
                // gives 27, and a later fsync(27) that returns 0 counts as the flush. A call that
                // strace prints as unfinished has no result yet and is passed over.
                if (fd == null && lines[j].Contains("openat(") && lines[j].Contains(folderOpen + ",") && lines[j].Split("= ").Length > 1)
                    fd = lines[j].Split("= ")[^1].Trim();
                else if (fd != null && (lines[j].Contains($"fsync({fd})") || lines[j].Contains($"fdatasync({fd})")) && lines[j].EndsWith("= 0"))
                    flushed = true;
            }
            Assert.True(flushed, $"the rename at trace line {i + 1} is not followed by a flush of the folder:\n{lines[i]}");
            commits++;
        }
        // The exact count also keeps the test from passing on a trace in which no rename was
        // recognised.
        Assert.Equal(5, commits);
    }
}

/*
 * Runs the Sandtable.StoreTorture program as a child process on the same folder round after round,
 * kills it, and opens the store in this process to see which record survived. RunAndKill follows
 * the child's output, where a "loaded" line gives the record it found and the other lines the
 * records it committed. The surviving number is carried in lastSeen, so the next child has to load
 * exactly what this process saw.
 */
using System.Diagnostics;
using Sandtable.Engine.Storage;
using Sandtable.StoreTorture;
using Xunit.Abstractions;

namespace Sandtable.Engine.Tests.Storage;

/// <summary>
/// Kills a process that commits in a tight loop at random moments and checks that the store
/// always opens with a whole record: the last one reported committed, or the one that was
/// being committed when the kill came.
/// </summary>
public class StoreCrashTests(ITestOutputHelper output)
{
    private const int Kills = 60;

    [Fact]
    public void KilledWriterNeverLosesMoreThanTheCommitInFlight()
    {
        using var dir = new TempFolder();
        var random = new Random(20240611);
        // The first child starts on an empty folder and has to report -1 for it.
        int lastSeen = -1;
        int fromBackup = 0;

        for (int round = 0; round < Kills; round++)
        {
            var (loaded, lastCommitted) = RunAndKill(dir.Path, random.Next(0, 40));
            Assert.Equal(lastSeen, loaded);
            Assert.True(lastCommitted >= 0, $"round {round}: the child never committed");

            var store = KeyValueStore.Open(dir.Path, TortureRecord.StoreName);
            int seq = TortureRecord.Check(store);
            // The kill can land after a commit reached the disk but before its line was printed.
            // If 41 was reported last, the store may hold 41 or 42; 40 would be a lost commit.
            Assert.True(seq == lastCommitted || seq == lastCommitted + 1,
                $"round {round}: store holds {seq}, last reported commit {lastCommitted}");
            Assert.Contains(store.LoadedFrom, new[] { StoreLoadSource.File, StoreLoadSource.Backup });
            // A kill may leave the main file missing, but never a damaged one that has to be set
            // aside.
            Assert.Empty(store.SetAsideFiles);
            if (store.LoadedFrom == StoreLoadSource.Backup)
                fromBackup++;
            lastSeen = seq;
        }
        output.WriteLine($"{Kills} kills, {fromBackup} recovered from the backup, final record {lastSeen}");
    }

    private static (int Loaded, int LastCommitted) RunAndKill(string folder, int delayMs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Sandtable.StoreTorture.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(folder);

        // Stays at this value if no "loaded" line arrives, which then fails the comparison with
        // lastSeen.
        int loaded = int.MinValue;
        int lastCommitted = -1;
        using var firstCommit = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        // Runs on another thread than the test, hence the volatile access and the event. Null data
        // marks the end of the output.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            string[] parts = e.Data.Split(' ');
            int n = int.Parse(parts[1]);
            if (parts[0] == "loaded")
                loaded = n;
            else
            {
                Volatile.Write(ref lastCommitted, n);
                firstCommit.Set();
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        // Standard error is redirected, so it has to be drained, or a full pipe could block the
        // child.
        process.BeginErrorReadLine();
        // The delay counts from the first commit, so the time the runtime takes to start does not
        // matter and the kill falls within the commit loop.
        bool started = firstCommit.Wait(TimeSpan.FromSeconds(20));
        if (started)
            Thread.Sleep(delayMs);
        process.Kill(entireProcessTree: true);
        // Without a timeout this also waits until the redirected output has been handled, so
        // lastCommitted is final when it is returned.
        process.WaitForExit();
        Assert.True(started, "the child did not start committing");
        return (loaded, Volatile.Read(ref lastCommitted));
    }
}

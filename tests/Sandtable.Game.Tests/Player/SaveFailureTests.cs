/*
 * Checks the save path of the user data service when the disk refuses: a folder in place of the
 * store makes writes fail, and an exclusive lock makes the store unreadable at start. The tests
 * drive the service frame by frame and compare SaveStatus with what a second reader finds on disk.
 */
using Sandtable.Engine;
using Sandtable.Engine.Storage;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

/// <summary>Saves that cannot reach the disk are said, tried again later, and never silently dropped.</summary>
public sealed class SaveFailureTests
{
    private static readonly DateTime Start = new(2026, 3, 5, 9, 0, 0, DateTimeKind.Local);

    [Fact]
    public void AFailingSaveIsReportedAndRetriedWithAGrowingPauseUntilItSucceeds()
    {
        using var h = new ServiceHarness(Start);
        string storePath = Path.Combine(h.Folder, UserDataStore.StoreName + KeyValueStore.Extension);
        // A folder where the store belongs: every rename into place fails.
        Directory.CreateDirectory(storePath);
        var attempts = new List<float>();
        float clock = 0f;
        // The sink stamps failures with the loop's own clock, which advances after Update, so the
        // first try is noted at 0.
        using var sink = Log.AddSink((level, text) =>
        {
            if (text.StartsWith("Save failed", StringComparison.Ordinal))
                attempts.Add(clock);
        });
        var service = h.Start();

        service.SetLevel(7);
        for (; clock < 40f; clock += 0.1f)
            service.Update(0.1f);

        Assert.True(service.SaveStatus.Failing);
        Assert.Contains("cannot be saved", service.SaveStatus.Problem);
        // Tried again with no new change: about 1, 2, 4, 8, 16 s apart, then at most every 30 s.
        Assert.InRange(attempts.Count, 5, 7);
        // Starts at the third try because two gaps are needed to compare. Tries at about 0, 1, 3,
        // 7, 15 and 31 s give gaps of 1, 2, 4, 8 and 16; the 0.15 s slack covers frame steps of
        // 0.1 s.
        for (int i = 2; i < attempts.Count; i++)
        {
            float gap = attempts[i] - attempts[i - 1];
            Assert.True(gap >= (attempts[i - 1] - attempts[i - 2]) - 0.15f && gap <= UserDataService.MaxRetryInterval + 0.15f,
                $"tries at {string.Join(", ", attempts)}");
        }

        // With the obstacle gone no new change is made, so the pending retry alone must write
        // level 7, within one longest pause.
        Directory.Delete(storePath);
        for (float t = 0f; t < UserDataService.MaxRetryInterval + 1f && service.SaveStatus.Failing; t += 0.1f)
            service.Update(0.1f);

        Assert.False(service.SaveStatus.Failing);
        Assert.Null(service.SaveStatus.Problem);
        Assert.Equal(7, h.ReadStore().GetInt("level"));
    }

    [Fact]
    public void AStoreThatCouldNotBeOpenedIsNeverWrittenOver()
    {
        using var h = new ServiceHarness(Start);
        h.Seed(s => s.SetInt("coin", 900));
        // The second commit moves 900 into the backup and leaves 901 in the current file.
        h.Seed(s => s.SetInt("coin", 901));
        string storePath = Path.Combine(h.Folder, UserDataStore.StoreName + KeyValueStore.Extension);
        byte[] before = File.ReadAllBytes(storePath);
        UserDataService service;
        // The lock ends with this statement, so the later saves could reach the file; what stops
        // them is the held-back state from the start.
        using (new FileStream(storePath, FileMode.Open, FileAccess.Read, FileShare.None))
            service = h.Start();

        // The older copy is what could be read; the newer one is left alone.
        Assert.Equal(900, h.Data.coin);
        Assert.True(service.SaveStatus.HeldBack);
        Assert.True(service.SaveStatus.Failing);
        service.SetLevel(3);
        h.Run(5f);
        Assert.False(service.SaveNow());

        Assert.Equal(before, File.ReadAllBytes(storePath));
        // A store that could not be opened is not treated as damaged, so nothing is set aside.
        Assert.Empty(Directory.GetFiles(h.Folder, "*.damaged-*"));
        Assert.Equal(901, h.ReadStore().GetInt("coin"));
    }

    [Fact]
    public void SaveNowWritesAtOnceWhateverTheSchedule()
    {
        using var h = new ServiceHarness(Start);
        var service = h.Start();
        h.Run(0.2f);
        service.SetLevel(4);
        h.Run(0.1f);
        service.SetLevel(5); // within the second after a write: the schedule would wait

        Assert.True(service.SaveNow());
        Assert.Equal(5, h.ReadStore().GetInt("level"));
        Assert.False(service.SaveStatus.Failing);
    }
}

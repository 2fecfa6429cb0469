/*
 * Checks the analytics log, which writes events as JSON lines to a file in a given folder. Format
 * is tested on its own for the exact text; the other tests queue events with Level, force them out
 * with Dispose or Flush, and then look at the disk.
 */
using System.Text.Json;
using Sandtable.Game.Platform.Sdk;

namespace Sandtable.Game.Tests.Platform;

public sealed class AnalyticsLogTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsLogTests() => Directory.CreateDirectory(m_folder);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void AnEventIsOneLineWithItsTimeKindKeyAndLabels()
    {
        var at = new DateTime(2026, 12, 24, 16, 5, 7, 250, DateTimeKind.Utc);
        string line = AnalyticsLog.Format(at, "custom", "Event.Boss.Start",
            new Dictionary<string, string> { ["boss"] = "Boss \"1\"", ["level"] = "12" });

        Assert.Equal("""{"time":"2026-12-24T16:05:07.2500000Z","event":"custom","key":"Event.Boss.Start","labels":{"boss":"Boss \u00221\u0022","level":"12"}}""", line);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void EveryEventQueuedBeforeTheEndIsOnDiskAfterIt()
    {
        var log = new AnalyticsLog(m_folder);
        for (int i = 0; i < 2000; i++)
            log.Level("level.start", $"Level:{i}");
        log.Dispose();
        // An event after Dispose must neither throw nor add a line, so the count below stays at
        // 2000.
        log.Level("level.start", "after the end");

        var lines = File.ReadAllLines(log.FilePath);
        Assert.Equal(2000, lines.Length);
        for (int i = 0; i < lines.Length; i++)
            Assert.Equal($"Level:{i}", JsonDocument.Parse(lines[i]).RootElement.GetProperty("key").GetString());
    }

    [Fact]
    public void ANewRunAppendsToTheEventsOfTheLastOne()
    {
        // The first log is disposed before the second opens the same file, so its event is already
        // on disk.
        using (var first = new AnalyticsLog(m_folder))
            first.Level("level.finish", "Level:1");
        using var second = new AnalyticsLog(m_folder);
        second.Level("level.fail", "Level:2");
        Assert.True(second.Flush());

        Assert.Equal(2, File.ReadAllLines(second.FilePath).Length);
    }

    [Fact]
    public void AFileThatCannotBeWrittenTurnsAnalyticsOffWithoutStoppingTheGame()
    {
        // A folder where the file should be: every append fails.
        Directory.CreateDirectory(Path.Combine(m_folder, AnalyticsLog.FileName));
        using var log = new AnalyticsLog(m_folder);
        log.Level("level.start", "Level:1");
        log.Level("level.start", "Level:2");

        // Flush must still report success when nothing could be written, so a caller is not held
        // up by a dead log.
        Assert.True(log.Flush());
        Assert.True(Directory.Exists(Path.Combine(m_folder, AnalyticsLog.FileName)));
    }
}

using Sandtable.Engine;

namespace Sandtable.Desktop.Tests;

public sealed class LogFileTests
{
    [Fact]
    public void AFullLogRollsOverAndKeepsOnlyTheNewestFiles()
    {
        using var temp = new TempFolder();
        string path = Path.Combine(temp.Path, LogFile.FileName);
        bool console = Log.Console;
        Log.Console = false;
        try
        {
            string marker = "roll-" + Guid.NewGuid().ToString("N");
            string filler = new('x', 4000);
            using (var log = LogFile.Open(temp.Path, LogLevel.Info, out _)!)
            {
                // Enough for more rolls than the files kept.
                for (int i = 0; i < (LogFile.KeptFiles + 2) * (LogFile.MaxBytes / filler.Length + 1); i++)
                    Log.Info(marker + " " + filler);
                Log.Info(marker + " last");
            }

            Assert.True(new FileInfo(path).Length <= LogFile.MaxBytes);
            Assert.EndsWith(marker + " last\n", File.ReadAllText(path));
            for (int i = 1; i <= LogFile.KeptFiles; i++)
                Assert.True(File.Exists($"{path}.{i}"), $"{path}.{i}");
            Assert.False(File.Exists($"{path}.{LogFile.KeptFiles + 1}"));
        }
        finally
        {
            Log.Console = console;
        }
    }

    [Fact]
    public void LinesBelowTheLevelStayOut()
    {
        using var temp = new TempFolder();
        string marker = "level-" + Guid.NewGuid().ToString("N");
        using (LogFile.Open(temp.Path, LogLevel.Warning, out _))
        {
            Log.Info(marker + " info");
            Log.Warning(marker + " warning");
        }

        string text = File.ReadAllText(Path.Combine(temp.Path, LogFile.FileName));
        Assert.DoesNotContain(marker + " info", text);
        Assert.Contains("WARN  " + marker + " warning", text);
    }
}

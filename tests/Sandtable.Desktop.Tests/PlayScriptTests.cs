namespace Sandtable.Desktop.Tests;

public sealed class PlayScriptTests
{
    [Theory]
    [InlineData("wait 0.5\n# a comment\n\ntap StartButton   # trailing\nuntil Battle 3\ndrag 2 4\nshot a.png\nquit", null)]
    [InlineData("wait", "line 1")]
    [InlineData("wait -1", "line 1")]
    [InlineData("wait soon", "line 1")]
    [InlineData("tap A\nuntil Nowhere", "line 2")]
    [InlineData("drag 2", "line 1")]
    [InlineData("drag -1 4", "line 1")]
    [InlineData("jump 3", "line 1")]
    public void ScriptLinesAreCheckedBeforeAnythingRuns(string text, string? error)
    {
        var script = PlayScript.Parse(text.Split('\n'), ".", out string? problem);

        if (error == null)
        {
            Assert.NotNull(script);
            Assert.Null(problem);
        }
        else
        {
            Assert.Null(script);
            Assert.StartsWith(error + ":", problem);
        }
    }

    [Theory]
    [InlineData("fifo", "not a file")]
    [InlineData("/dev/urandom", "not a file")]
    [InlineData("folder", "no such file")]
    [InlineData("gone", "no such file")]
    public async Task AScriptPathThatIsNotARegularFileIsRefusedAtOnce(string kind, string said)
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        string path = Sandtable.Tests.Shared.StrangePaths.Make(kind, temp.Path, "odd.script");
        string? error = null;

        var script = await Task.Run(() => PlayScript.Load(path, out error)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Null(script);
        Assert.Contains(path, error);
        Assert.Contains(said, error);
    }
}

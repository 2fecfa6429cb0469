namespace Sandtable.Desktop.Tests;

public sealed class HostOptionsTests
{
    [Fact]
    public void DefaultsToAPortraitWindowThatRunsUntilClosed()
    {
        var options = HostOptions.Parse([], out string? error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((540, 960, 0), (options.Width, options.Height, options.Frames));
        Assert.Null(options.Screenshot);
        Assert.Null(options.DataDir);
    }

    [Fact]
    public void ReadsEveryOptionAndMakesPathsFull()
    {
        var options = HostOptions.Parse(
            ["--window", "720X1280", "--data-dir", "rel/data", "--frames", "3", "--screenshot", "out.png"], out _);

        Assert.NotNull(options);
        Assert.Equal((720, 1280, 3), (options.Width, options.Height, options.Frames));
        Assert.Equal(Path.GetFullPath("rel/data"), options.DataDir);
        Assert.Equal(Path.GetFullPath("out.png"), options.Screenshot);
    }

    [Fact]
    public void ReadsTheBattleSwitches()
    {
        var options = HostOptions.Parse(["--seed", "-7", "--frame-time", "0.05", "--replay", "fight.replay.json"], out _);

        Assert.NotNull(options);
        Assert.Equal(-7, options.Seed);
        Assert.Equal(0.05f, options.FrameTime);
        Assert.Equal(Path.GetFullPath("fight.replay.json"), options.Replay);
        Assert.Null(options.UiScale);
        Assert.Equal(130, HostOptions.Parse(["--ui-scale", "130"], out _)?.UiScale);
    }

    [Fact]
    public void OnlineAnswersAreCappedAtOneMebibyteUnlessTold()
    {
        Assert.Equal(1024, HostOptions.Parse([], out _)!.MaxAnswerKb);
        Assert.Equal(64, HostOptions.Parse(["--max-answer-kb", "64"], out _)!.MaxAnswerKb);
    }

    [Theory]
    [InlineData(new[] { "--window" }, "--window needs a value")]
    [InlineData(new[] { "--window", "540" }, "--window expects WxH")]
    [InlineData(new[] { "--window", "x960" }, "--window expects WxH")]
    [InlineData(new[] { "--window", "-540x960" }, "--window expects WxH")]
    [InlineData(new[] { "--window", "10x960" }, "--window expects WxH")]
    [InlineData(new[] { "--window", "540x99999" }, "--window expects WxH")]
    [InlineData(new[] { "--frames", "0" }, "--frames expects a positive")]
    [InlineData(new[] { "--frames", "+5" }, "--frames expects a positive")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames expects a positive")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--fullscreen", "1" }, "unknown option --fullscreen")]
    [InlineData(new[] { "--frame-time", "0" }, "--frame-time expects seconds")]
    [InlineData(new[] { "--frame-time", "0.5" }, "--frame-time expects seconds")]
    [InlineData(new[] { "--frame-time", "NaN" }, "--frame-time expects seconds")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed expects a whole number")]
    [InlineData(new[] { "--replay", "" }, "--replay needs a file")]
    [InlineData(new[] { "--ads", "sometimes" }, "--ads expects video, instant or never")]
    [InlineData(new[] { "--ads", "1" }, "--ads expects video, instant or never")]
    [InlineData(new[] { "--max-answer-kb", "0" }, "--max-answer-kb expects a whole number")]
    [InlineData(new[] { "--max-answer-kb", "-5" }, "--max-answer-kb expects a whole number")]
    [InlineData(new[] { "--max-answer-kb", "2000000" }, "--max-answer-kb expects a whole number")]
    [InlineData(new[] { "--ui-scale", "70" }, "--ui-scale expects a percentage from 80 to 150")]
    [InlineData(new[] { "--ui-scale", "160" }, "--ui-scale expects a percentage from 80 to 150")]
    [InlineData(new[] { "--ui-scale", "125" }, "--ui-scale expects a percentage from 80 to 150")]
    [InlineData(new[] { "--ui-scale", "1.2" }, "--ui-scale expects a percentage from 80 to 150")]
    public void RejectsBadInputWithAReason(string[] args, string reason)
    {
        var options = HostOptions.Parse(args, out string? error);

        Assert.Null(options);
        Assert.NotNull(error);
        Assert.StartsWith(reason, error);
    }

    [Theory]
    [InlineData(new[] { "--server-url", "http://127.0.0.1:5080" }, null, "http://127.0.0.1:5080/", false)]
    [InlineData(new[] { "--server-url", "https://play.example/api" }, null, "https://play.example/api/", false)]
    [InlineData(new string[0], "http://10.0.0.2:8080/", "http://10.0.0.2:8080/", false)]
    [InlineData(new[] { "--server-url", "http://a.example/" }, "http://b.example/", "http://a.example/", false)]
    [InlineData(new[] { "--offline" }, "http://b.example/", null, true)]
    [InlineData(new string[0], null, null, false)]
    public void TheServerComesFromTheCommandLineThenTheEnvironment(string[] args, string? variable, string? server, bool offline)
    {
        var options = HostOptions.Parse(args, out string? error, name => name == HostOptions.ServerUrlVariable ? variable : null);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal(server, options.ServerUrl?.ToString());
        Assert.Equal(offline, options.Offline);
    }

    [Theory]
    [InlineData(new[] { "--server-url", "ftp://x.example/" }, null, "--server-url expects an http or https address")]
    [InlineData(new[] { "--server-url", "localhost:5000" }, null, "--server-url expects an http or https address")]
    [InlineData(new[] { "--server-url", "http://user:secret@x.example/" }, null, "--server-url expects an http or https address")]
    [InlineData(new[] { "--offline", "--server-url", "http://x.example/" }, null, "--offline and --server-url exclude each other")]
    [InlineData(new string[0], "not a url", "SANDTABLE_SERVER_URL expects an http or https address")]
    public void ABadServerAddressIsRefusedWithAReason(string[] args, string? variable, string reason)
    {
        var options = HostOptions.Parse(args, out string? error, name => name == HostOptions.ServerUrlVariable ? variable : null);

        Assert.Null(options);
        Assert.StartsWith(reason, error);
    }

    [Theory]
    [InlineData(new string[0], Game.Platform.Sdk.AdMode.Video)]
    [InlineData(new[] { "--ads", "never" }, Game.Platform.Sdk.AdMode.Never)]
    [InlineData(new[] { "--ads", "Instant" }, Game.Platform.Sdk.AdMode.Instant)]
    public void TheAdsSwitchChoosesHowVideosBehave(string[] args, Game.Platform.Sdk.AdMode mode)
    {
        Assert.Equal(mode, HostOptions.Parse(args, out _)!.Ads);
    }
}

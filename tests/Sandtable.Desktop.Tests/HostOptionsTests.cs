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
    [InlineData(new[] { "--ads", "sometimes" }, "--ads expects video, instant or never")]
    [InlineData(new[] { "--ads", "1" }, "--ads expects video, instant or never")]
    public void RejectsBadInputWithAReason(string[] args, string reason)
    {
        var options = HostOptions.Parse(args, out string? error);

        Assert.Null(options);
        Assert.NotNull(error);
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

/*
 * Checks how AppSettings turns a chosen resolution into a render scale, how its button steps
 * through resolutions, and what Start applies. Each test builds its own settings from a screen
 * width and height, drives them through FlushRes, OnResPress or Start, and reads back RenderScale
 * and CurrRenderRes. The frame rate is read from the static Time.TargetFrameRate instead, so that
 * result is not held by the instance.
 */
using Sandtable.Engine;
using Sandtable.Game.Shell;
using static Sandtable.Game.Shell.AppSettings;

namespace Sandtable.Game.Tests.Shell;

public sealed class AppSettingsTests
{
    /// <summary>
    /// The scale is the target over the shorter side, held between 0.1 and 1: 720 on 1080 gives
    /// 0.667, while 480 on 8000 would give 0.06 and is raised to 0.1.
    /// </summary>
    [Theory]
    [InlineData(RenderRes._Native, 1080, 2340, 1f)]
    [InlineData(RenderRes._720p, 1080, 2340, 720f / 1080f)]
    [InlineData(RenderRes._720p, 2340, 1080, 720f / 1080f)] // landscape: the short side is the height
    [InlineData(RenderRes._480p, 1080, 2340, 480f / 1080f)]
    [InlineData(RenderRes._1080p, 540, 960, 1f)] // a target above the screen never upscales
    [InlineData(RenderRes._2440p, 1440, 3200, 1f)]
    [InlineData(RenderRes._480p, 8000, 9000, 0.1f)] // clamped at a tenth
    [InlineData((RenderRes)99, 1080, 2340, 1f)] // an unknown value renders natively
    public void FlushResScalesTheShortSideToTheTarget(RenderRes res, int width, int height, float scale)
    {
        var settings = new AppSettings(width, height);

        settings.FlushRes(res);

        Assert.Equal(scale, settings.RenderScale, 5);
        Assert.Equal(res, settings.CurrRenderRes);
    }

    [Fact]
    public void ResButtonCyclesThroughTheThreeMobileResolutions()
    {
        var settings = new AppSettings(1080, 2340);
        settings.FlushRes(RenderRes._Native);

        var seen = new List<RenderRes>();
        for (int i = 0; i < 4; i++)
        {
            settings.OnResPress();
            seen.Add(settings.CurrRenderRes);
        }

        // The fourth press is back at 480p, so the cycle has three steps and does not return to
        // native.
        Assert.Equal(new[] { RenderRes._480p, RenderRes._720p, RenderRes._1080p, RenderRes._480p }, seen);
        Assert.Equal(480f / 1080f, settings.RenderScale, 5);
    }

    [Theory]
    [InlineData(Framerate._30, 30)]
    [InlineData(Framerate._60, 60)]
    [InlineData(Framerate._120, -1)]
    public void StartAppliesFrameRateAndDefaultResolution(Framerate framerate, int target)
    {
        var settings = new AppSettings(1080, 2340) { targetFramerate = framerate };

        settings.Start();

        Assert.Equal(target, Time.TargetFrameRate);
        Assert.Equal(RenderRes._720p, settings.CurrRenderRes);
        Assert.Equal(720f / 1080f, settings.RenderScale, 5);
    }

    [Fact]
    public void ADegenerateScreenSizeDoesNotDivideByZero()
    {
        var settings = new AppSettings(0, 0);

        settings.FlushRes(RenderRes._720p);

        Assert.Equal(1f, settings.RenderScale);
    }
}

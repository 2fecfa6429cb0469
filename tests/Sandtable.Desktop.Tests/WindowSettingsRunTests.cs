/*
 * Starts the game as a child process and judges it by its exit code, its printed lines, its
 * screenshots and the settings it leaves on disk. Runs within a test share one data folder, so a
 * later start reads what the earlier one, or the test itself, stored there. The order of steps is
 * therefore part of what is tested, while a new temp folder per test keeps the tests apart.
 */
using Sandtable.Engine.Storage;
using Sandtable.Game.Shell;

namespace Sandtable.Desktop.Tests;

/// <summary>The real window's first and later starts: the renderer is learned from the first window, which is shown, and the choice is kept.</summary>
public sealed class WindowSettingsRunTests
{
    [DisplayFact]
    public void TheFirstStartAsksTheRendererOnceAndLaterStartsUseTheKeptAnswer()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");

        var first = GameProcess.Run("--data-dir", data, "--frames", "5", "--offline");
        Assert.Equal(0, first.ExitCode);
        Assert.Contains(WindowOpener.ProbeLine, first.Errors + first.Output);
        Assert.DoesNotContain(WindowOpener.HiddenError, first.Errors + first.Output);
        // Read only after the run has ended. A renderer that was never stored becomes "", so the
        // next assertion reports it.
        string renderer = DisplaySettings.Load(data).Renderer ?? "";
        Assert.NotEqual("", renderer);
        // Before the renderer is known the automatic choice is the cheap one; from then on it follows the renderer.
        Assert.Contains("anti-aliasing off (Auto)", first.Errors + first.Output);
        // The wanted text is worked out from the renderer just learned, because the automatic
        // choice differs between machines.
        string expected = DisplaySettings.UseMsaa(DisplaySettings.AntiAliasing.Auto, renderer) ? "anti-aliasing 4x (Auto)" : "anti-aliasing off (Auto)";
        Assert.Contains("frame rate Display", first.Errors + first.Output);

        var second = GameProcess.Run("--data-dir", data, "--frames", "5", "--offline");
        Assert.Equal(0, second.ExitCode);
        Assert.DoesNotContain(WindowOpener.ProbeLine, second.Errors + second.Output);
        Assert.DoesNotContain(WindowOpener.HiddenError, second.Errors + second.Output);
        Assert.Contains(expected, second.Errors + second.Output);
    }

    [DisplayFact]
    public void AChosenFrameRateAndSmoothingAreUsedFromTheNextStart()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        var settings = DisplaySettings.Load(data);
        // Nothing else is called between these assignments and the run, so the output below also
        // shows that they reach the store by themselves.
        settings.frameRate = DisplaySettings.FrameRate._60;
        settings.antiAliasing = DisplaySettings.AntiAliasing.Msaa4x;

        var run = GameProcess.Run("--data-dir", data, "--frames", "5", "--offline");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("anti-aliasing 4x (Msaa4x), frame rate _60", run.Errors + run.Output);
        // A chosen smoothing needs no answer from the renderer first.
        Assert.DoesNotContain(WindowOpener.ProbeLine, run.Errors + run.Output);
        Assert.True(File.Exists(Path.Combine(data, DisplaySettings.StoreName + KeyValueStore.Extension)));
    }

    [DisplayFact]
    public void TheWindowComesBackAtTheSizeAndFullscreenStateItWasLeftIn()
    {
        using var temp = new TempFolder();
        string data = Path.Combine(temp.Path, "data");
        string shot = Path.Combine(temp.Path, "shot.png");

        Assert.Equal(0, GameProcess.Run("--data-dir", data, "--frames", "5", "--offline", "--window", "600x700").ExitCode);
        // Throws if the run kept no window state, which fails the test as well.
        var left = DisplaySettings.Load(data).Window!.Value;
        Assert.Equal((600, 700, false), (left.Width, left.Height, left.Fullscreen));

        var again = GameProcess.Run("--data-dir", data, "--frames", "5", "--offline", "--screenshot", shot);
        Assert.Equal(0, again.ExitCode);
        var image = PngImage.Read(shot);
        Assert.Equal((600, 700), (image.Width, image.Height));

        // Left fullscreen, it starts fullscreen at the display's size; the windowed size is still kept.
        var kept = DisplaySettings.Load(data);
        // Only the flag changes. The stored 600x700 stays, and the last assertion needs it to tell
        // the windowed size from the display's.
        kept.RememberWindow(kept.Window!.Value with { Fullscreen = true });
        // Writes to the same picture path. If this run drew no new picture, the old 600x700 one
        // would be read and fail the size check. The display must exceed 600 by 700 for the test
        // to pass.
        var full = GameProcess.Run("--data-dir", data, "--frames", "5", "--offline", "--screenshot", shot);
        Assert.Equal(0, full.ExitCode);
        var fullImage = PngImage.Read(shot);
        Assert.True(fullImage.Width > 600 && fullImage.Height > 700, $"fullscreen drew {fullImage.Width}x{fullImage.Height}");
        var after = DisplaySettings.Load(data).Window!.Value;
        Assert.Equal((600, 700, true), (after.Width, after.Height, after.Fullscreen));
    }
}

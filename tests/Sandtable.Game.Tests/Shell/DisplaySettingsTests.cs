/*
 * Covers the window settings from their stored form up to the dialog that edits them. Most tests
 * load settings from a private temporary folder, change them, and load again from the same folder,
 * so the second object shows what was really written. The pure rules, such as the choice of
 * smoothing and the order of the buttons, are called directly. Two tests run a whole game in the
 * harness, open the settings dialog by message, tap its buttons and read the labels beside them.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Platform;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using static Sandtable.Game.Shell.DisplaySettings;

namespace Sandtable.Game.Tests.Shell;

public sealed class DisplaySettingsTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Tests that load from it at once show that a missing folder gives
    /// defaults, and Dispose checks for existence because some tests never touch the disk.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "sandtable-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
            Directory.Delete(m_folder, true);
    }

    [Fact]
    public void AFreshFolderFollowsTheDisplayWithAutomaticSmoothingAndNoBadge()
    {
        var settings = Load(m_folder);

        Assert.Equal(FrameRate.Display, settings.frameRate);
        // Following the display has no row in the frame rate table, so the lookup gives null; a
        // fixed rate such as 60 maps to its row.
        Assert.Null(TableRow(settings.frameRate));
        Assert.Equal(AntiAliasing.Auto, settings.antiAliasing);
        Assert.False(settings.showFrameTime);
        Assert.Null(settings.Renderer);
    }

    [Fact]
    public void ChoicesAndTheRendererSurviveARestart()
    {
        var settings = Load(m_folder);
        int changes = 0;
        // Five assignments and calls follow but only three count: the second showFrameTime repeats
        // the value, and remembering the renderer raises no change although it is saved.
        settings.Changed += () => changes++;
        settings.frameRate = FrameRate._60;
        settings.antiAliasing = AntiAliasing.Off;
        settings.showFrameTime = true;
        settings.showFrameTime = true;
        settings.RememberRenderer("llvmpipe (LLVM 15.0.6, 256 bits)");

        // An equal value is no change.
        Assert.Equal(3, changes);
        var again = Load(m_folder);
        Assert.Equal(FrameRate._60, again.frameRate);
        Assert.Equal(AppSettings.Framerate._60, TableRow(again.frameRate));
        Assert.Equal(AntiAliasing.Off, again.antiAliasing);
        Assert.True(again.showFrameTime);
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", again.Renderer);
    }

    [Fact]
    public void ADamagedFileGivesTheDefaultsAndTheNextChangeIsSaved()
    {
        Directory.CreateDirectory(m_folder);
        File.WriteAllText(Path.Combine(m_folder, StoreName + ".kvs"), "not a store at all");

        var settings = Load(m_folder);
        Assert.Equal(FrameRate.Display, settings.frameRate);
        settings.frameRate = FrameRate._30;

        Assert.Equal(FrameRate._30, Load(m_folder).frameRate);
    }

    [Fact]
    public void ValuesOutOfRangeFallBackToTheDefaults()
    {
        // Writing to the store directly gets past the setters, which is how a bad value could
        // reach Load. Commit has to come before Load for the numbers to be in the file.
        var store = Engine.Storage.KeyValueStore.Open(m_folder, StoreName);
        store.SetInt("frameRate", 99);
        store.SetInt("antiAliasing", -4);
        store.Commit();

        var settings = Load(m_folder);
        Assert.Equal(FrameRate.Display, settings.frameRate);
        Assert.Equal(AntiAliasing.Auto, settings.antiAliasing);
        // The setter guards its range as well: 42 is no defined rate, so the setting reads Display
        // afterwards.
        settings.frameRate = (FrameRate)42;
        Assert.Equal(FrameRate.Display, settings.frameRate);
    }

    /// <summary>
    /// Auto turns smoothing on only for a known renderer that is not a software one; null counts as
    /// not affordable. An explicit choice wins over the renderer either way. One hardware row also
    /// mentions LLVM, so that word alone must not mark a renderer as software.
    /// </summary>
    [Theory]
    [InlineData(AntiAliasing.Auto, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(AntiAliasing.Auto, "softpipe", false)]
    [InlineData(AntiAliasing.Auto, "Google SwiftShader", false)]
    [InlineData(AntiAliasing.Auto, "Microsoft Basic Render Driver", false)]
    [InlineData(AntiAliasing.Auto, "GDI Generic", false)]
    [InlineData(AntiAliasing.Auto, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(AntiAliasing.Auto, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", true)]
    [InlineData(AntiAliasing.Auto, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(AntiAliasing.Auto, null, false)]
    [InlineData(AntiAliasing.Msaa4x, "llvmpipe", true)]
    [InlineData(AntiAliasing.Off, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void SmoothingIsChosenByWhatTheRendererAffords(AntiAliasing choice, string? renderer, bool msaa) =>
        Assert.Equal(msaa, UseMsaa(choice, renderer));

    [Fact]
    public void TheDialogsButtonsStepThroughEveryChoiceAndWrapAround()
    {
        // The pairs pin the start of the frame rate cycle and the wrap at the end of both cycles.
        Assert.Equal(FrameRate._30, Next(FrameRate.Display));
        Assert.Equal(FrameRate.Display, Next(FrameRate._120));
        Assert.Equal(AntiAliasing.Auto, Next(AntiAliasing.Msaa4x));
    }

    [Fact]
    public void TheSettingsDialogChangesAndShowsTheWindowSettings()
    {
        using var game = new GameHarness(dataFolder: m_folder);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        // The harness is given no settings object here, so the shared instance is set before the
        // dialog opens. It saves to the test's folder, where the fresh Load further down looks for
        // the result.
        var display = Load(m_folder);
        DisplaySettings.instance = display;
        game.Run(0.6f);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.SettingsView));
        game.Run(0.5f);
        var dialog = Assert.IsType<SettingDialog>(game.Main.WindowManager!.Current);

        Assert.Equal("Display", Value(game, "FrameRateButton"));
        game.Tap("FrameRateButton");
        game.Tap("FrameTimeButton");
        // Two taps are needed because the first one from Auto does not reach 4x yet.
        game.Tap("AntiAliasingButton");
        game.Tap("AntiAliasingButton");

        Assert.Equal("30 fps", Value(game, "FrameRateButton"));
        Assert.Equal("On", Value(game, "FrameTimeButton"));
        Assert.Equal("4x", Value(game, "AntiAliasingButton"));
        var kept = Load(m_folder);
        Assert.Equal((FrameRate._30, AntiAliasing.Msaa4x, true), (kept.frameRate, kept.antiAliasing, kept.showFrameTime));
        Assert.NotNull(dialog.frameRateButton);
    }

    /// <summary>
    /// Valid scales run from 80 to 150 in steps of ten. 70 and 160 lie outside and 125 lies between
    /// two steps, so each gives 100 instead of the nearest valid scale; null means nothing was
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(120, 120)]
    [InlineData(80, 80)]
    [InlineData(150, 150)]
    [InlineData(70, 100)]
    [InlineData(160, 100)]
    [InlineData(125, 100)]
    public void TheInterfaceScaleIsKeptAndAStoredOneOffItsStepsIsTheLaidOutSize(int? stored, int loaded)
    {
        if (stored is int percent)
        {
            var store = Sandtable.Engine.Storage.KeyValueStore.Open(m_folder, StoreName);
            store.SetInt("interfaceScale", percent);
            store.Commit();
        }
        Assert.Equal(loaded, Load(m_folder).interfaceScale);
    }

    [Fact]
    public void TheInterfaceScaleStepsUpByTenAndWrapsFromTheLargestToTheSmallest()
    {
        Assert.Equal(110, NextInterfaceScale(100));
        Assert.Equal(80, NextInterfaceScale(150));
        Assert.Equal(100, NextInterfaceScale(90));
    }

    [Fact]
    public void TheInterfaceButtonAppliesItsScaleAtOnceAndSaysWhenTheWindowFitsLess()
    {
        var display = Load(m_folder);
        // Set before the harness is built, so the canvas has to take 1.4 from the settings object
        // and not from a later change.
        display.interfaceScale = 140;
        using var game = new GameHarness(dataFolder: m_folder, display: display);
        // The kept scale is the canvas's from the start.
        Assert.Equal(1.4f, game.Canvas.UserScale, 3);
        game.Canvas.SetWindowSize(1920, 1080);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.SettingsView));
        game.Run(0.5f);
        // The label adds what fits only when the chosen scale is larger than that. At 1920 by 1080
        // the limit is 110, so 140 shows both numbers, while 80 further down shows just itself.
        Assert.Equal("140 % (110 % fits)", Value(game, "InterfaceScaleButton"));

        game.Tap("InterfaceScaleButton");
        // UserScale holds the chosen 150 percent even though only 110 fits; the limit shows in the
        // label, not in this value.
        Assert.Equal(1.5f, game.Canvas.UserScale, 3);
        Assert.Equal(150, Load(m_folder).interfaceScale);
        game.Tap("InterfaceScaleButton");
        game.Frame();
        Assert.Equal(0.8f, game.Canvas.UserScale, 3);
        Assert.Equal("80 %", Value(game, "InterfaceScaleButton"));

        // A window that grows or shrinks under the open dialog changes what fits, and the dialog says so.
        display.interfaceScale = 120;
        // The setting was changed from outside the dialog, so a frame has to pass before the label
        // can show it.
        game.Frame();
        Assert.Equal("120 % (110 % fits)", Value(game, "InterfaceScaleButton"));
        game.Canvas.SetWindowSize(1080, 1920);
        game.Frame();
        Assert.Equal("120 % (100 % fits)", Value(game, "InterfaceScaleButton"));
    }

    /// <summary>
    /// The label is a separate element named after its button plus "Value". A missing element, or
    /// one that is not a Text, gives an empty string, so the caller fails on a readable mismatch
    /// instead of a null reference.
    /// </summary>
    private static string Value(GameHarness game, string button) =>
        (game.Find(button + "Value") as Engine.Ui.Text)?.Content ?? "";
}

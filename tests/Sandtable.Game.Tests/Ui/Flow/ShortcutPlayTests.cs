/*
 * Plays the home screen, army screen, battle and dialogs by sending shortcut actions straight to
 * the shortcut handler. The play tests build their own GameHarness, wait for GameState.Startup and
 * let the home screen settle, because a key pressed during the slide-in has no effect. The private
 * Press helper sends one action, runs a frame and hands back whether the key was taken; the tests
 * compare that answer with the game state, the record or Time.TimeScale. The runs between presses
 * wait out slides, cool-downs and pop-ups, so shortening one can change what a key reaches.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>The core loop played on the keyboard alone: each key does what its button does, under the same rules.</summary>
public sealed class ShortcutPlayTests
{
    [Fact]
    public void TheLoopFromHomeIntoABattleNeedsNoMouse()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));

        // While the home screen slides in its buttons take nothing, keys included.
        Press(game, Shortcuts.Action.Start);
        Assert.Equal(GameState.Startup, game.State);
        game.Run(0.6f);
        Assert.True(Press(game, Shortcuts.Action.Start));
        Assert.Equal(GameState.Battle, game.State);
        game.Run(0.6f);

        // Recruit twice within the draw's half-second cool-down buys one soldier.
        int army = game.UserData.GetMySoldierData().Count, coin = game.Player.coin;
        Assert.True(Press(game, Shortcuts.Action.Recruit));
        game.Run(0.1f);
        // The answer is ignored here on purpose of the check below: what counts is that the army
        // grew by one and not by two, 0.1 s after the first draw.
        Press(game, Shortcuts.Action.Recruit);
        Assert.Equal(army + 1, game.UserData.GetMySoldierData().Count);
        Assert.True(game.Player.coin < coin);

        // Merge all: among others, the starting army's two level-1 shield bearers become one of level 2.
        game.Run(0.6f);
        Assert.True(Press(game, Shortcuts.Action.MergeAll));
        game.Run(1f);
        Assert.Contains(game.UserData.GetMySoldierData(), d => d.type == SoldierType.DunBing && d.level == 2);
        // The recruit made it army + 1 groups, so ending below army means the merge removed at
        // least two.
        Assert.True(game.UserData.GetMySoldierData().Count < army);

        Assert.True(Press(game, Shortcuts.Action.Start));
        Assert.Equal(GameState.PVESpin, game.State);
        game.Run(4f);
        Assert.True(Press(game, Shortcuts.Action.Start));
        Assert.Equal(GameState.PVEBattle, game.State);
        // The pause key obeys its button, so wait until the button exists and is enabled; pressing
        // sooner would test the transition instead.
        Assert.True(game.RunUntil(() => game.Find("PauseButton") is Engine.Ui.Button { Disabled: false }, 5f));

        // P pauses and P again resumes.
        Assert.True(Press(game, Shortcuts.Action.Pause));
        game.Run(0.5f);
        // The time scale is static, so it shows the pause without going through the pop-up's
        // widgets.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Press(game, Shortcuts.Action.Pause));
        Assert.Equal(1f, Time.TimeScale);

        // Esc pauses too (the battle's back), once the pop-up has gone, and resumes.
        game.Run(0.5f);
        Assert.True(Press(game, Shortcuts.Action.Back));
        game.Run(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Press(game, Shortcuts.Action.Back));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void BackClosesTheDialogOnTopAndAKeyNeverReachesAButtonUnderADialog()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("SettingsButton");
        game.Run(0.5f);
        Assert.NotNull(game.Find("SfxSlider"));

        // The battle button is under the dialog: Enter does nothing.
        Assert.False(Press(game, Shortcuts.Action.Start));
        Assert.Equal(GameState.Startup, game.State);

        Assert.True(Press(game, Shortcuts.Action.Back));
        game.Run(0.5f);
        Assert.Null(game.Find("SfxSlider"));
        Assert.True(Press(game, Shortcuts.Action.Start));
        Assert.Equal(GameState.Battle, game.State);
    }

    [Theory]
    [InlineData("PassButton", "PassCheckClose")]
    [InlineData("ShopButton", "jinBiShangDianClose")]
    [InlineData("BossButton", "CloseButton")]
    public void BackClosesEveryWindowOpenedFromHome(string opener, string close)
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(1.5f);
        game.Tap(opener);
        game.Run(0.8f);
        Assert.NotNull(game.Find(close));
        // The key shown on the close button must agree with the key that is about to close the
        // window.
        Assert.Equal("Esc", Shortcuts.KeyFor((Engine.Ui.Button)game.Find(close)!));

        Assert.True(Press(game, Shortcuts.Action.Back));
        game.Run(0.8f);
        Assert.Null(game.Find(close));
        Assert.Equal(GameState.Startup, game.State);
    }

    [Fact]
    public void BackLeavesTheArmyScreenForHome()
    {
        using var game = new GameHarness();
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        Press(game, Shortcuts.Action.Start);
        game.Run(0.6f);
        Assert.Equal(GameState.Battle, game.State);

        Assert.True(Press(game, Shortcuts.Action.Back));
        Assert.Equal(GameState.Startup, game.State);
        // Nothing left to go back from: the key does nothing and says so.
        game.Run(0.6f);
        // The state alone could not tell an ignored key from a handled one that changed nothing,
        // so the returned value is checked too.
        Assert.False(Press(game, Shortcuts.Action.Back));
        Assert.Equal(GameState.Startup, game.State);
    }

    [Fact]
    public void EveryButtonOfTheTableShowsItsKeyAndNoButtonIsInTwoRows()
    {
        var seen = new HashSet<string>();
        foreach (var row in Shortcuts.Table)
        {
            foreach (string button in row.Buttons)
            {
                // Add returns false for a name already seen, in this row or an earlier one, so a
                // button listed twice fails here by name.
                Assert.True(seen.Add(button), $"{button} is pressed by two keys");
                Assert.Equal(row.Key, Shortcuts.KeyFor(button));
            }
        }
        // A button outside the table has no key to show, and the lookup answers null instead of
        // throwing.
        Assert.Null(Shortcuts.KeyFor("SettingsButton"));
    }

    /// <summary>
    /// The frame after the press lets its effects reach the state and the widgets, so callers can
    /// assert straight away. The result is taken before that frame and tells whether the action was
    /// accepted.
    /// </summary>
    private static bool Press(GameHarness game, Shortcuts.Action action)
    {
        bool pressed = Shortcuts.Press(action, game.Canvas, game.Launcher);
        game.Frame();
        return pressed;
    }
}

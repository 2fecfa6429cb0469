/*
 * Plays through the boss list and the warning and tips dialogs in a game booted with an online
 * client at a chosen player level. Tests open a dialog by a tap or a ShowViewMessage, let 0.4 s
 * pass where they go on to tap in it, and then read the current window, the game state and the
 * remaining charges. The levels are picked around the bosses' thresholds of 50, 100 and 200, since
 * level and charges decide whether a tap warns, does nothing or starts a fight.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Results;

namespace Sandtable.Game.Tests.Ui.Results;

public sealed class BossAndTipsDialogTests
{
    [Fact]
    public void TheFirstBossAtLevel49OpensItsWarningAndKeepsTheDialog()
    {
        // One level short of the 50 that the first boss needs.
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 49);
        game.Tap("BossButton");
        var dialog = Assert.IsType<BossDialog>(game.Main.WindowManager!.Current);
        game.Run(0.4f);

        game.Tap("Boss1Button");
        game.Run(0.5f);

        var warning = Assert.IsType<PVPWarningDialog>(game.Main.WindowManager!.Current);
        Assert.Equal(PVPTipsType.Boss1, warning.Type);
        Assert.Equal("boss1.warning", warning.Message.Key);
        // The warning opens over the boss dialog without dismissing it, and the refused try costs
        // no charge. Closing the warning must bring back the same dialog object, not a new one.
        Assert.False(dialog.Dismissed);
        Assert.Equal(3, game.UserData.GetBoss1Count());
        Assert.Equal(GameState.Startup, game.State);

        game.Tap("CloseButton");
        game.Run(0.5f);
        Assert.Same(dialog, game.Main.WindowManager!.Current);
    }

    [Fact]
    public void ABossOutOfReachLooksLockedAndNamesItsLevel()
    {
        // Level 120 reaches the first two bosses, at 50 and 100, but not the third at 200.
        // BattleButton counts from 0, so index 2 is the third boss.
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 120);
        game.Tap("BossButton");
        var dialog = Assert.IsType<BossDialog>(game.Main.WindowManager!.Current);
        game.Run(0.4f);

        Assert.Equal(Engine.Ui.ButtonLook.Danger, dialog.BattleButton(0).Look);
        Assert.Equal(Engine.Ui.ButtonLook.Danger, dialog.BattleButton(1).Look);
        Assert.Equal(Engine.Ui.ButtonLook.Locked, dialog.BattleButton(2).Look);
        Assert.Equal("boss.locked", dialog.BattleButton(2).Label.Key);
        // Still pressable: it says why in the warning.
        Assert.False(dialog.BattleButton(2).Disabled);
    }

    [Fact]
    public void AtLevel50WithNoChargesLeftTheFirstBossCannotBeStarted()
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 50);
        // The level is high enough here, so the missing charges alone must block the start.
        game.UserData.SetBoss1Count(0);
        game.Tap("BossButton");
        var dialog = Assert.IsType<BossDialog>(game.Main.WindowManager!.Current);
        game.Run(0.4f);

        Assert.True(dialog.BattleButton(0).Disabled);
        // The second boss is out of reach at level 50 but has charges, so its button stays
        // enabled: missing charges disable a button, a missing level does not.
        Assert.False(dialog.BattleButton(1).Disabled);
        Assert.Equal("0 / 3", dialog.Count(0).Content);
        Assert.Equal("3 / 3", dialog.Count(1).Content);
        game.Tap("Boss1Button");
        // A start comes about a quarter of a second after the tap, so a full second would reveal
        // one that was merely late.
        game.Run(1f);
        Assert.Equal(GameState.Startup, game.State);
        Assert.False(dialog.Dismissed);
    }

    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(3, 200)]
    public void ABossAtItsLevelSpinsAfterAQuarterSecondUsesACharge(int boss, int level)
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: level);
        var spins = game.Capture<GotoGameStateMessage>();
        game.Tap("BossButton");
        var dialog = Assert.IsType<BossDialog>(game.Main.WindowManager!.Current);
        game.Run(0.4f);

        game.Tap($"Boss{boss}Button");
        // Nothing may change at the moment of the tap; the spin begins only during the 0.3 s that
        // follow.
        Assert.Equal(GameState.Startup, game.State);
        game.Run(0.3f);

        Assert.Equal(GameState.BossSpin, game.State);
        // The boss number in the button names counts from 1 and the table from 0. Assert.Single
        // also makes sure that one tap sends just one change of state.
        Assert.Equal(BossTable.Get(boss - 1).bossType, Assert.Single(spins).bossType);
        int charges = boss switch { 1 => game.UserData.GetBoss1Count(), 2 => game.UserData.GetBoss2Count(), _ => game.UserData.GetBoss3Count() };
        // Each boss has its own count, which starts at 3, so one start leaves 2.
        Assert.Equal(2, charges);
        game.Run(0.5f);
        Assert.True(dialog.Dismissed);
    }

    /// <summary>
    /// Here the boss number is already the table index, counted from 0.
    /// </summary>
    [Theory]
    [InlineData(PVPTipsType.Boss1, 0)]
    [InlineData(PVPTipsType.Boss3, 2)]
    public void TheBossTipsButtonStartsItsBoss(PVPTipsType type, int boss)
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 200);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.PVPTips, (int)type));
        var tips = Assert.IsType<PVPTipsDialog>(game.Main.WindowManager!.Current);
        // The text key is the enum name in lower case plus a suffix, so Boss1 gives boss1.tips.
        // Renaming an enum member therefore means renaming its text key as well.
        Assert.Equal(type.ToString().ToLowerInvariant() + ".tips", tips.Message.Key);
        game.Run(0.4f);

        game.Tap("BattleButton");
        game.Run(0.3f);

        Assert.Equal(GameState.BossSpin, game.State);
        // Single also demands that the enemy side holds exactly one unit, the boss.
        Assert.Equal(BossTable.Get(boss).bossType, game.Level.GetSoldierUnits().Single(u => !u.local).prop.type);
        Assert.True(tips.Dismissed);
    }

    [Fact]
    public void ThePvpTipsButtonGoesThroughTheMatchRoute()
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 31);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.PVPTips, (int)PVPTipsType.PVP));
        Assert.IsType<PVPTipsDialog>(game.Main.WindowManager!.Current);
        game.Run(0.4f);

        game.Tap("BattleButton");
        game.Run(0.4f);

        // Unlike the boss types, this one leads to another window, and the tips dialog is no
        // longer the current one.
        Assert.IsType<MatchWindow>(game.Main.WindowManager!.Current);
    }

    /// <summary>
    /// The message carries the mode as a plain number, so values below and above the known ones can
    /// arrive; they must fall back to the PVP texts and not throw.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void AModeNumberOutsideTheTableShowsThePvpTexts(int value)
    {
        using var game = OnlineGame.Boot(new ClockedOnlineClient(), level: 31);
        Messenger.Default.Publish(new ShowViewMessage(ShowViewType.PVPWarning, value));

        var warning = Assert.IsType<PVPWarningDialog>(game.Main.WindowManager!.Current);
        Assert.Equal("pvp.warning", warning.Message.Key);
    }
}

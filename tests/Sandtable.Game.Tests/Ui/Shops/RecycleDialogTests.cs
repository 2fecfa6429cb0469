/*
 * Plays the recycle dialog through the running game and checks coins, soldier records and the
 * field afterwards. Tests reach the dialog in two ways: OpenFor taps the group and then the
 * recycle button on screen, while the tests that need a particular group object publish
 * ShowHuiShouDialogMessage themselves. Both ways end in Dialog, which finds the open window and
 * gives it time to settle. ToArmyScreen has to come before either, because the groups are looked
 * up on the field it brings up.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Shops;

public sealed class RecycleDialogTests : AtHomeTest
{
    /// <summary>
    /// The state must change on the tap itself, as it is checked before any time runs; the 0.8 s
    /// after it gives the screen time to open.
    /// </summary>
    private void ToArmyScreen()
    {
        Game.Tap("StartButton");
        Assert.Equal(GameState.Battle, Game.State);
        Game.Run(0.8f);
    }

    /// <summary>Taps a group on the field, then its recycle button.</summary>
    private HuiShouDialog OpenFor(int slot)
    {
        // A drag that starts and ends on the same point acts as a tap, so the group is selected
        // without leaving its cell.
        var at = Game.Zone.GetUnitPos(slot, true);
        Game.DragWorld(at, at);
        Game.Run(0.3f);
        Game.Tap("HuiShouButton");
        return Dialog();
    }

    private HuiShouDialog Dialog()
    {
        // Throwing here reports a dialog that failed to open by name, instead of as a null
        // reference further on in a test.
        var dialog = Game.Main.WindowManager!.Find<HuiShouDialog>() ?? throw new Xunit.Sdk.XunitException("the recycle dialog did not open");
        Game.Run(0.4f);
        return dialog;
    }

    [Fact]
    public void AtASoldierPriceOf1001AGroupSellsFor500()
    {
        ToArmyScreen();
        // The army screen prices the next soldier as it opens; the dialog reads that price.
        Game.GameData.GetLevelProp().chouBingCoin = 1001;
        int coin = Game.Player.coin, groups = Game.UserData.GetMySoldierData().Count;
        SoldierData sold = Game.UserData.GetMySoldierData().First(d => d.slot == 2);

        var dialog = OpenFor(2);
        // Half of 1001 is 500.5, so the odd price pins the rounding: the fraction is dropped, and
        // rounding up would show 501.
        Assert.Equal("500", dialog.huiShouCoin.Content);
        Game.Tap("huiShouButton");
        Game.Run(2.5f);

        Assert.True(dialog.Dismissed);
        Assert.Equal(coin + 500, Game.Player.coin);
        Assert.Equal(groups - 1, Game.UserData.GetMySoldierData().Count);
        Assert.DoesNotContain(sold, Game.UserData.GetMySoldierData());
        Assert.False(Game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void TheLastGroupCannotBeSoldAndTheDialogStillCloses()
    {
        var army = Game.UserData.GetMySoldierData();
        // ToList finishes the query before the first removal, so records are not taken out of a
        // collection that is still being enumerated.
        foreach (var record in army.Where(d => d.slot != 2).ToList())
            Game.UserData.RemoveMySoldierData(record);
        ToArmyScreen();
        // Capturing starts before the button is pressed, so an empty list at the end shows that no
        // payment was sent.
        var paid = Game.Capture<ResAddMessage>();
        var group = Game.Level.GetDragGroup(2)!;

        Messenger.Default.Publish(new ShowHuiShouDialogMessage(group, this));
        var dialog = Dialog();
        Game.Tap("huiShouButton");
        Game.Run(0.5f);

        Assert.True(dialog.Dismissed);
        Assert.Empty(paid);
        Assert.Single(Game.UserData.GetMySoldierData());
        Assert.True(Game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void ClosingChangesNothing()
    {
        ToArmyScreen();
        int coin = Game.Player.coin, groups = Game.UserData.GetMySoldierData().Count;

        var dialog = OpenFor(2);
        Game.Tap("HuiShouClose");
        Game.Run(2f);

        Assert.True(dialog.Dismissed);
        Assert.Equal((coin, groups), (Game.Player.coin, Game.UserData.GetMySoldierData().Count));
        Assert.True(Game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void AGroupReplacedWhileTheDialogWasOpenIsNotSold()
    {
        ToArmyScreen();
        var group = Game.Level.GetDragGroup(2)!;
        Messenger.Default.Publish(new ShowHuiShouDialogMessage(group, this));
        var dialog = Dialog();
        var paid = Game.Capture<ResAddMessage>();

        // The group goes and the pooled object comes back for a new record in the same cell.
        Game.UserData.RemoveMySoldierData(group.soldierData!);
        Game.Level.RemoveDragGroup(group);
        var fresh = new SoldierData(SoldierType.QiBing, 3, 2);
        Game.Level.AddSoldierInLevel(fresh, false, 0f);
        // This checks the premise of the test: the dialog still holds the same object, now
        // carrying another record. Comparing group references alone could not tell that the group
        // it was opened for is gone.
        Assert.Same(group, Game.Level.GetDragGroup(2));

        Game.Tap("huiShouButton");
        Game.Run(0.5f);

        Assert.True(dialog.Dismissed);
        Assert.Empty(paid);
        Assert.Contains(fresh, Game.UserData.GetMySoldierData());
        Assert.True(Game.Level.HaveUnitInSlot(2));
    }
}

using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Shops;

public sealed class RecycleDialogTests : IDisposable
{
    private readonly GameHarness m_game = new();

    public RecycleDialogTests()
    {
        Assert.True(m_game.RunUntil(() => m_game.State == GameState.Startup, 1f));
        m_game.Run(0.6f);
    }

    public void Dispose() => m_game.Dispose();

    private void ToArmyScreen()
    {
        m_game.Tap("StartButton");
        Assert.Equal(GameState.Battle, m_game.State);
        m_game.Run(0.8f);
    }

    /// <summary>Taps a group on the field, then its recycle button.</summary>
    private HuiShouDialog OpenFor(int slot)
    {
        var at = m_game.Zone.GetUnitPos(slot, true);
        m_game.DragWorld(at, at);
        m_game.Run(0.3f);
        m_game.Tap("HuiShouButton");
        return Dialog();
    }

    private HuiShouDialog Dialog()
    {
        var dialog = m_game.Main.WindowManager!.Find<HuiShouDialog>() ?? throw new Xunit.Sdk.XunitException("the recycle dialog did not open");
        m_game.Run(0.4f);
        return dialog;
    }

    [Fact]
    public void AtASoldierPriceOf1001AGroupSellsFor500()
    {
        ToArmyScreen();
        // The army screen prices the next soldier as it opens; the dialog reads that price.
        m_game.GameData.GetLevelProp().chouBingCoin = 1001;
        int coin = m_game.Player.coin, groups = m_game.UserData.GetMySoldierData().Count;
        SoldierData sold = m_game.UserData.GetMySoldierData().First(d => d.slot == 2);

        var dialog = OpenFor(2);
        Assert.Equal("500", dialog.huiShouCoin.Content);
        m_game.Tap("huiShouButton");
        m_game.Run(2.5f);

        Assert.True(dialog.Dismissed);
        Assert.Equal(coin + 500, m_game.Player.coin);
        Assert.Equal(groups - 1, m_game.UserData.GetMySoldierData().Count);
        Assert.DoesNotContain(sold, m_game.UserData.GetMySoldierData());
        Assert.False(m_game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void TheLastGroupCannotBeSoldAndTheDialogStillCloses()
    {
        var army = m_game.UserData.GetMySoldierData();
        foreach (var record in army.Where(d => d.slot != 2).ToList())
            m_game.UserData.RemoveMySoldierData(record);
        ToArmyScreen();
        var paid = m_game.Capture<ResAddMessage>();
        var group = m_game.Level.GetDragGroup(2)!;

        Messenger.Default.Publish(new ShowHuiShouDialogMessage(group, this));
        var dialog = Dialog();
        m_game.Tap("huiShouButton");
        m_game.Run(0.5f);

        Assert.True(dialog.Dismissed);
        Assert.Empty(paid);
        Assert.Single(m_game.UserData.GetMySoldierData());
        Assert.True(m_game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void ClosingChangesNothing()
    {
        ToArmyScreen();
        int coin = m_game.Player.coin, groups = m_game.UserData.GetMySoldierData().Count;

        var dialog = OpenFor(2);
        m_game.Tap("HuiShouClose");
        m_game.Run(2f);

        Assert.True(dialog.Dismissed);
        Assert.Equal((coin, groups), (m_game.Player.coin, m_game.UserData.GetMySoldierData().Count));
        Assert.True(m_game.Level.HaveUnitInSlot(2));
    }

    [Fact]
    public void AGroupReplacedWhileTheDialogWasOpenIsNotSold()
    {
        ToArmyScreen();
        var group = m_game.Level.GetDragGroup(2)!;
        Messenger.Default.Publish(new ShowHuiShouDialogMessage(group, this));
        var dialog = Dialog();
        var paid = m_game.Capture<ResAddMessage>();

        // The group goes and the pooled object comes back for a new record in the same cell.
        m_game.UserData.RemoveMySoldierData(group.soldierData!);
        m_game.Level.RemoveDragGroup(group);
        var fresh = new SoldierData(SoldierType.QiBing, 3, 2);
        m_game.Level.AddSoldierInLevel(fresh, false, 0f);
        Assert.Same(group, m_game.Level.GetDragGroup(2));

        m_game.Tap("huiShouButton");
        m_game.Run(0.5f);

        Assert.True(dialog.Dismissed);
        Assert.Empty(paid);
        Assert.Contains(fresh, m_game.UserData.GetMySoldierData());
        Assert.True(m_game.Level.HaveUnitInSlot(2));
    }
}

/*
 * Covers the panel that turns soldier cards into soldiers on the army grid. The tests start from
 * OnArmyScreenWithCards, open the panel, tap a tier and compare the card total, the tier counts
 * and the saved army. A card is spent only if its tier holds one and the grid has a free cell;
 * otherwise both cards and army stay as they were.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Rewards;

public sealed class SoldierCardPanelTests
{
    /// <summary>
    /// Adds the cards on the home screen, then enters the army screen. Slot -2 makes an entry a
    /// card: it counts towards the cards and not towards the army list. The tier doesn't follow the
    /// soldier's level, since the level 4 entry is tier 1 and those of level 2 and 3 are tier 3.
    /// </summary>
    private static GameHarness OnArmyScreenWithCards(bool cards = true)
    {
        var game = RewardScene.AtHome();
        if (cards)
        {
            // One card of tier 1, none of tier 2, two of tier 3.
            game.UserData.AddMySoldierData(SoldierType.NuBing, 4, -2);
            game.UserData.AddMySoldierData(SoldierType.JingYingSheShou, 2, -2);
            game.UserData.AddMySoldierData(SoldierType.AiRenZhanShi, 3, -2);
        }
        game.Tap("StartButton");
        game.Run(0.6f);
        Assert.Equal(GameState.Battle, game.State);
        return game;
    }

    private static string Count(GameHarness game, string name) => ((Text)game.Find(name)!).Content;

    [Fact]
    public void ThePanelShowsTheThreeTiersAndPlacesACardOnAFreeCell()
    {
        using var game = OnArmyScreenWithCards();
        var born = game.Capture<BingBornMessage>();
        Assert.Equal("3", Count(game, "cardCount"));
        Assert.Null(game.Find("SoldierCardLevel1"));

        game.Tap("SoldierCardButton");
        Assert.Equal(("x1", "x0", "x2"), (Count(game, "card1Count"), Count(game, "card2Count"), Count(game, "card3Count")));
        // Read before the tap, because the placed soldier takes this very cell.
        int free = game.Level.GetEmptySlot();
        int army = game.UserData.GetMySoldierData().Count;

        game.Tap("SoldierCardLevel3");
        game.Run(0.6f);

        var placed = Assert.Single(born).soldierData;
        // Tier 3 holds two cards, and the one used is the first added, which is also the lower in
        // level.
        Assert.Equal((SoldierType.JingYingSheShou, 2, free), (placed.type, placed.level, placed.slot));
        Assert.Equal(army + 1, game.UserData.GetMySoldierData().Count);
        Assert.Contains(game.Level.activeDragGroups, g => g.slot == free && g.type == SoldierType.JingYingSheShou);
        Assert.Equal(("2", "x1"), (Count(game, "cardCount"), Count(game, "card3Count")));
        Assert.Equal(2, game.Player.soldiersCard.list.Count);
    }

    [Fact]
    public void ATierWithNoCardDoesNothing()
    {
        using var game = OnArmyScreenWithCards();
        var army = game.UserData.GetMySoldierData().Count;
        var view = (BattleView)game.Main.BattleView!;
        game.Tap("SoldierCardButton");
        // Calls the handler directly, so an empty tier must be refused there and not just by its
        // button.
        view.OnSoldierCardLevel2();
        game.Run(0.6f);
        Assert.Equal(army, game.UserData.GetMySoldierData().Count);
        Assert.Equal(3, game.Player.soldiersCardCount);
    }

    [Fact]
    public void OnAFullGridNoCardIsUsed()
    {
        using var game = OnArmyScreenWithCards();
        // Gives enough coins to buy a soldier for each cell still free.
        Messenger.Default.Publish(new ModifierUserResMSG(1_000_000, 0, false));
        int cells = game.Zone.xNum * game.Zone.zNum;
        // Starts from the present army size, as those soldiers already hold cells. The pause after
        // each tap lets one purchase finish before the next.
        for (int i = game.UserData.GetMySoldierData().Count; i < cells; i++)
        {
            game.Tap("ChouBingButton");
            game.Run(0.55f);
        }
        // Confirms the grid is full, since -1 means no free cell; without this the unchanged card
        // count would prove little.
        Assert.Equal(-1, game.Level.GetEmptySlot());
        game.Tap("SoldierCardButton");
        game.Tap("SoldierCardLevel1");
        game.Run(0.6f);
        Assert.Equal(3, game.Player.soldiersCardCount);
        Assert.Equal(cells, game.UserData.GetMySoldierData().Count);
    }

    [Fact]
    public void WithoutCardsTheButtonTakesNoPress()
    {
        using var game = OnArmyScreenWithCards(cards: false);
        game.Tap("SoldierCardButton");
        Assert.Null(game.Find("SoldierCardLevel1"));
    }
}

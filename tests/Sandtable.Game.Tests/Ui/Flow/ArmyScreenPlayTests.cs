/*
 * Drives the army screen through a headless game and compares two views of the same army: the
 * saved soldier records and the groups standing on the grid. OnArmyScreen brings a game to that
 * screen, and Records and Groups turn both views into strings of one format, so that a single
 * comparison covers slot, type and level. The tests then drag groups, draw until the grid is full,
 * buy a hero, or boot from a save with a doubled cell. After each of these the two strings must
 * agree.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>
/// The army screen played with a finger on the table and taps on its buttons: whatever the
/// player does, the saved army and the groups on the grid stay the same set of cells.
/// </summary>
public sealed class ArmyScreenPlayTests
{
    // The starting army: shields in 2, 4, 9 and 11, the hero in 3, archers in 16 to 18.
    public static TheoryData<string, int, string, string> Drops => new()
    {
        { "onto a different group swaps them", 2, "cell:3", "2:AiRenZhanShi1 3:DunBing1 4:DunBing1" },
        { "onto an empty cell moves there", 3, "cell:30", "2:DunBing1 4:DunBing1 30:AiRenZhanShi1" },
        { "back onto its own cell changes nothing", 3, "cell:3", "2:DunBing1 3:AiRenZhanShi1 4:DunBing1" },
        { "off the table goes home", 3, "far", "2:DunBing1 3:AiRenZhanShi1 4:DunBing1" },
        { "onto the enemy's grid goes home", 3, "enemy:3", "2:DunBing1 3:AiRenZhanShi1 4:DunBing1" },
        { "onto an equal group merges into it", 2, "cell:4", "3:AiRenZhanShi1 4:DunBing2 9:DunBing1" },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void ADropLeavesTheSavedArmyAndTheGridAgreeing(string because, int from, string to, string expected)
    {
        using var game = OnArmyScreen();
        // Targets are text so that the cases stay readable: "cell:" is followed by a slot on the
        // player's side and "enemy:" by one on the other side, with the prefix cut off by length.
        Vector3 target = to switch
        {
            "far" => new Vector3(0f, 0f, 80f),
            _ when to.StartsWith("enemy:", StringComparison.Ordinal) => game.Zone.GetUnitPos(int.Parse(to[6..]), false),
            _ => game.Zone.GetUnitPos(int.Parse(to[5..]), true),
        };

        game.DragWorld(game.Zone.GetUnitPos(from, true), target);
        game.Run(0.5f);

        // Agreement alone would also pass if the drop did nothing, so the loop below looks for the
        // cells the case expects. A case lists only the cells that matter to it, not the whole
        // army.
        Assert.True(Records(game) == Groups(game), because);
        // The added space ends the level, so a level 1 entry does not match a level 10 one.
        foreach (string cell in expected.Split(' '))
            Assert.True(Records(game).Contains(cell + " ", StringComparison.Ordinal), $"{because}: no {cell} in {Records(game)}");
        // Every group stands on its own cell once the drop has settled.
        foreach (var group in game.Level.activeDragGroups)
            Assert.True(Vector3.Distance(group.node.WorldPosition, game.Zone.GetUnitPos(group.slot, true)) < 0.01f, $"{because}: group {group.slot}");
    }

    [Fact]
    public void DrawingOnAFullGridTakesNoCoinsAndPutsNoTwoGroupsInOneCell()
    {
        using var game = OnArmyScreen();
        // With this purse the draws further down can only be refused for want of a cell, not for
        // want of coins.
        Messenger.Default.Publish(new ModifierUserResMSG(1_000_000, 0, false));
        int cells = game.Zone.xNum * game.Zone.zNum;
        // The starting army has eight groups, so a grid of 35 cells needs 27 draws.
        int free = cells - game.UserData.GetMySoldierData().Count;
        for (int i = 0; i < free; i++)
        {
            game.Tap("ChouBingButton");
            game.Run(0.55f);
        }
        // If any tap had been lost, the grid would still have room and the refusals below would
        // prove nothing.
        Assert.Equal(cells, game.UserData.GetMySoldierData().Count);
        int coin = game.Player.coin, draws = game.Player.chouBingCount;

        for (int i = 0; i < 3; i++)
        {
            game.Tap("ChouBingButton");
            game.Run(0.55f);
        }

        // Both must stand still: a refused draw neither costs coins nor counts as a draw.
        Assert.Equal((coin, draws), (game.Player.coin, game.Player.chouBingCount));
        Assert.Equal(Records(game), Groups(game));
        // As many different slots as cells, with as many records, means one record in each cell.
        Assert.Equal(cells, game.UserData.GetMySoldierData().Select(d => d.slot).Distinct().Count());

        // Merging the full grid frees cells and keeps records and groups in step.
        game.Tap("AutoMergeButton");
        game.Run(1f);
        Assert.True(game.UserData.GetMySoldierData().Count < cells);
        Assert.Equal(Records(game), Groups(game));
    }

    [Fact]
    public void AHeroBoughtInTheCoinShopStandsOnTheGridAtOnceOnACellOfItsOwn()
    {
        using var game = OnArmyScreen();
        // Here the second amount is raised and the first left alone, to pay for the hero.
        Messenger.Default.Publish(new ModifierUserResMSG(0, 1000, false));
        int records = game.UserData.GetMySoldierData().Count;
        game.Tap("coinAddButton");
        var shop = game.Main.WindowManager!.Find<Sandtable.Game.Ui.Shops.JinBiShangDianWindow>() ?? throw new Xunit.Sdk.XunitException("the coin shop did not open");
        game.Run(0.5f);
        var buy = shop.BuyButton(Sandtable.Game.Ui.Shops.BuyType.ZuanShiYingXiong);
        // Rectangles are only current after a layout, so one runs before the button is measured
        // and another after the scroll, before its centre is tapped.
        game.Canvas.Layout();
        // Moves the list by the distance between the two centres: a button 300 units below the
        // middle adds 300 to the offset and ends up in the middle, where a tap can reach it.
        shop.List.ScrollOffset += buy.CanvasRect.Center.Y - shop.List.CanvasRect.Center.Y;
        game.Canvas.Layout();
        game.Tap(buy.CanvasRect.Center);
        game.Run(0.5f);
        game.Tap("BoxOpenButton");
        // Capturing starts before any further frame runs, so the grant cannot slip past while the
        // box opens.
        var grants = game.Capture<ResAddMessage>();
        Assert.True(game.RunUntil(() => grants.Count > 0, 3f), "the hero box paid nothing");
        game.Frame();

        Assert.Equal(records + 1, game.UserData.GetMySoldierData().Count);
        Assert.Equal(Records(game), Groups(game));
        Assert.True(game.UserData.SaveNow());
        // Loading into a fresh object reads what reached the disk, not what the running game holds
        // in memory.
        var saved = new Sandtable.Game.Player.UserData();
        new Sandtable.Game.Player.UserDataStore(game.DataFolder).Load(saved);
        Assert.Equal(saved.soldiers.list.Count, saved.soldiers.list.Select(d => d.slot).Distinct().Count());
    }

    [Theory]
    [InlineData(4, 1, 0)]   // a free cell takes the second record
    [InlineData(35, 0, 1)]  // a full grid sends it to the cards
    public void ASavedArmyWithTwoRecordsOnOneCellIsRepairedNotDropped(int records, int extraOnGrid, int extraCards)
    {
        // The doubled save is written and committed before a game exists on this folder, so the
        // repair is seen at boot.
        string folder = Path.Combine(Path.GetTempPath(), "sandtable-twice-" + Guid.NewGuid().ToString("N"));
        var store = Sandtable.Engine.Storage.KeyValueStore.Open(folder, Sandtable.Game.Player.UserDataStore.StoreName);
        var army = new Sandtable.Game.Player.SoldierDataList();
        // Fills slots 0 to records - 1 with levels running from 1 to 8 and round again. Slot 3 is
        // therefore taken in both cases when the extra hero is put on it.
        for (int slot = 0; slot < records; slot++)
            army.list.Add(new Sandtable.Game.Player.SoldierData(Sandtable.Game.Config.SoldierType.DunBing, 1 + slot % 8, slot));
        army.list.Add(new Sandtable.Game.Player.SoldierData(Sandtable.Game.Config.SoldierType.AiRenZhanShi, 2, 3));
        store.SetString("soldiers", army.ToJson());
        store.Commit();
        try
        {
            using var game = OnArmyScreen(folder);

            // With 4 records the hero makes a fifth on the grid; with 35 the count stays at 35 and
            // one hero card appears instead.
            Assert.Equal(records + extraOnGrid, game.UserData.GetMySoldierData().Count);
            Assert.Equal(extraCards, game.Player.soldiersCard.list.Count(c => c.type == Sandtable.Game.Config.SoldierType.AiRenZhanShi));
            Assert.Equal(Records(game), Groups(game));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Passing a folder boots from the save in it. The waits let each screen finish sliding in,
    /// since a tap during the slide is ignored.
    /// </summary>
    private static GameHarness OnArmyScreen(string? folder = null)
    {
        var game = new GameHarness(folder);
        Assert.True(game.RunUntil(() => game.State == GameState.Startup, 1f));
        game.Run(0.6f);
        game.Tap("StartButton");
        game.Run(0.6f);
        Assert.Equal(GameState.Battle, game.State);
        return game;
    }

    /// <summary>
    /// Sorting by slot makes the text independent of list order, which may differ between records
    /// and groups. Groups must keep the same format, trailing space included.
    /// </summary>
    private static string Records(GameHarness game) =>
        string.Join(" ", game.UserData.GetMySoldierData().OrderBy(d => d.slot).Select(d => $"{d.slot}:{d.type}{d.level}")) + " ";

    private static string Groups(GameHarness game) =>
        string.Join(" ", game.Level.activeDragGroups.OrderBy(d => d.slot).Select(d => $"{d.slot}:{d.type}{d.level}")) + " ";
}

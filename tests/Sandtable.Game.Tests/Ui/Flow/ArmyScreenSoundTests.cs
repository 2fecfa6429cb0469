/*
 * Presses the army screen's buttons and checks the sounds, effects, messages and windows that
 * follow. The constructor brings a fresh game to the battle state for each test, with a recording
 * audio backend in place of real output, and empties the record so that counts start at zero.
 * FillTheField prepares the tests that need a field without room. Sounds are counted by name from
 * the backend, while messages are captured by subscribing before the press.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Tests.Render;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Hud;
using Sandtable.Game.Ui.Shops;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>The army screen heard and seen through its buttons: draws, refusals, the full field, the way to the shop.</summary>
public sealed class ArmyScreenSoundTests : IDisposable
{
    private readonly SfxRecordingBackend m_audio = new();
    private readonly GameHarness m_game;

    /// <summary>
    /// The two 0.6 s runs let the home screen and then the army screen slide in; a press during a
    /// slide would be ignored. The record is cleared last, so sounds from the way here are not
    /// counted.
    /// </summary>
    public ArmyScreenSoundTests()
    {
        m_game = new GameHarness(audio: m_audio);
        Assert.True(m_game.RunUntil(() => m_game.State == GameState.Startup, 1f));
        m_game.Run(0.6f);
        m_game.Tap("StartButton");
        m_game.Run(0.6f);
        Assert.Equal(GameState.Battle, m_game.State);
        m_audio.plays.Clear();
    }

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Looked up at each use. Single throws unless exactly one battle view is a child of the main
    /// node.
    /// </summary>
    private BattleView Army => (BattleView)m_game.Main.Children.OfType<BattleView>().Single();

    /// <summary>
    /// Adds coins first, so that a refused draw comes from the lack of room and not of money. Then
    /// it puts a level 1 soldier in each slot offered until GetEmptySlot returns a negative number.
    /// The sounds of filling are cleared at the end.
    /// </summary>
    private void FillTheField()
    {
        Messenger.Default.Publish(new ModifierUserResMSG(1_000_000, 0, false));
        int slot;
        while ((slot = m_game.Level.GetEmptySlot()) >= 0)
            m_game.Level.AddSoldierInLevel(new SoldierData(SoldierType.JianShi, 1, slot), false, 0f);
        m_game.Run(0.1f);
        m_audio.plays.Clear();
    }

    [Fact]
    public void ADrawPlaysTheOkSoundAndTheSparksAndAnnouncesTheSoldier()
    {
        // Capture must come before the tap, since it collects only what is published from then on.
        var born = m_game.Capture<BingBornMessage>();

        m_game.Tap("ChouBingButton");

        Assert.Single(born);
        Assert.Equal(1, m_audio.Played(SoundNames.ChouBingOk));
        Assert.Equal(0, m_audio.Played(SoundNames.ChouBingFail));
        Assert.True(Army.callUIEffect.Playing);
        m_game.Run(1f);
        Assert.False(Army.callUIEffect.Active);
    }

    [Fact]
    public void ShortOfCoinsTheFailSoundPlaysAndTheDialogsShopButtonOpensTheCoinShop()
    {
        // With no coins the draw is refused before any soldier is born, which the empty capture
        // and the unplayed OK sound confirm.
        m_game.Player.coin = 0;
        var born = m_game.Capture<BingBornMessage>();

        m_game.Tap("ChouBingButton");
        m_game.Run(0.5f);

        Assert.Empty(born);
        Assert.Equal(1, m_audio.Played(SoundNames.ChouBingFail));
        Assert.Equal(0, m_audio.Played(SoundNames.ChouBingOk));
        Assert.False(Army.callUIEffect.Active);
        var dialog = Assert.IsType<ResourceWarningDialog>(m_game.Main.WindowManager!.Current);
        Assert.True(dialog.Coin);

        m_game.Tap("GoShopButton");
        m_game.Run(1f);

        Assert.True(dialog.Dismissed);
        var shop = Assert.IsType<JinBiShangDianWindow>(m_game.Main.WindowManager!.Current);
        Assert.True(shop.Visible);
        Assert.NotNull(m_game.Find("jinBiShangDianClose"));
    }

    [Fact]
    public void OnAFullFieldTheResourceBarsPopUpShowsWithItsSoundAndRestartsOnASecondTry()
    {
        FillTheField();
        var popup = MessageErrorFull.instance!;
        // Read after the field was filled, so that it includes the added coins; both refused draws
        // must leave it unchanged.
        int coin = m_game.Player.coin;

        m_game.Tap("ChouBingButton");
        Assert.True(popup.Playing);
        Assert.True(popup.messageErrorFull.Active);
        Assert.Equal(1, m_audio.Played(SoundNames.FieldFull));
        Assert.Equal(0, m_audio.Played(SoundNames.ChouBingOk));

        // The second press comes while the pop-up is still showing. At 1.3 s after it, 1.85 s have
        // passed since the first press, so the pop-up can only be up if its time was restarted. At
        // 1.7 s it must be gone.
        m_game.Run(0.55f);
        m_game.Tap("ChouBingButton");
        Assert.Equal(2, m_audio.Played(SoundNames.FieldFull));
        // Up until 1.5 s after the second request, then gone.
        m_game.Run(1.3f);
        Assert.True(popup.messageErrorFull.Active);
        m_game.Run(0.4f);
        Assert.False(popup.messageErrorFull.Active);
        Assert.Equal(coin, m_game.Player.coin);
        Assert.False(Army.callUIEffect.Active);
    }

    [Fact]
    public void ACardOnAFullFieldShowsThePopUpAndKeepsTheCard()
    {
        FillTheField();
        // The per-level count and the total are set together so that the two agree on one card.
        m_game.Player.soldiersCardCountLevel1 = 1;
        m_game.Player.soldiersCardCount = 1;
        var popup = MessageErrorFull.instance!;

        // Called on the view model directly, without going through a card button.
        Army.ViewModel.CallSoliderCard(1);

        Assert.True(popup.Playing);
        Assert.Equal(1, m_audio.Played(SoundNames.FieldFull));
        Assert.Equal(1, m_game.Player.soldiersCardCountLevel1);
    }

    [Fact]
    public void TheMatchButtonAsksForTheMatchView()
    {
        var views = m_game.Capture<ShowViewMessage>();

        m_game.Tap("BattleMatchButton");

        Assert.Equal(ShowViewType.MatchView, Assert.Single(views).type);
    }

    [Fact]
    public void SelectingAGroupPlaysTheSelectSoundOnce()
    {
        var group = m_game.Level.activeDragGroups[0];
        Vector3 cell = m_game.Zone.GetUnitPos(group.slot, true);

        // A press and release on the group without moving: selected, not dropped.
        m_game.DragWorld(cell, cell, steps: 1);

        Assert.Same(group, DragGroup.currSelected);
        Assert.Equal(1, m_audio.Played(SoundNames.SelectUnit));
    }

    [Fact]
    public void TheListenerFollowsTheCameraAsItMoves()
    {
        Vector3 before = m_game.Camera.cameraMain.Position;
        // The listener has to match at rest first; the check after the move then requires that the
        // camera really went somewhere, as otherwise equality would prove nothing.
        Assert.Equal(before, m_audio.listener);

        m_game.Tap("StartBattleButton");
        m_game.Run(2f);

        Assert.NotEqual(before, m_game.Camera.cameraMain.Position);
        Assert.Equal(m_game.Camera.cameraMain.Position, m_audio.listener);
    }
}

/*
 * Drives the spin window through its view model and handlers with game time stepped by hand, and
 * checks what a player would see: the wheel's resting slot, the pointer, the flight of a won item
 * and the hero stage. The order is to build the window, Show it, run some time, act, then run on
 * until the animation under test has ended. A draw only announces its item; the window turns the
 * wheel and applies the item later, so the results are read after time has passed.
 */
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Spin;

public sealed class SpinWindowTests : IDisposable
{
    private readonly ArmyKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The result splits as -(10 + 2 × 360 + 5 × 45) = -955: the offset, two whole turns, and the 8
    /// - 3 = 5 slots of 45 degrees left to go.
    /// </summary>
    [Fact]
    public void Slot_three_with_two_extra_turns_and_offset_ten_ends_at_minus_955() =>
        Assert.Equal(-955f, SpinWindow.WheelEndAngle(10f, 2f, 3));

    [Fact]
    public void An_advertisement_spin_uses_a_count_and_a_second_one_with_none_left_does_nothing()
    {
        // One advertisement spin is available: the first message takes the count to 0, and the
        // second must neither raise a request nor push it below 0.
        m_kit.User.SetADSpinCount(1);
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null);
        window.Show(true, BattleType.PVP);
        int spins = 0;
        window.ViewModel.SpinRequest.Raised += (_, _) => spins++;

        window.OnADSpin(new ADSpinMessage());
        window.OnADSpin(new ADSpinMessage());

        Assert.Equal(0, m_kit.Data.adSpinCount);
        Assert.Equal(1, spins);
    }

    [Fact]
    public void A_won_item_is_applied_when_its_flight_lands()
    {
        // 10 gems is exactly the price of the first paid spin.
        m_kit.Data.gem = 10;
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null);
        window.Show(true, BattleType.PVP);
        m_kit.Run(0.6f);
        SpinItem? won = null;
        window.ViewModel.SpinRequest.Raised += (_, e) => won = e.Context;
        var data = m_kit.Level.GetLevelData();
        // Which item wins is random, so the ten modifiers are summed and any one of them rising
        // shows. The sum is taken after Show, because building a wheel resets the modifiers.
        int before = data.jinBiSpin + data.tianShenHuYouSpin + data.shiQiGaoZhangSpin + data.yiDongJiaSuSpin + data.gongJiJiaSu +
                     data.qiBingHuJia + data.jiNengTiSu + data.tianShenZuZhouSpin + data.zhaoMuQiSpin + data.tianJiangQiBingSpin;

        window.ViewModel.OnSpin();
        // Five seconds cover the turn of the wheel and the item's flight; the item counts only
        // once it has landed.
        m_kit.Run(5f);

        Assert.NotNull(won);
        int after = data.jinBiSpin + data.tianShenHuYouSpin + data.shiQiGaoZhangSpin + data.yiDongJiaSuSpin + data.gongJiJiaSu +
                    data.qiBingHuJia + data.jiNengTiSu + data.tianShenZuZhouSpin + data.zhaoMuQiSpin + data.tianJiangQiBingSpin;
        Assert.True(after > before, $"{won} changed no modifier");
    }

    [Fact]
    public void The_wheel_turns_the_won_slot_under_the_pointer_which_swings_as_the_spin_starts()
    {
        m_kit.Data.gem = 100;
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null);
        window.Show(true, BattleType.PVP);
        m_kit.Run(0.6f);
        SpinItem? won = null;
        window.ViewModel.SpinRequest.Raised += (_, e) => won = e.Context;
        // Widget names count from 1 while item indexes count from 0, so Slot1 is index 0.
        var slot = window.Find<Sandtable.Engine.Ui.Widget>("Slot1")!;
        var start = slot.Position;
        Assert.Equal(SpinWindow.SlotOffset(0, 0f), start);

        window.ViewModel.OnSpin();
        float swing = 0f;
        // The pointer swings to and fro, so the largest swing over 20 small steps is kept; a
        // single reading could fall on a moment near zero. The 15.01 bound leaves a little room
        // for float rounding.
        for (int i = 0; i < 20; i++)
        {
            m_kit.Run(ArmyKit.Step);
            swing = Math.Max(swing, Math.Abs(window.PointerSwing));
        }
        Assert.InRange(swing, 5f, 15.01f);
        Assert.NotEqual(start, slot.Position);

        // A whole spin duration on top of the 20 steps already run puts the wheel past the end of
        // its turn.
        m_kit.Run(SpinWindow.SpinRotDuration);
        Assert.NotNull(won);
        Assert.Equal(won!.index, window.SlotUnderPointer);
        // On the screen too: of the eight slots the won one stands nearest the pointer.
        var pointer = window.Find<Sandtable.Engine.Ui.Widget>("ZhiZhen")!.Position;
        int nearest = -1;
        float best = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            float d = System.Numerics.Vector2.Distance(window.Find<Sandtable.Engine.Ui.Widget>("Slot" + (i + 1))!.Position, pointer);
            if (d < best)
                (best, nearest) = (d, i);
        }
        Assert.Equal(won.index, nearest);
        // Within the offset drawn for this spin: never past half a slot.
        Assert.InRange(window.PointerAngle, -22.4f, 22.4f);
        Assert.Equal(0f, window.PointerSwing);
        // The wheel must also hold its place afterwards, while the won item is dealt with.
        m_kit.Run(2f);
        Assert.Equal(won.index, window.SlotUnderPointer);
    }

    /// <summary>
    /// Only PVE goes back to the Battle state; the PVP row stands for the other way out, to
    /// Startup. In both cases refreshLevel must stay false.
    /// </summary>
    [Theory]
    [InlineData(BattleType.PVE, GameState.Battle)]
    [InlineData(BattleType.PVP, GameState.Startup)]
    public void Back_returns_to_the_army_screen_for_PVE_and_home_otherwise(BattleType type, GameState state)
    {
        m_kit.Record<GotoGameStateMessage>();
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null);
        window.Show(true, type);
        window.OnBack();
        var message = Assert.Single(m_kit.Published<GotoGameStateMessage>());
        Assert.Equal(state, message.gameState);
        Assert.False(message.refreshLevel);
    }

    [Fact]
    public void A_won_hero_poses_on_its_stage_which_then_flies_off_and_takes_the_model_away()
    {
        var canvas = new UiCanvas();
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null, canvas: canvas);
        window.Show(true, BattleType.PVP);
        Run(canvas, 0.6f);
        var born = new List<BingBornMessage>();
        // The default messenger is shared, so the subscription is disposed when the test ends and
        // later messages no longer reach this list.
        using var subscription = Messenger.Default.Subscribe<BingBornMessage>(born.Add);
        Assert.False(window.HeroStage.Active);

        // Handing over a recruit directly avoids the random draw and the wheel's turn, so the
        // times below count from this moment.
        window.ViewModel.ValidSpinItem(new SpinItem(SpinItemType.ZhaoMuQi, 1));

        // The hero's type is not known beforehand, so it is read from the message and compared
        // with the model on the stage.
        SoldierData hero = Assert.Single(born).soldierData;
        Assert.True(window.HeroStage.Active);
        Assert.Equal(SpinWindow.HeroStageHome, window.HeroStage.Position);
        Assert.Equal(hero.type, window.UIHero.current?.soldierType);
        Assert.Same(window.UIHero.stage, window.HeroStage.Find("heroUIRT"));

        // It pops in, then plays its win clip while the stage stands.
        Run(canvas, 1f);
        Assert.True(window.UIHero.current!.posing);
        Assert.True(window.UIHero.current.frame > 0f);
        Assert.Equal(SpinWindow.HeroStageHome, window.HeroStage.Position);

        // After its pull-back the stage rises away.
        Run(canvas, 0.55f);
        // Y grows downwards, so rising means a smaller Y. By 1.55 s the stage is over 200 above
        // its home, and by 1.75 s it is switched off and its model gone.
        Assert.True(window.HeroStage.Position.Y < SpinWindow.HeroStageHome.Y - 200f);
        Run(canvas, 0.2f);
        Assert.False(window.HeroStage.Active);
        Assert.Null(window.UIHero.current);
    }

    [Fact]
    public void Closing_the_window_while_a_hero_stands_takes_the_stage_away_with_it()
    {
        var window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null);
        window.Show(true, BattleType.PVP);
        m_kit.Run(0.6f);
        window.ViewModel.ValidSpinItem(new SpinItem(SpinItemType.ZhaoMuQi, 1));
        // At 0.2 s the hero is still on its stage, well before it would leave by itself, so the
        // clearing checked below comes from closing the window.
        m_kit.Run(0.2f);

        window.Show(false, BattleType.PVP);
        m_kit.Run(0.4f);

        Assert.False(window.HeroStage.Active);
        Assert.Null(window.UIHero.current);
        // Shown again later, it starts without a stage left over.
        window.Show(true, BattleType.PVP);
        // Two seconds is longer than a stage's whole stay, so a routine left from the first
        // showing would have had time to act.
        m_kit.Run(2f);
        Assert.False(window.HeroStage.Active);
    }

    // Game time and the screen's own frame step together, as the host runs them.
    private void Run(UiCanvas canvas, float seconds) => m_kit.Run(seconds, canvas);
}

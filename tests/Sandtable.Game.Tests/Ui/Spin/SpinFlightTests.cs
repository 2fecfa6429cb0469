/*
 * Steps the spin window through game time and checks what moves, sounds and counts at chosen
 * moments. The window and the reward panel share one canvas, and the window gets the panel as its
 * Data, so a won item can fly from its slot to the panel's icon. Most tests call Open and then
 * raise SpinRequest with an item of their own, which fixes the result of the spin. The checks then
 * sit just before and just after the window's own timing constants, so a changed duration shows up
 * as a failure. Sounds are read back from a recording backend.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Render;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Home;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Spin;

/// <summary>The spin window's motion and sound: the slides, the won item's flight, the bursts, the glow.</summary>
public sealed class SpinFlightTests : IDisposable
{
    private readonly ArmyKit m_kit = new();
    private readonly UiCanvas m_canvas = new();
    private readonly SfxRecordingBackend m_audio = new();
    private readonly SpinWindow m_window;
    private readonly SpinRewardView m_panel;

    public SpinFlightTests()
    {
        // Started before the window is built, so that the clips it plays, from the first Show on,
        // end up in m_audio.
        new SFXManager(m_audio).Start();
        m_window = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null, canvas: m_canvas);
        m_panel = new SpinRewardView(m_kit.Level, m_canvas);
        m_window.Data = m_panel;
    }

    public void Dispose()
    {
        // The window goes first because it holds the panel as its Data, and the kit last because
        // both were built on its level.
        m_window.Dispose();
        m_panel.Dispose();
        m_kit.Dispose();
    }

    // Game time and the screen's own frame step together, as the host runs them.
    private void Run(float seconds) => m_kit.Run(seconds, m_canvas);

    /// <summary>
    /// The panel waits 0.3 s before it appears and the wheel needs time to slide in; after 0.6 s
    /// both are in place and the window takes input.
    /// </summary>
    private void Open(BattleType type = BattleType.PVP)
    {
        m_window.Show(true, type);
        m_panel.Show(0.3f, true);
        Run(0.6f);
    }

    private List<string> Played() => m_audio.plays.Select(p => p.clip).ToList();

    /// <summary>Spins onto the slot of <paramref name="type"/>, putting one there if the wheel has none.</summary>
    private SpinItem SpinTo(SpinItemType type, int value = 3)
    {
        // The item is made here and raised directly, so the wheel's own contents are neither
        // searched nor changed. Index 2 counts from zero and means the third slot, the widget
        // named SpinItem3.
        var item = new SpinItem(type, value) { index = 2 };
        m_window.ViewModel.SpinRequest.Raise(item);
        return item;
    }

    [Fact]
    public void A_won_item_counts_only_when_its_flight_reaches_the_panel_and_lands_with_a_burst_and_a_punch()
    {
        Open();
        var data = m_kit.Level.GetLevelData();
        int value = SpinTo(SpinItemType.ShiQiGaoZhang).value;
        Image fly = m_window.SpinItemFly[0];
        Widget icon = m_panel.GetSpinIcon(SpinItemType.ShiQiGaoZhang);

        // The three runs add up to 0.25, 0.45 and 0.53 s after SpinToReady. The value is still 0
        // at the second and counted at the third, which pins the landing between 0.45 and 0.53 s.
        Run(SpinWindow.SpinToReady + 0.25f);
        // In the air, half way from the slot to the panel: nothing counted yet.
        Assert.True(fly.Active);
        Assert.Equal(0, data.shiQiGaoZhangSpin);
        Assert.True(fly.Rotation > 0f && fly.Rotation < SpinWindow.FlyTurn);

        Run(0.2f);
        Assert.Equal(0, data.shiQiGaoZhangSpin);
        Assert.True(Vector2.Distance(fly.Position, icon.CanvasRect.Center) < 80f, $"the copy is at {fly.Position}, the icon at {icon.CanvasRect.Center}");

        Run(0.08f);
        Assert.Equal(value, data.shiQiGaoZhangSpin);
        Assert.False(fly.Active);
        Assert.True(m_window.SpinItemBoom.Playing);
        Assert.True(Vector2.Distance(m_window.SpinItemBoom.Origin, icon.CanvasRect.Center) < 1f, $"burst at {m_window.SpinItemBoom.Origin}, icon at {icon.CanvasRect.Center}");
        Assert.Equal(value + "%", m_panel.LabelOf(SpinItemType.ShiQiGaoZhang));
        Assert.Equal(SoundNames.RewardOver, Played()[^1]);
        Run(0.1f);
        // Sampled 0.1 s into the punch. The absolute difference accepts a scale on either side of
        // 1, since a punch may swing both ways.
        Assert.True(MathF.Abs(icon.Scale.X - 1f) > 0.02f, "the panel's icon did not swell");
        // By now 0.1 s more than the whole punch has passed since the last check, so the scale
        // must be back at exactly one, with no remainder left to add up over later wins.
        Run(SpinWindow.LandPunchSeconds);
        Assert.Equal(Vector2.One, icon.Scale);
        Assert.False(m_window.SpinItemBoom.Playing);
    }

    [Fact]
    public void A_second_spin_started_while_the_first_item_flies_applies_both_items()
    {
        Open();
        // The two items stop at different slots but raise the same modifier. The second starts 0.1
        // s after SpinToReady, while the first is still in the air, and 3 + 3 must give 6; a
        // flight that was dropped or overwritten would leave 3.
        m_window.ViewModel.SpinRequest.Raise(new SpinItem(SpinItemType.YiDongJiaSu, 3) { index = 1 });
        Run(SpinWindow.SpinToReady + 0.1f);
        Assert.True(m_window.Root.Interactable);
        m_window.ViewModel.SpinRequest.Raise(new SpinItem(SpinItemType.YiDongJiaSu, 3) { index = 4 });
        Run(SpinWindow.SpinToLanding + 0.2f);
        Assert.Equal(6, m_kit.Level.GetLevelData().yiDongJiaSuSpin);
    }

    [Fact]
    public void The_spin_plays_its_clips_in_order_and_a_spin_with_nothing_plays_only_the_fail_clip()
    {
        m_window.Show(true, BattleType.PVP);
        Assert.Equal([SoundNames.SpinShow], Played());
        Run(0.6f);
        m_audio.plays.Clear();

        // A null item stands for a spin that yields nothing. The fail clip must be alone in the
        // list, without the clips of a successful start.
        m_window.ViewModel.SpinRequest.Raise(null);
        Assert.Equal([SoundNames.SpinFail], Played());
        m_audio.plays.Clear();

        SpinTo(SpinItemType.JinBi, 2);
        Assert.Equal([SoundNames.SpinOk, SoundNames.SpinOkButton], Played());
        Run(SpinWindow.SpinRotDuration + 0.05f);
        Assert.Equal([SoundNames.SpinOk, SoundNames.SpinOkButton, SoundNames.SpinOver], Played());
        // With the 0.05 s already spent past SpinRotDuration, this reaches SpinToLanding + 0.05 s,
        // just after the item lands. The expected lists grow because the record is not cleared
        // between these steps.
        Run(SpinWindow.SpinToLanding - SpinWindow.SpinRotDuration);
        Assert.Equal([SoundNames.SpinOk, SoundNames.SpinOkButton, SoundNames.SpinOver, SoundNames.RewardOver], Played());

        m_window.Show(false, BattleType.PVP);
        Assert.Equal(SoundNames.SpinHide, Played()[^1]);
    }

    [Theory]
    [InlineData(SpinItemType.JinBi, true, false)]
    [InlineData(SpinItemType.ZhaoMuQi, false, true)]
    [InlineData(SpinItemType.GongJiJiaSu, false, false)]
    public void The_wheel_cheers_with_coins_for_coins_and_confetti_for_a_banner_where_the_slot_stops(SpinItemType type, bool coins, bool confetti)
    {
        Open();
        SpinTo(type, type == SpinItemType.JinBi ? 2 : 1);
        // The hit burst belongs to the start of the spin, so it is checked before any time runs;
        // the cheer is checked once the wheel has stopped.
        Assert.True(m_window.SpinHitBoom.Playing);
        Run(SpinWindow.SpinRotDuration + 0.05f);
        Assert.Equal(coins, m_window.CheerCoinVFX.Playing);
        Assert.Equal(confetti, m_window.CheerConfettiVFX.Playing);
        if (coins || confetti)
        {
            var burst = coins ? m_window.CheerCoinVFX : m_window.CheerConfettiVFX;
            // SpinTo uses index 2, while widget names count from 1, hence SpinItem3.
            var slot = m_window.Find<Image>("SpinItem3")!.CanvasRect.Center;
            Assert.True(Vector2.Distance(burst.Origin, slot) < 1f);
        }
    }

    [Fact]
    public void The_wheel_slides_in_from_above_and_the_start_buttons_from_below_a_little_later_and_the_wheel_leaves_upwards()
    {
        m_window.Show(true, BattleType.PVP);
        Assert.Equal(SpinWindow.CenterStart, m_window.CenterGroup.Position);
        Assert.Equal(Vector2.Zero, m_window.StartBattleTrans.Position);
        Assert.False(m_window.Root.Interactable);

        // Y grows downwards here, so the wheel comes in with rising Y and the buttons with falling
        // Y. The checks fall 0.02 s before StartButtonDelay, then 0.12 and 0.32 s after it:
        // buttons still waiting, wheel arrived with buttons on their way, and buttons arrived with
        // input open.
        Run(SpinWindow.StartButtonDelay - 0.02f);
        Assert.Equal(Vector2.Zero, m_window.StartBattleTrans.Position);
        Assert.True(m_window.CenterGroup.Position.Y > SpinWindow.CenterStart.Y + 100f);
        Run(0.14f);
        Assert.True(Vector2.Distance(m_window.CenterGroup.Position, SpinWindow.CenterEnd) < 0.5f);
        Assert.True(m_window.StartBattleTrans.Position.Y < 0f);
        Run(0.2f);
        Assert.True(Vector2.Distance(m_window.StartBattleTrans.Position, SpinWindow.ButtenEnd) < 0.5f);
        Assert.True(m_window.Root.Interactable);

        m_window.Show(false, BattleType.PVP);
        // The window must stay visible while the wheel slides out: still there at 0.28 s, gone at
        // 0.32 s.
        Run(0.28f);
        Assert.True(m_window.Visible);
        Run(0.04f);
        Assert.Equal(SpinWindow.CenterStart, m_window.CenterGroup.Position);
        Assert.False(m_window.Visible);
    }

    [Fact]
    public void Before_a_boss_the_start_button_stands_at_its_end_at_once_without_wheel_or_advertisement()
    {
        // No time runs after Show, so the end positions must be set at once and not reached by a
        // slide.
        m_window.Show(true, BattleType.Boss);
        Assert.Equal(SpinWindow.CenterEnd, m_window.CenterGroup.Position);
        Assert.Equal(SpinWindow.ButtenEnd, m_window.StartBattleTrans.Position);
        Assert.False(m_window.Find<Widget>("spinCenter")!.Active);
        Assert.False(m_window.ADSpinButton.Active);
    }

    [Fact]
    public void The_spin_button_breathes_while_a_spin_can_be_had_and_stops_while_the_wheel_turns()
    {
        Open();
        var glow = m_window.SpinButtonGlow;
        Assert.True(glow.prop.innerOutline);
        // Open has already run 0.6 s, so the clock stands near 1.6, and sin 1.6 is about 0.9996,
        // close to the peak of the pulse.
        Run(1f);
        // |sin| of the pulse's own clock, started as the wheel was drawn 1.6 s ago.
        Assert.InRange(glow.OutlineAlpha, 0.9f, 1f);

        SpinTo(SpinItemType.JiNengTiSu);
        // One step lets the glow notice that the wheel is turning; outline and alpha must both be
        // off by then.
        Run(ArmyKit.Step);
        Assert.False(glow.prop.innerOutline);
        Assert.Equal(0f, glow.OutlineAlpha);
        // Stops shortly before SpinToReady, where the glow must still be dark. The 0.5 s that
        // follow cross that moment and leave the pulse time to rise above zero.
        Run(SpinWindow.SpinToReady - 0.1f);
        Assert.Equal(0f, glow.OutlineAlpha);
        Run(0.5f);
        Assert.True(glow.prop.innerOutline);
        Assert.True(glow.OutlineAlpha > 0f);
    }

    [Fact]
    public void A_hero_won_on_a_full_grid_pops_up_the_field_full_message_and_adds_no_one()
    {
        var full = new MessageErrorFull(m_canvas.Root);
        m_kit.FillGrid();
        Open();
        // Recording starts after the grid is filled, so only a birth caused by the spin could
        // appear in the list.
        m_kit.Record<BingBornMessage>();
        var data = m_kit.Level.GetLevelData();

        SpinTo(SpinItemType.ZhaoMuQi, 1);
        // The message belongs to the landing, not to the spin's start: silent 0.05 s before
        // SpinToLanding, playing 0.05 s after it.
        Run(SpinWindow.SpinToLanding - 0.05f);
        Assert.False(full.Playing);
        Run(0.1f);

        Assert.True(full.Playing);
        Assert.True(full.messageErrorFull.Active);
        Assert.Contains(full.errorAudio!, Played());
        Assert.Equal(0, data.zhaoMuQiSpin);
        Assert.Empty(m_kit.Published<BingBornMessage>());
        Assert.False(m_window.HeroStage.Active);
        // The filled grid holds 35 records, and the count must not change, just as the banner
        // itself is not counted in zhaoMuQiSpin.
        Assert.Equal(35, m_kit.User.GetMySoldierData().Count);
    }
}

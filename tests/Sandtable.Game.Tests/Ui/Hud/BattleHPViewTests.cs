/*
 * Checks the battle HUD: army numbers and health bars, pausing, the back key, hiding the interface
 * and leaving the battle. ArmyKit supplies the level service and moves game time in fixed steps,
 * which drives the timed animations. Start fills in the unit counts and shows a view; tests then
 * change the level data or press controls and read the texts, fills and Time.TimeScale. Bars
 * change only when a test calls the view's Update itself, since the kit's Run does not call it.
 */
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class BattleHPViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each has its own kit,
    /// released by Dispose.
    /// </summary>
    private readonly ArmyKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The counts must be in the level data before Show, because they become the totals: with 20 at
    /// the start, 15 left reads "15/20".
    /// </summary>
    private BattleHPView Start(ILevelService level, BattleType type, int mine = 20, int enemies = 10)
    {
        var data = level.GetLevelData();
        data.myUnitNum = mine;
        data.enemyUnitNum = enemies;
        var view = new BattleHPView(level);
        view.Show(0f, true, type);
        return view;
    }

    [Theory]
    [InlineData(BattleType.PVE, true)]
    [InlineData(BattleType.Boss, true)]
    [InlineData(BattleType.PVP, false)]
    public void The_pause_button_is_there_except_in_PVP(BattleType type, bool shown)
    {
        var view = Start(m_kit.Level, type);
        Assert.Equal(shown, view.PauseButtonShown);
        Assert.True(view.Visible);
    }

    [Fact]
    public void The_back_key_pauses_a_battle_and_resumes_it_and_never_leaves_it()
    {
        var view = Start(m_kit.Level, BattleType.PVE);
        m_kit.Record<GotoGameStateMessage>();

        Assert.True(view.Back());
        // Time stops only once the pop-in has played, so the test lets it run. Run counts its own
        // steps and therefore still ends when the time scale drops to 0.
        m_kit.Run(0.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(view.Find<Sandtable.Engine.Ui.Widget>("popButton")!.Active);

        Assert.True(view.Back());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(m_kit.Published<GotoGameStateMessage>());
    }

    [Fact]
    public void The_hide_button_hides_the_bars_and_the_pause_button_until_pressed_again_or_the_next_battle()
    {
        var view = Start(m_kit.Level, BattleType.PVE);
        var group = view.HideUI.rootCanvas!;
        var pause = view.Find<Sandtable.Engine.Ui.Button>("PauseButton")!;
        var hide = view.Find<Sandtable.Engine.Ui.Button>("HideUIButton")!;

        hide.Click();
        Assert.Equal(0f, group.Alpha);
        // The hidden pause button takes no tap; the hide button itself stays in view.
        Assert.False(group.Interactable);
        Assert.Same(group, pause.Parent);
        Assert.NotSame(group, hide.Parent);
        // The label names what the next press will do, so it offers to show the interface while
        // the interface is hidden.
        Assert.Equal("ui.showUI", hide.Label.Key);

        hide.Click();
        Assert.Equal(1f, group.Alpha);
        Assert.True(group.Interactable);

        // Hidden once more so that the following Show has something to restore; without this press
        // the last two checks would pass by themselves.
        hide.Click();
        view.Show(0f, true, BattleType.PVE);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("ui.hideUI", hide.Label.Key);
    }

    [Fact]
    public void The_back_key_does_nothing_where_a_battle_cannot_pause()
    {
        var pvp = Start(m_kit.Level, BattleType.PVP);

        // False tells the caller that the key was not used, in contrast to the true returned in a
        // battle that can pause.
        Assert.False(pvp.Back());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Army_numbers_and_bars_follow_the_living_counts_and_the_shadow_trails()
    {
        m_kit.Level.killCoin = 12;
        var view = Start(m_kit.Level, BattleType.PVE);
        var data = m_kit.Level.GetLevelData();
        Assert.Equal("20/20", view.TextOf("myNum"));
        Assert.Equal("10/10", view.TextOf("enemyNum"));
        Assert.Equal("0", view.TextOf("coinTipsText"));

        // Six of the ten enemies are gone, so the coin text becomes 6 x 12 = 72, and the fills
        // become 15/20 = 0.75 and 4/10 = 0.4.
        data.myUnitNum = 15;
        data.enemyUnitNum = 4;
        view.Update(0.02f);

        Assert.Equal("15/20", view.TextOf("myNum"));
        Assert.Equal(0.75f, view.FillOf("myHP"), 4);
        Assert.Equal("4/10", view.TextOf("enemyNum"));
        Assert.Equal(0.4f, view.FillOf("enemyHP"), 4);
        Assert.Equal("72", view.TextOf("coinTipsText"));
        float shadow = view.FillOf("enemyHPBG");
        Assert.InRange(shadow, 0.4f, 0.999f);
        // The first step moves by (0.6 x 0.8 + base speed) x frame time.
        Assert.Equal(1f - (0.6f * 0.8f + view.HpFadeSpeed) * 0.02f, shadow, 4);
        // Ten seconds of updates let both shadows catch up. Matching the bars to four places also
        // shows that they stop there and do not run past.
        for (int i = 0; i < 500; i++)
            view.Update(0.02f);
        Assert.Equal(0.4f, view.FillOf("enemyHPBG"), 4);
        Assert.Equal(0.75f, view.FillOf("myHPBG"), 4);
    }

    [Fact]
    public void A_boss_at_three_eighths_shows_375_of_1000()
    {
        var level = m_kit.Level;
        level.StartBossLevel(SoldierType.AiRenZhanShi, 1, 800, 0f, 1);
        level.StartBossBattle();
        // The boss is the unit on the enemy side. Its health is set to 1000 so the expected
        // numbers are round.
        var boss = level.GetSoldierUnits().First(u => !u.local);
        boss.maxHp = 1000;
        boss.hp = 1000;
        // The level has to update before the view reads it, since it passes on the boss's changed
        // health; a zero step does this without letting battle time pass.
        level.Update(0f);
        var view = Start(level, BattleType.Boss);
        Assert.Equal("1000/1000", view.TextOf("enemyNum"));

        boss.hp = 375;
        level.Update(0f);
        view.Update(0.02f);

        Assert.Equal("375/1000", view.TextOf("enemyNum"));
        Assert.Equal(0.375f, view.FillOf("enemyHP"), 4);
        // The boss has lost 625 of 1000, and 800, the value given to StartBossLevel, times 0.625
        // is 500.
        Assert.Equal("500", view.TextOf("coinTipsText"));
    }

    [Fact]
    public void Pause_stops_time_only_after_the_pop_in_and_resume_always_restarts_it()
    {
        var view = Start(m_kit.Level, BattleType.PVE);
        view.OnPause();
        m_kit.Run(0.1f);
        // Resumes while the pop-in is still playing. The 0.5 s after it would be long enough for a
        // leftover stop to take effect, so a time scale of 1 proves it was dropped.
        view.OnResume();
        m_kit.Run(0.5f);
        Assert.Equal(1f, Time.TimeScale);

        view.OnPause();
        m_kit.Run(0.3f);
        Assert.Equal(0f, Time.TimeScale);
        view.OnResume();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quit_restores_time_and_goes_home()
    {
        m_kit.Record<GotoGameStateMessage>();
        var view = Start(m_kit.Level, BattleType.PVE);
        view.OnPause();
        // Time must really have stopped before quitting, or the check for a time scale of 1 would
        // prove nothing.
        m_kit.Run(0.3f);

        view.OnQuit();

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(GameState.Startup, Assert.Single(m_kit.Published<GotoGameStateMessage>()).gameState);
    }

    [Fact]
    public void Hiding_shrinks_the_panel_then_hides_the_view()
    {
        var view = Start(m_kit.Level, BattleType.PVE);
        m_kit.Run(1f);
        view.Show(0f, false, BattleType.PVE);
        // Show(false) only starts the shrinking; the view stays visible until that ends, which the
        // next second of game time covers.
        Assert.True(view.Visible);
        m_kit.Run(1f);
        Assert.False(view.Visible);
    }
}

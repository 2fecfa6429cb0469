/*
 * Checks the soldier detail window against the soldier table, and the card's tier frames. The
 * constructor installs an English text source and then opens one window for a skilled kind at
 * level 3, and the window tests start from that state and move on through InitSoldier or the arrow
 * handlers. Expected values are read from the scene's own GameData, so a change of balance in the
 * table does not break them.
 */
using System.Globalization;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Ui;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class SoldierDetailTests : IDisposable
{
    private readonly UiScene m_scene = new();
    private readonly SoldierDetail m_detail;

    public SoldierDetailTests()
    {
        // Localization.Current is static and the window builds its level label from it, so the
        // texts go in before Open. The source holds one key, which gives "Lv. 3" for level 3.
        Localization.Current = new Localization(new CultureInfo("en"));
        Localization.Current.AddSource(CsvLocalizationSource.FromText("test", "key,en\ndetail.level,Lv.\n"));
        m_detail = Open(new ShowShuXingDialogMessage(SoldierType.JingYingHuoFaShi, 3));
    }

    public void Dispose() => m_scene.Dispose();

    private SoldierDetail Open(object data)
    {
        // Data is set before Create because the window takes its kind and level from that message.
        // The first test finds the fields filled with no further call.
        var window = new SoldierDetail(m_scene.GameData) { Data = data };
        window.Create(true);
        return window;
    }

    [Fact]
    public void The_window_shows_the_table_row_of_the_kind_and_level_it_was_opened_for()
    {
        SoldierProp row = m_scene.GameData.GetSoldierProp(SoldierType.JingYingHuoFaShi, 3)!;
        Assert.Equal(row.hp.ToString(CultureInfo.InvariantCulture), m_detail.health.Content);
        Assert.Equal(row.attack.ToString(CultureInfo.InvariantCulture), m_detail.attack.Content);
        Assert.Equal(row.attackSpeed.ToString("F1", CultureInfo.InvariantCulture), m_detail.attackSpeed.Content);
        Assert.Equal(row.attackRange.ToString(CultureInfo.InvariantCulture), m_detail.attackRange.Content);
        Assert.Equal(row.num.ToString(CultureInfo.InvariantCulture), m_detail.count.Content);
        Assert.Equal("Lv. 3", m_detail.soldierLevel.Content);
        // Splash damage is a share of the attack, rounded half to even: a share of 0.5 on an
        // attack of 25 gives 12.5 and shows as 12.
        int damage = (int)Math.Round(row.splashDamage * row.attack, MidpointRounding.ToEven);
        Assert.Equal(damage.ToString(CultureInfo.InvariantCulture), m_detail.skillDamage.Content);
        Assert.Equal(row.skillCD.ToString("F1", CultureInfo.InvariantCulture), m_detail.skillCD.Content);
    }

    [Fact]
    public void A_kind_without_a_skill_leaves_the_skill_fields_empty()
    {
        // The window was opened on a kind with a skill, so the empty fields below also prove that
        // the former kind's skill values are cleared.
        m_detail.InitSoldier(SoldierType.GongBing, 2);
        Assert.Equal("", m_detail.skill.Content);
        Assert.Equal("", m_detail.skillDamage.Content);
        Assert.Equal("", m_detail.skillCD.Content);
        Assert.Equal("Lv. 2", m_detail.soldierLevel.Content);
    }

    [Theory]
    [InlineData(9, 1, 9)]
    [InlineData(1, -1, 1)]
    [InlineData(8, 1, 9)]
    [InlineData(2, -1, 1)]
    public void The_arrows_step_through_levels_one_to_nine_and_stop_there(int start, int step, int expected)
    {
        m_detail.InitSoldier(SoldierType.DunBing, start);
        // Three presses overshoot the limit on purpose. From 8 the first press reaches 9 and the
        // other two must leave it there.
        for (int i = 0; i < 3; i++)
        {
            if (step > 0)
                m_detail.OnNextLevel();
            else
                m_detail.OnLastLevel();
        }
        Assert.Equal(expected, m_detail.level);
        string hp = m_scene.GameData.GetSoldierProp(SoldierType.DunBing, expected)!.hp.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(hp, m_detail.health.Content);
        Assert.Equal("Lv. " + expected, m_detail.soldierLevel.Content);
    }

    [Fact]
    public void A_kind_and_level_without_a_row_change_nothing()
    {
        string hp = m_detail.health.Content;
        // Neither None nor level 12, which is past the top level 9, has a row, so the health text
        // must stay that of the opening soldier.
        m_detail.InitSoldier(SoldierType.None, 3);
        Assert.Equal(hp, m_detail.health.Content);
        m_detail.InitSoldier(SoldierType.GongBing, 12);
        Assert.Equal(hp, m_detail.health.Content);
    }

    [Fact]
    public void The_template_is_registered_and_close_dismisses_the_window()
    {
        var locator = new ViewLocator();
        UiTemplates.RegisterCoreLoopB(locator);
        Assert.True(locator.IsRegistered(UiPaths.SoldierDetail));
        Assert.True(locator.IsRegistered(UiPaths.BattleInfo));
        Assert.True(locator.IsRegistered(UiPaths.SpinReward));

        m_detail.Show(true);
        m_detail.OnClose();
        // On the scene's canvas the window plays its exit first.
        UiScene.Run(0.5f);
        Assert.True(m_detail.Dismissed);
    }

    [Theory]
    [InlineData(1, true, false, false)]
    [InlineData(2, false, true, false)]
    [InlineData(3, false, false, true)]
    public void A_card_shows_exactly_the_frame_of_its_tier(int index, bool one, bool two, bool three)
    {
        var card = new SoldierCard();
        card.SetCardType(index);
        // Comparing the three flags as one tuple also fails when a second frame stays switched on.
        Assert.Equal((one, two, three), (card.card1.Active, card.card2.Active, card.card3.Active));
        // Anything else keeps the frame it has.
        card.SetCardType(0);
        // 0 and 4 are the nearest numbers outside the tiers 1 to 3.
        card.SetCardType(4);
        Assert.Equal((one, two, three), (card.card1.Active, card.card2.Active, card.card3.Active));
    }
}

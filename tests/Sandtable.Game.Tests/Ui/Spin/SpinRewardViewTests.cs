/*
 * Checks the panel that lists the spin modifiers: its labels, colours, dimming, names, pop-up
 * texts and its own showing and hiding. The panel follows the kit's level data, so tests change
 * that data, directly or through a SpinViewModel, and then read the labels without refreshing
 * anything. Entries are addressed by the number of their SpinItemType, which also ends the names
 * of their widgets. Texts come from a small table installed before the panel is built, and tests
 * that need more add further sources.
 */
using System.Globalization;
using System.Numerics;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Ui.Hud;
using Sandtable.Game.Ui.Spin;

namespace Sandtable.Game.Tests.Ui.Spin;

public sealed class SpinRewardViewTests : IDisposable
{
    private readonly ArmyKit m_kit = new();
    private readonly SpinRewardView m_panel;

    public SpinRewardViewTests()
    {
        // Localization.Current is static, so every test installs its own table first. It has texts
        // for coins and attack speed only; other kinds need a source added by the test.
        Localization.Current = new Localization(new CultureInfo("en"));
        Localization.Current.AddSource(CsvLocalizationSource.FromText("test",
            "key,en\nspin.jinBiTips,More coins.\nspin.gongJiJiaSuTips,Faster attacks.\nspin.name.jinBi,Coins\nspin.name.gongJiJiaSu,Attack\n"));
        m_panel = new SpinRewardView(m_kit.Level);
    }

    public void Dispose()
    {
        m_panel.Dispose();
        m_kit.Dispose();
    }

    [Fact]
    public void A_fresh_wheel_shows_its_kinds_only_at_100_percent_coins_and_nothing_else_in_white()
    {
        var vm = new SpinViewModel(m_kit.Game, m_kit.User, m_kit.Level, null, null);
        var spin = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null) { Data = m_panel };
        spin.Show(true, BattleType.PVE);

        // A set, because only the presence of a kind matters here, however many slots hold it.
        var onWheel = new HashSet<SpinItemType>();
        foreach (var item in spin.ViewModel.spinInitData.items)
            onWheel.Add(item.type);
        for (int i = 0; i < SpinRewardView.EntryCount; i++)
        {
            var type = (SpinItemType)i;
            Assert.Equal(onWheel.Contains(type), m_panel.EntryShown(type));
            // The labels are checked for entries that are not on the wheel as well, so hidden
            // entries must carry their resting text too: a percentage for rates, an x and a number
            // for counts.
            string expected = type switch
            {
                SpinItemType.JinBi => "100%",
                SpinItemType.ZuanShi => "x1",
                SpinItemType.TianJiangQiBing or SpinItemType.ZhaoMuQi => "x0",
                _ => "0%",
            };
            Assert.Equal(expected, m_panel.LabelOf(type));
            Assert.Equal(UiColor.White, m_panel.LabelColorOf(type));
        }
        _ = vm;
        spin.Dispose();
    }

    [Fact]
    public void Won_items_change_the_labels_and_percent_modifiers_take_the_colour_of_their_band()
    {
        var vm = new SpinViewModel(m_kit.Game, m_kit.User, m_kit.Level, null, null);
        // ValidSpinItem applies the win without turning a wheel. Coins rest at 1, shown as 100%,
        // and winning 2 adds to that: 1 + 2 = 3, shown as 300%. The colour stays white, as coins
        // take no band.
        vm.ValidSpinItem(new SpinItem(SpinItemType.JinBi, 2));
        Assert.Equal("300%", m_panel.LabelOf(SpinItemType.JinBi));
        Assert.Equal(UiColor.White, m_panel.LabelColorOf(SpinItemType.JinBi));

        var data = m_kit.Level.GetLevelData();
        // Setting the field alone must update the label. 61 is the lowest value of the purple
        // band, so it also catches a limit that is off by one.
        data.gongJiJiaSu = 61;
        Assert.Equal("61%", m_panel.LabelOf(SpinItemType.GongJiJiaSu));
        Assert.Equal(SpinRewardViewModel.ColorZi, m_panel.LabelColorOf(SpinItemType.GongJiJiaSu));
        // 90 would be orange as a percentage; gems are a multiplier and stay white.
        data.zuanShiSpin = 90;
        Assert.Equal("x90", m_panel.LabelOf(SpinItemType.ZuanShi));
        Assert.Equal(UiColor.White, m_panel.LabelColorOf(SpinItemType.ZuanShi));
    }

    [Theory]
    // kind, value won; whether the entry then shows as in force
    [InlineData(SpinItemType.JinBi, 1, false)]    // the resting 100% coin rate is no bonus
    [InlineData(SpinItemType.JinBi, 3, true)]
    [InlineData(SpinItemType.ZuanShi, 1, false)]  // nor the resting x1 gems
    [InlineData(SpinItemType.ZuanShi, 2, true)]
    [InlineData(SpinItemType.GongJiJiaSu, 0, false)]
    [InlineData(SpinItemType.GongJiJiaSu, 12, true)]
    [InlineData(SpinItemType.TianJiangQiBing, 1, true)]
    public void Every_entry_is_named_and_one_at_rest_is_dimmed_behind_its_name(SpinItemType type, int value, bool inForce)
    {
        var data = m_kit.Level.GetLevelData();
        // The resting cases are reached from a value in force: coins and gems go from 2 to 1,
        // attack speed from 1 to 0. The entry therefore has to dim again after a change, not
        // merely start out dim.
        data.jinBiSpin = 2;
        data.zuanShiSpin = 2;
        data.gongJiJiaSu = 1;
        data.tianJiangQiBingSpin = 0;
        switch (type)
        {
            case SpinItemType.JinBi: data.jinBiSpin = value; break;
            case SpinItemType.ZuanShi: data.zuanShiSpin = value; break;
            case SpinItemType.GongJiJiaSu: data.gongJiJiaSu = value; break;
            default: data.tianJiangQiBingSpin = value; break;
        }

        int i = (int)type;
        var name = Assert.IsType<Text>(m_panel.Root.Find("SpinName" + i));
        var label = Assert.IsType<Text>(m_panel.Root.Find("SpinText" + i));
        var back = m_panel.Root.Find("SpinBack" + i)!;
        Assert.Equal(SpinRewardViewModel.NameKey(type), name.Key);
        // The name keeps its full alpha in both states; only the backing and the value fade to
        // RestingAlpha.
        Assert.Equal(1f, name.Alpha);
        float expected = inForce ? 1f : SpinRewardView.RestingAlpha;
        Assert.Equal((expected, expected), (back.Alpha, label.Alpha));
        // The value itself is still written as it is, dimmed or not.
        Assert.Equal(SpinRewardViewModel.LabelText(type, value), label.Content);
    }

    [Fact]
    public void The_names_come_from_the_table()
    {
        Assert.Equal("Coins", ((Text)m_panel.Root.Find("SpinName0")!).Content);
        Assert.Equal("Attack", ((Text)m_panel.Root.Find("SpinName" + (int)SpinItemType.GongJiJiaSu)!).Content);
        // This kind has no text in the test table, so the key itself is checked instead of a
        // translation.
        Assert.Equal("spin.name.tianShenHuYou", SpinRewardViewModel.NameKey(SpinItemType.TianShenHuYou));
    }

    /// <summary>
    /// Each limit is tried from both sides: 20 is still white and 21 green, and the same step
    /// repeats at 40, 60 and 80.
    /// </summary>
    [Theory]
    [InlineData(0, "white")]
    [InlineData(20, "white")]
    [InlineData(21, "green")]
    [InlineData(40, "green")]
    [InlineData(41, "blue")]
    [InlineData(60, "blue")]
    [InlineData(61, "purple")]
    [InlineData(80, "purple")]
    [InlineData(81, "orange")]
    [InlineData(99, "orange")]
    public void Percent_bands(int percent, string band)
    {
        // Purple and orange are written out as numbers, which pins the exact colours; green and
        // blue are only compared with the view model's own constants.
        UiColor expected = band switch
        {
            "green" => SpinRewardViewModel.Green,
            "blue" => SpinRewardViewModel.Blue,
            "purple" => new UiColor(202, 121, 243, 255),
            "orange" => new UiColor(229, 170, 37, 255),
            _ => UiColor.White,
        };
        Assert.Equal(expected, SpinRewardViewModel.GetSpinItemColor(percent));
    }

    [Fact]
    public void The_panel_pops_in_at_the_top_or_the_bottom_after_its_delay_and_hides_again()
    {
        // Checked 0.2 s and 0.4 s after Show, on either side of the 0.3 s delay. Passing false
        // puts the panel at the bottom, where the anchor's Y is 1 because Y grows downwards. The
        // next 0.4 s let the pop finish at full scale.
        m_panel.Show(0.3f, false);
        m_kit.Run(0.2f);
        Assert.False(m_panel.Visible);
        m_kit.Run(0.2f);
        Assert.True(m_panel.Visible);
        Assert.False(m_panel.top);
        Assert.Equal(new Vector2(0.5f, 1f), m_panel.spinRoot.AnchorMin);
        m_kit.Run(0.4f);
        Assert.Equal(Vector2.One, m_panel.spinRoot.Scale);

        m_panel.Hide();
        m_kit.Run(0.5f);
        Assert.False(m_panel.Visible);
    }

    [Fact]
    public void A_touch_on_a_spin_icon_explains_it_and_a_second_touch_restarts_the_pop_up_with_its_text()
    {
        m_panel.Show(0f, true);
        m_kit.Run(0.1f);
        // SpinTips is not handed a panel; the one being shown picks up the touch and displays the
        // text.
        new SpinTips(SpinItemType.JinBi).Touch();
        Assert.Equal("More coins.", m_panel.TipsText);
        Assert.True(m_panel.spinTipsObj.Active);

        // The second touch comes at 3 s, before the first pop-up's 3.5 s are over. Without a
        // restart it would close 0.5 s later, but it must still be open 3.3 s after the second
        // touch and closed after 3.6 s.
        m_kit.Run(3f);
        new SpinTips(SpinItemType.GongJiJiaSu).Touch();
        Assert.Equal("Faster attacks.", m_panel.TipsText);
        // Restarted: a full 3.5 seconds from the second touch.
        m_kit.Run(3.3f);
        Assert.True(m_panel.spinTipsObj.Active);
        m_kit.Run(0.3f);
        Assert.False(m_panel.spinTipsObj.Active);
    }

    [Fact]
    public void A_finger_down_on_a_wheel_icon_or_a_panel_icon_explains_that_modifier()
    {
        var canvas = new UiCanvas();
        var panel = new SpinRewardView(m_kit.Level, canvas);
        // Window and panel get the same canvas, so one PointerDown can reach the icons of either.
        var spin = new SpinWindow(m_kit.Game, m_kit.User, m_kit.Level, null, null, canvas) { Data = panel };
        spin.Show(true, BattleType.PVP);
        panel.Show(0f, true);
        m_kit.Run(0.6f);
        // The touch points below come from CanvasRect, so the layout has to be brought up to date
        // after the motion.
        canvas.Layout();

        // Slot 3 of the wheel, whichever kind it holds.
        SpinItemType kind = spin.ViewModel.spinInitData.items[2].type;
        // The source is added once the kind is known, under the key that kind uses. The kind may
        // already have a text from the constructor, so the later source must win for the test to
        // pass.
        Localization.Current.AddSource(CsvLocalizationSource.FromText("slot", $"key,en\n{SpinTexts.TipsKey(kind)},Slot three.\n"));
        var wheelIcon = spin.Find<Image>("SpinItem3")!;
        Assert.True(canvas.PointerDown(1, wheelIcon.CanvasRect.Center));
        canvas.PointerUp(1, wheelIcon.CanvasRect.Center);
        Assert.Equal("Slot three.", panel.TipsText);

        // Needs a second kind on the wheel; with only one, Find would return null and the test
        // would fail here.
        SpinItemType other = Array.Find(spin.ViewModel.spinInitData.items, item => item.type != kind)!.type;
        Localization.Current.AddSource(CsvLocalizationSource.FromText("other", $"key,en\n{SpinTexts.TipsKey(other)},Another one.\n"));
        var panelIcon = panel.Find<Image>("SpinIcon" + (int)other)!;
        Assert.True(panel.EntryShown(other));
        // A second finger id is used and never lifted, which shows that the text appears on
        // touching down, not on release.
        Assert.True(canvas.PointerDown(2, panelIcon.CanvasRect.Center));
        Assert.Equal("Another one.", panel.TipsText);
        spin.Dispose();
        panel.Dispose();
    }

    [Fact]
    public void A_hidden_panel_does_not_listen_and_unknown_kinds_have_no_text()
    {
        // Show is not called in this test, so the touch finds no listening panel and must leave
        // the pop-up closed.
        new SpinTips(SpinItemType.JinBi).Touch();
        Assert.False(m_panel.spinTipsObj.Active);
        Assert.Equal("", SpinTips.GetTips((SpinItemType)42));
    }
}

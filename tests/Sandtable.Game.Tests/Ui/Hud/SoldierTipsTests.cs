/*
 * Tests the floating tips of GetSoldierTips: the names and colours they use, and the life of a
 * label from pop-in to its return to the pool. The constructor installs a fresh world and a small
 * English and Chinese text table in static state before it creates the tips on a canvas. Tests
 * then ask for tips, move time on with UiScene, and read the labels in flight through Floating.
 */
using System.Globalization;
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Localization;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Ui;
using Sandtable.Game.Shell;
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Harness;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class SoldierTipsTests : IDisposable
{
    /// <summary>
    /// The header names the culture of each column. DunBing has no row, and the check for an empty
    /// name relies on that.
    /// </summary>
    private const string Texts = "key,en,zh-CN\n" +
                                 "soldier.gongBing,Archer,弓兵\n" +
                                 "soldier.jingYingHuoFaShi,Elite Fire Mage,精英火法师\n" +
                                 "skill.skill1,Meteor,陨石\n";

    private readonly UiCanvas m_canvas = new();
    private readonly GetSoldierTips m_tips;

    public SoldierTipsTests()
    {
        // The world and the texts must be in place before the tips are made, because names are
        // held until a language message arrives and have to come from this table.
        new SceneWorld().MakeCurrent();
        Localization.Current = new Localization(new CultureInfo("en"));
        Localization.Current.AddSource(CsvLocalizationSource.FromText("test", Texts));
        m_tips = GetSoldierTips.CreateDefault(m_canvas);
    }

    public void Dispose()
    {
        m_tips.Dispose();
        new SceneWorld().MakeCurrent();
    }

    [Fact]
    public void Names_come_from_the_table_and_follow_a_change_of_language()
    {
        Assert.Equal("Archer", m_tips.GetSoldierName(SoldierType.GongBing));
        Assert.Equal("Meteor", m_tips.GetSoldierSkillName(SoldierType.JingYingHuoFaShi));
        // No skill, or no text for the key: empty, never the key itself.
        Assert.Equal("", m_tips.GetSoldierSkillName(SoldierType.GongBing));
        Assert.Equal("", m_tips.GetSoldierName(SoldierType.DunBing));
        Assert.Equal("", m_tips.GetSoldierName((SoldierType)40));

        // Changing the culture does not touch names already held, so the next line still expects
        // the English one. Only ChangeLanguageMessage makes the tips read the table again.
        Localization.Current.Culture = new CultureInfo("zh-CN");
        Assert.Equal("Archer", m_tips.GetSoldierName(SoldierType.GongBing));
        Messenger.Default.Publish(new ChangeLanguageMessage());
        Assert.Equal("弓兵", m_tips.GetSoldierName(SoldierType.GongBing));
        Assert.Equal("陨石", m_tips.GetSoldierSkillName(SoldierType.JingYingHuoFaShi));
    }

    [Theory]
    [InlineData(SoldierType.JianShi, 1)]
    [InlineData(SoldierType.DunBing, 1)]
    [InlineData(SoldierType.QiBing, 2)]
    [InlineData(SoldierType.NuChe, 2)]
    [InlineData(SoldierType.JingYingQiBing, 3)]
    [InlineData(SoldierType.AiRenZhanShi, 3)]
    [InlineData(SoldierType.None, 0)]
    [InlineData((SoldierType)77, 0)]
    public void The_name_colour_is_the_tier_colour_and_white_for_an_unknown_kind(SoldierType type, int tier)
    {
        // Tier 1 gets a known colour here, while the other two tiers are compared with whatever
        // their fields hold.
        m_tips.level1Color = Palette.Green;
        UiColor expected = tier switch
        {
            1 => Palette.Green,
            2 => m_tips.level2Color,
            3 => m_tips.level3Color,
            _ => UiColor.White,
        };
        Assert.Equal(expected, m_tips.GetSoldierColor(type));
        // Tier 0 is this test's own mark for an unknown kind, so GetSoldierLevel is not asked
        // about those rows.
        if (tier > 0)
            Assert.Equal(tier, GetSoldierTips.GetSoldierLevel(type));
    }

    [Fact]
    public void A_new_soldier_tip_pops_in_waits_floats_away_and_goes_back_to_the_pool()
    {
        // Timeline for a wait of 0.5 s: scale 0 at once, full size by 0.3 s, still at the start
        // and opaque at 0.7 s, partly faded at 1.3 s, inactive by 1.9 s. As it has not moved at
        // 0.7 s, the wait cannot simply be counted from the request.
        m_tips.NewGetSoldierTips(SoldierType.JingYingHuoFaShi, 3, 0.5f);
        var label = Floating().Single();
        Assert.Equal("Level 3 Elite Fire Mage", label.Content);
        Assert.Equal(m_tips.level3Color, label.Color);
        Assert.Equal(Vector2.Zero, label.Scale);
        Assert.Equal(m_tips.start, label.Position);

        UiScene.Run(0.3f);
        Assert.Equal(Vector2.One, label.Scale);
        UiScene.Run(0.4f);
        // Still waiting: not yet on its way.
        Assert.Equal(m_tips.start, label.Position);
        Assert.Equal(1f, label.Alpha);
        UiScene.Run(0.6f);
        Assert.InRange(label.Alpha, 0.01f, 0.99f);
        UiScene.Run(0.6f);
        Assert.False(label.Active);
        Assert.Equal(0, m_tips.floatingCount);
    }

    [Fact]
    public void A_fourth_tip_while_three_float_is_made_and_only_three_are_kept_afterwards()
    {
        for (int i = 0; i < 4; i++)
            m_tips.NewTips(UiColor.White, "+" + i, 0f, false);
        Assert.Equal(4, m_tips.floatingCount);
        Assert.Equal(4, Floating().Count);

        UiScene.Run(2.5f);
        Assert.Equal(0, m_tips.floatingCount);
        Assert.Equal(GetSoldierTips.PoolSize, m_tips.idleCount);
        // Counting the layer's children shows that the extra label has left the layer and is not
        // merely hidden there.
        Assert.Equal(GetSoldierTips.PoolSize, m_tips.layer.Children.Count);
    }

    [Fact]
    public void A_coin_tip_is_reachable_while_it_floats_and_an_offset_lifts_its_whole_path()
    {
        m_tips.NewTips(Palette.Gold, "Coins + 10", 96f, true);
        Text coin = Assert.IsType<Text>(m_tips.lastCoinText);
        Assert.Equal("Coins + 10", coin.Content);
        // The offset is subtracted because Y grows downwards: 96 puts the label 96 units higher,
        // and its end point is lifted by the same amount.
        Assert.Equal(m_tips.start - new Vector2(0f, 96f), coin.Position);
        coin.SetText("Coins + 25");

        // A tip that is not a coin tip must leave lastCoinText alone, so a caller can go on
        // changing the coin amount.
        m_tips.NewTips(UiColor.White, "other", 0f, false);
        Assert.Same(coin, m_tips.lastCoinText);
        UiScene.Run(2.2f);
        // 2.2 s is just short of the end: the label is within 20 units of its lifted goal but
        // still reachable. After another 0.2 s the reference is cleared, so callers must expect
        // null.
        Assert.True(Vector2.Distance(m_tips.end - new Vector2(0f, 96f), coin.Position) < 20f, $"at {coin.Position}");
        UiScene.Run(0.2f);
        Assert.Null(m_tips.lastCoinText);
    }

    /// <summary>
    /// These names must match the cases in Ask. A name without a case asks for no tips, and the
    /// test then fails its check that at least two floated together.
    /// </summary>
    public static TheoryData<string> Crowds => new() { "two recruits", "a reward", "overtaken" };

    // Tips asked for at these seconds: the army screen's two recruits 0.6 s apart, a reward's coin
    // and gem tips with its soldiers' tips, and a long-waiting tip caught up by a quick one under it.
    private void Ask(string crowd, int frame)
    {
        // Turns a moment into a frame number at 60 frames a second, so each request falls on
        // exactly one frame: 0.6 s is frame 36.
        bool At(float seconds) => frame == (int)MathF.Round(seconds * 60f);
        switch (crowd)
        {
            case "two recruits":
                if (At(0f))
                    m_tips.NewGetSoldierTips(SoldierType.GongBing, 1, 1f);
                if (At(0.6f))
                    m_tips.NewGetSoldierTips(SoldierType.JingYingHuoFaShi, 1, 1f);
                break;
            case "a reward":
                if (At(0f))
                {
                    m_tips.NewTips(UiColor.White, "Coins + 340", 0f, true);
                    m_tips.NewTips(UiColor.White, "Gems + 2", 96f, false);
                }
                for (int i = 0; i < 3; i++)
                {
                    // Gives 0.2, 0.55 and 0.9 s, which are frames 12, 33 and 54, for soldiers of
                    // level 1, 2 and 3.
                    if (At(0.2f + 0.35f * i))
                        m_tips.NewGetSoldierTips(SoldierType.GongBing, i + 1, 0.1f);
                }
                break;
            case "overtaken":
                if (At(0f))
                    m_tips.NewTips(UiColor.White, "waits long", 0f, false);
                if (At(0.3f))
                    m_tips.NewGetSoldierTips(SoldierType.GongBing, 2, 0.1f);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Tips_asked_for_close_together_never_write_over_each_other_and_only_ever_rise(string crowd)
    {
        // Holds the height at which each floating label was last seen, to compare with the next
        // frame.
        var last = new Dictionary<Text, float>();
        int most = 0;
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            // Requests come before the checks and the time step, so a new tip is already tested in
            // the frame in which it appears.
            Ask(crowd, frame);
            var floating = Floating();
            most = Math.Max(most, floating.Count);
            for (int i = 0; i < floating.Count; i++)
            {
                Text a = floating[i];
                for (int j = i + 1; j < floating.Count; j++)
                {
                    Text b = floating[j];
                    float apart = MathF.Abs(a.Position.Y - b.Position.Y);
                    // Only the vertical distance counts: two labels closer than one font size
                    // would overlap, wherever they stand sideways.
                    Assert.True(apart >= a.FontSize, $"frame {frame}: \"{a.Content}\" and \"{b.Content}\" only {apart:F1} apart");
                }
                // Rising means that Y never grows from one frame to the next, apart from a small
                // rounding allowance.
                if (last.TryGetValue(a, out float before))
                    Assert.True(a.Position.Y <= before + 1e-3f, $"frame {frame}: \"{a.Content}\" sank from {before} to {a.Position.Y}");
                last[a] = a.Position.Y;
            }
            // Labels are used again from the pool and start low once more. Forgetting the idle
            // ones keeps a later use from being taken for a label that sank.
            foreach (var gone in last.Keys.Where(t => !t.Active).ToList())
                last.Remove(gone);
            UiScene.Step(1f / 60f);
        }
        // Without this the loop could pass with nothing to compare, as a single label has no
        // neighbour.
        Assert.True(most >= 2, "the tips never floated together");
        Assert.Equal(0, m_tips.floatingCount);
    }

    [Fact]
    public void A_second_recruit_appears_where_tips_start_and_the_first_moves_up_out_of_its_way()
    {
        // With a wait of 1 s the first tip is still standing at the start when the second is asked
        // for at 0.6 s, so the two would collide if it did not give way.
        m_tips.NewGetSoldierTips(SoldierType.GongBing, 1, 1f);
        Text first = Floating().Single();
        UiScene.Run(0.6f);
        m_tips.NewGetSoldierTips(SoldierType.JingYingHuoFaShi, 1, 1f);
        Text second = Floating().Single(t => t != first);

        Assert.Equal(("Level 1 Archer", "Level 1 Elite Fire Mage"), (first.Content, second.Content));
        Assert.Equal(m_tips.start, second.Position);
        // No time passes between the second request and this check, so the first label must have
        // moved up by one line at once, not through a tween.
        Assert.Equal(m_tips.start.Y - first.FontSize * GetSoldierTips.LineSpacing, first.Position.Y, 3);
    }

    /// <summary>
    /// The layer also holds idle pooled labels, so only active ones are taken. The result is a new
    /// list in the order of the layer's children.
    /// </summary>
    private List<Text> Floating()
    {
        var list = new List<Text>();
        foreach (var child in m_tips.layer.Children)
        {
            if (child is Text { Active: true } text)
                list.Add(text);
        }
        return list;
    }
}

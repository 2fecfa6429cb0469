/*
 * Tests the label over a selected soldier group: its stars or number badge, its place on the
 * screen and its two buttons. The first tests call Show and Follow directly with plain nodes and a
 * made-up projection. The last two hook the label to DragGroup, start a level and tap cells, then
 * watch the messages the buttons publish. ScreenPoint.Project and DragGroup.tips are static, so
 * they have to be set before the step that uses them.
 */
using System.Numerics;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Scene;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;
using Sandtable.Game.Tests.Battle;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class UnitLevelTipsTests : IDisposable
{
    private readonly LevelServiceKit m_kit = new(new LevelDatabase());
    private readonly Widget m_screen = new("screen");
    private readonly UnitLevelTips m_tips;

    public UnitLevelTipsTests()
    {
        m_tips = new UnitLevelTips(m_screen);
    }

    public void Dispose()
    {
        m_tips.Dispose();
        // The projection is static and would otherwise carry over into tests that run later.
        ScreenPoint.Project = null;
        m_kit.Dispose();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(7, 0)]
    [InlineData(9, 0)]
    public void Levels_one_to_four_show_stars_and_higher_ones_a_number_badge(int level, int stars)
    {
        m_tips.Show(Palette.Gold, new Node("group"), "Archer", level, 2f);
        int shown = 0;
        foreach (var star in m_tips.stars)
            shown += star.ActiveInTree ? 1 : 0;
        Assert.Equal(stars, shown);
        Assert.Equal(stars == 0, m_tips.starLevel.Active);
        if (stars == 0)
            Assert.Equal(level.ToString(), m_tips.starLevelText.Content);
        Assert.Equal("Archer", m_tips.soliderName.Content);
        Assert.Equal(Palette.Gold, m_tips.soliderName.Color);
    }

    [Fact]
    public void The_label_stands_over_the_group_at_its_height_and_follows_it()
    {
        Vector3 asked = default;
        ScreenPoint.Project = world =>
        {
            asked = world;
            return new Vector2(world.X * 10f + 540f, 960f - world.Y * 10f);
        };
        var target = new Node("group") { Position = new Vector3(3f, 0f, 5f) };
        m_tips.Show(UiColor.White, target, "", 1, 2f);
        // Show already places the label, before any call to Follow. The point is the group's
        // position plus the fixed offset plus the height of 2.
        Assert.Equal(new Vector3(3f, 0f, 5f) + m_tips.worldOffset + new Vector3(0f, 2f, 0f), asked);

        target.Position = new Vector3(-4f, 0f, 5f);
        m_tips.Follow();
        Assert.Equal(-4f, asked.X);
    }

    [Fact]
    public void A_group_at_the_screen_edge_keeps_its_label_whole_on_the_screen()
    {
        // This test needs a real canvas, because the edges can only be judged on laid-out
        // rectangles.
        var canvas = new UiCanvas();
        var tips = new UnitLevelTips(canvas.Root);
        ScreenPoint.Project = world => new Vector2(world.X, world.Y);
        tips.Show(UiColor.White, new Node("group") { Position = new Vector3(1070f, 900f, 0f) }, "", 1, 0f);
        // The first layout gives the label its size, which Follow needs to keep it inside. The
        // second brings CanvasRect up to date with the new position.
        canvas.Layout();
        tips.Follow();
        canvas.Layout();
        Assert.True(tips.root.CanvasRect.Right <= UiCanvas.ReferenceWidth, $"{tips.root.CanvasRect}");
        // Only the sideways position is corrected here: the label's lower edge still sits on the
        // projected point.
        Assert.Equal(900f + tips.worldOffset.Y, tips.root.CanvasRect.Bottom, 2);

        // The label stands above its point, so at a Y of 20 it would reach over the top edge if it
        // were not pushed down.
        tips.Show(UiColor.White, new Node("group") { Position = new Vector3(540f, 20f, 0f) }, "", 1, 0f);
        tips.Follow();
        canvas.Layout();
        Assert.True(tips.root.CanvasRect.Y >= 0f, $"{tips.root.CanvasRect}");
        tips.Dispose();
    }

    [Fact]
    public void The_buttons_pop_up_only_on_a_change_and_hide_again()
    {
        m_tips.Show(UiColor.White, new Node("group"), "", 1, 1f);
        Assert.Equal(Vector2.Zero, m_tips.huiShou.Scale);
        m_tips.ShowHuiShou(true);
        // The pop takes at most 0.15 s, so 0.05 s catches it in the middle.
        UiScene.Run(0.05f);
        Vector2 halfway = m_tips.shuXing.Scale;
        Assert.InRange(halfway.X, 0.1f, 0.9f);
        // Asking again for what is already asked for does not start over.
        m_tips.ShowHuiShou(true);
        // No time has passed since the scale was read, so any difference would mean that the
        // second request had restarted the pop.
        Assert.Equal(halfway, m_tips.shuXing.Scale);
        UiScene.Run(0.1f);
        Assert.Equal(Vector2.One, m_tips.huiShou.Scale);
        m_tips.ShowHuiShou(false);
        UiScene.Run(0.15f);
        Assert.Equal(Vector2.Zero, m_tips.shuXing.Scale);
    }

    [Fact]
    public void Tapping_a_group_shows_its_label_and_the_attribute_button_opens_its_details()
    {
        // Groups reach the label through this static field, so it is set before the tap that
        // selects one.
        DragGroup.tips = m_tips;
        // The third value is the cell, which is why Cell(0) holds the level 6 group and its badge
        // reads "6".
        m_kit.SetArmy(new SoldierData(SoldierType.NuBing, 6, 0), new SoldierData(SoldierType.JianShi, 1, 1));
        m_kit.Service.StartLevel(1);
        var details = new List<ShowShuXingDialogMessage>();
        using var _ = Messenger.Default.Subscribe<ShowShuXingDialogMessage>(details.Add);

        m_kit.Tap(m_kit.Cell(0));
        Assert.True(m_tips.root.Active);
        Assert.Equal("6", m_tips.starLevelText.Content);
        Assert.True(m_tips.huiShouShown);
        Assert.True(m_tips.huiShou.Active);

        // One click does three things: it publishes the kind and level, drops the selection and
        // hides the label.
        m_tips.shuXing.Click();
        var message = Assert.Single(details);
        Assert.Equal((SoldierType.NuBing, 6), (message.type, message.level));
        Assert.Null(DragGroup.currSelected);
        Assert.False(m_tips.root.Active);

        // Nothing selected: the buttons do nothing.
        m_tips.OnShuXing();
        // Still one message in the list, so the handler published nothing without a selected
        // group.
        Assert.Single(details);
    }

    [Fact]
    public void The_recycle_button_offers_the_selected_group_and_is_absent_for_temporary_soldiers()
    {
        DragGroup.tips = m_tips;
        m_kit.SetArmy(new SoldierData(SoldierType.DunBing, 2, 0), new SoldierData(SoldierType.JianShi, 1, 1));
        m_kit.Service.StartLevel(1);
        // This soldier goes to cell 2 for the level only. It is added after StartLevel, because it
        // is not part of the army.
        m_kit.Service.AddSoldierInLevel(new SoldierData(SoldierType.QiBing, 3, 2), true, 0f);
        var recycle = new List<ShowHuiShouDialogMessage>();
        using var _ = Messenger.Default.Subscribe<ShowHuiShouDialogMessage>(recycle.Add);

        m_kit.Tap(m_kit.Cell(2));
        Assert.False(m_tips.huiShou.Active);
        m_kit.Tap(m_kit.Cell(2));

        m_kit.Tap(m_kit.Cell(0));
        // The button comes back for an ordinary group, so hiding it for the temporary one does not
        // stick to the shared label.
        Assert.True(m_tips.huiShou.Active);
        m_tips.huiShou.Click();
        // The message carries the group object itself, not a copy of its data.
        Assert.Same(m_kit.Group(0), Assert.Single(recycle).dragGroup);
        Assert.Null(DragGroup.currSelected);
    }
}

/*
 * Tests the rank badge lookup and the posing hero models: which hero a ShowUIHero view presents,
 * which skin mesh UIHeroAnim picks, and how a hero pops in and plays its win clip. ArmyKit
 * supplies the game's real soldier tables, so skins are looked up there and not assumed. Timed
 * tests go through Step, which moves shared time and tweens before the hero's own update.
 * ShowUIHero also keeps a static instance and a static list of views, which the last tests follow.
 */
using System.Numerics;
using Sandtable.Engine.Scene;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class UIHeroTests : IDisposable
{
    private readonly ArmyKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The rows fit score / 200 + 1 held between 1 and 20: 199 gives 1, 200 gives 2 and 3999 gives
    /// 20. 250000 would give 1251 and stays at 20, and a negative score gets the first badge.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(199, 1)]
    [InlineData(200, 2)]
    [InlineData(3999, 20)]
    [InlineData(250000, 20)]
    [InlineData(-50, 1)]
    public void A_new_rank_badge_every_200_points_keeping_the_last_beyond(int score, int badge)
    {
        Assert.Equal(badge, new UIRefInstance().GetRankIcon(score));
    }

    [Fact]
    public void Only_the_hero_of_the_asked_kind_is_shown_and_the_camera_object_starts_off()
    {
        var camera = new Node("UIHeroCamera");
        var fire = Hero(SoldierType.JingYingHuoFaShi, 3);
        var dwarf = Hero(SoldierType.AiRenZhanShi, 3);
        var show = new ShowUIHero(camera, [fire, dwarf]);
        Assert.False(camera.Active);
        // Heroes hang under the camera node, so switching that node switches the whole display.
        Assert.Same(camera, fire.node.Parent);

        show.Show(SoldierType.AiRenZhanShi, 1, 0f);
        Assert.True(camera.Active);
        Assert.Same(dwarf, show.current);
        Assert.False(fire.node.Active);

        show.Hide();
        Assert.Null(show.current);
    }

    [Fact]
    public void A_skin_number_beyond_the_meshes_uses_the_last_mesh()
    {
        int level = 1;
        int skin = 0;
        for (int l = 1; l <= 9; l++)
        {
            // Looks for the level whose row has the highest skin number; on a tie the lowest level
            // stays. If all rows had skin 0 the test would prove nothing, hence the check after
            // the loop.
            int s = m_kit.Game.GetSoldierProp(SoldierType.JingYingQiBing, l)!.skin;
            if (s > skin)
                (level, skin) = (l, s);
        }
        Assert.True(skin > 0, "the table has no second skin to test with");
        // With a single mesh the only valid index is 0, so the higher skin number of the row has
        // to be cut down to it.
        var hero = new UIHeroAnim(SoldierType.JingYingQiBing, [10], [20], m_kit.Game);
        hero.Show(level, 0f);
        Assert.Equal(0, hero.skin);
        Assert.Equal(10, hero.mesh);
    }

    [Fact]
    public void The_skin_switch_shows_only_the_variant_of_the_rows_skin_and_that_variant_is_drawn()
    {
        int level = 1, skin = 0;
        for (int l = 1; l <= 9; l++)
        {
            int s = m_kit.Game.GetSoldierProp(SoldierType.AiRenZhanShi, l)!.skin;
            if (s > skin)
                (level, skin) = (l, s);
        }
        Assert.True(skin > 0, "the table has no second skin to test with");
        var hero = new UIHeroAnim(SoldierType.AiRenZhanShi, [11, 12, 13], [4, 5, 6], m_kit.Game);
        var variants = hero.skinChange.body;
        Assert.Equal(3, variants.Count);
        Assert.Equal(11, hero.mesh);

        hero.Show(level, 0f);
        // Three variants allow indexes 0 to 2. Skin 1 must draw mesh 12, and skin 2 or more mesh
        // 13.
        int shown = Math.Min(skin, 2);
        Assert.Equal(shown, hero.skinChange.bodyIndex);
        Assert.Equal([shown == 0, shown == 1, shown == 2], variants.Select(v => v.Active).ToArray());
        Assert.Equal(11 + shown, hero.mesh);

        // Going back to level 1 on the same hero shows that the earlier variant is switched off
        // again, not just covered by another.
        hero.Show(1, 0f);
        Assert.Equal(11 + Math.Min(m_kit.Game.GetSoldierProp(SoldierType.AiRenZhanShi, 1)!.skin, 2), hero.mesh);
        Assert.Single(variants, v => v.Active);
    }

    [Fact]
    public void The_hero_pops_in_waits_then_plays_its_win_clip_once_and_holds_the_last_frame()
    {
        // The win clip takes up frames 60 to 79 of 80. animFrame is the place in the whole sheet,
        // (60 + frame) / 80, so it starts at 0.75 and ends at 0.9875.
        var asset = new GPUAnimationAsset { animFrameSum = 80, winFrameStart = 60, winFrame = 20, winSpeed = 20f };
        var hero = new UIHeroAnim(SoldierType.AiRenZhanShi, [1, 2, 3], [4, 5, 6], m_kit.Game, asset);
        hero.Show(2, 0.5f);
        Assert.Equal(Vector3.Zero, hero.node.Scale);
        Assert.Equal(60f / 80f, hero.animFrame, 5);

        Step(hero, 0.7f);
        Assert.Equal(Vector3.One, hero.node.Scale);
        Assert.False(hero.posing);
        Assert.Equal(0f, hero.frame);

        Step(hero, 0.2f);
        Assert.True(hero.posing);
        float first = hero.frame;
        // 0.1 s at 20 frames a second times 1.5 makes 3 frames. The difference is measured because
        // the pose began somewhere within the step before.
        Step(hero, 0.1f);
        // Half again as fast as the clip's own speed.
        Assert.Equal(0.1f * 20f * 1.5f, hero.frame - first, 3);

        // 5 s would be 150 frames at that speed, far beyond the clip, so frame 19 shows that it
        // stops and does not loop.
        Step(hero, 5f);
        Assert.Equal(19f, hero.frame);
        Assert.Equal(79f / 80f, hero.animFrame, 5);
    }

    [Fact]
    public void A_screens_own_posing_view_leaves_the_spins_alone_and_goes_with_its_stage()
    {
        var spin = ShowUIHero.ForHeroes(m_kit.Game, new NumberedLooks());
        var stage = new Sandtable.Engine.Ui.Widget("stage");
        // A view made for a stage joins the list of views but does not become the static instance,
        // which stays with the set made by ForHeroes.
        var own = ShowUIHero.ForStage(stage, m_kit.Game, new NumberedLooks());
        Assert.Same(spin, ShowUIHero.instance);
        Assert.Contains(spin, ShowUIHero.views);
        Assert.Contains(own, ShowUIHero.views);
        // Every soldier kind poses there, not only the heroes.
        own.Show(SoldierType.QiangBing, 2, 0f);
        Assert.Equal(SoldierType.QiangBing, own.current!.soldierType);
        Assert.Null(spin.current);

        // The view lives as long as its stage: destroying the widget takes this view off the list
        // and leaves the other there.
        stage.Destroy();
        Assert.DoesNotContain(own, ShowUIHero.views);
        Assert.Contains(spin, ShowUIHero.views);
    }

    [Fact]
    public void The_hero_models_wear_the_renderers_looks_and_without_looks_draw_nothing()
    {
        var dressed = ShowUIHero.ForHeroes(m_kit.Game, new NumberedLooks());
        Assert.Equal([SoldierType.JingYingHuoFaShi, SoldierType.JingYingSheShou, SoldierType.JingYingDianFaShi, SoldierType.AiRenZhanShi,
            SoldierType.JingYingQiBing], dressed.heroes.Select(h => h.soldierType));
        dressed.Show(SoldierType.JingYingSheShou, 1, 0f);
        UIHeroAnim archer = dressed.current!;
        Assert.Equal(SoldierType.JingYingSheShou, archer.soldierType);
        // The numbered looks make a wrong kind and a wrong skin both show up in the mesh id.
        Assert.Equal((int)SoldierType.JingYingSheShou * 10 + archer.skin, archer.mesh);
        Assert.Equal(7, archer.material);
        // The static instance is the latest set made.
        Assert.Same(dressed, ShowUIHero.instance);

        // Without looks the heroes are still made and can be shown; mesh -1 marks that there is
        // nothing to draw.
        var bare = ShowUIHero.ForHeroes(m_kit.Game, null);
        bare.Show(SoldierType.JingYingQiBing, 3, 0f);
        Assert.Equal(-1, bare.current!.mesh);
    }

    private UIHeroAnim Hero(SoldierType type, int skins)
    {
        var meshes = new int[skins];
        for (int i = 0; i < skins; i++)
            meshes[i] = i;
        return new UIHeroAnim(type, meshes, meshes, m_kit.Game);
    }

    // Tweens and the pose advance together, as the interface's frame step runs them.
    private void Step(UIHeroAnim hero, float seconds)
    {
        // The small slack keeps rounding in the sum from adding a step: 0.1 s must give 5 steps of
        // 0.02 s, not 6.
        for (float t = 0f; t < seconds - 1e-4f; t += ArmyKit.Step)
        {
            m_kit.Run(ArmyKit.Step);
            hero.Update(ArmyKit.Step);
        }
    }
}

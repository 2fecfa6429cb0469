/*
 * Checks the panel shown before a battle, the coin markers that appear where units die, and the
 * switch that hides the interface. For markers, a test sets ScreenPoint.Project to a simple
 * formula in place of a camera, so canvas positions can be worked out by hand. KillUI takes
 * markers from one pool per side, the kit's Run plays them, and the canvas's Update moves them to
 * their projected points. Projection and KillUI.instance are static and are cleared after each
 * test.
 */
using System.Numerics;
using Sandtable.Engine.Ui;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Ui.Hud;

namespace Sandtable.Game.Tests.Ui.Hud;

public sealed class BattleInfoAndKillTests : IDisposable
{
    private readonly ArmyKit m_kit = new();

    /// <summary>
    /// Both statics would otherwise reach into the next test. The kill display goes before the kit
    /// because it was built on the kit's level service.
    /// </summary>
    public void Dispose()
    {
        KillUI.instance?.Dispose();
        ScreenPoint.Project = null;
        m_kit.Dispose();
    }

    [Fact]
    public void The_info_panel_counts_both_sides_and_pops_in_and_out()
    {
        var view = new BattleInfoView(m_kit.Level);
        var data = m_kit.Level.GetLevelData();
        data.myUnitNum = 12;
        data.enemyUnitNum = 30;
        // The counts were changed after the view was built and are read without showing or
        // updating it, so the texts must follow the data on their own.
        Assert.Equal("12", view.TextOf("myBingNum"));
        Assert.Equal("30", view.TextOf("enemyBingNum"));

        view.Show(true);
        Assert.True(view.Visible);
        // The extra 0.05 s carries the fixed steps safely past the end of the animation.
        m_kit.Run(view.ShowDuration + 0.05f);
        Assert.Equal(Vector2.One, view.vsTransform.Scale);
        view.Show(false);
        Assert.True(view.Visible);
        m_kit.Run(view.ShowDuration + 0.05f);
        Assert.False(view.Visible);
    }

    [Fact]
    public void Merge_all_lets_go_of_the_selected_group_first()
    {
        m_kit.User.ClearMySoldierData();
        m_kit.User.AddMySoldierData(SoldierType.GongBing, 2, 0);
        m_kit.User.AddMySoldierData(SoldierType.GongBing, 2, 1);
        m_kit.Level.StartLevel(1);
        var view = new BattleInfoView(m_kit.Level);

        view.ViewModel.OnAutoMerge();

        var army = m_kit.User.GetMySoldierData();
        // Two level-2 groups of one type become one of level 3, and Single also shows that neither
        // source group is left behind.
        var merged = Assert.Single(army);
        Assert.Equal((SoldierType.GongBing, 3), (merged.type, merged.level));
        Assert.Null(DragGroup.currSelected);
    }

    [Fact]
    public void A_death_shows_a_marker_from_its_side_s_pool_carrying_the_kill_reward_for_enemies()
    {
        // World x grows to the right and z grows up the screen, ten pixels per unit. So (4, 0, 20)
        // lands on (580, 760) and (-2, 0, -10) on (520, 1060).
        ScreenPoint.Project = world => new Vector2(world.X * 10f + 540f, 960f - world.Z * 10f);
        var canvas = new UiCanvas();
        var kills = new KillUI(m_kit.Level, canvas);
        m_kit.Level.StartLevel(1);
        m_kit.Level.GetLevelData().jinBiSpin = 3;
        m_kit.Level.StartBattle();
        // Read after the level and battle have started, so the label is compared with the value in
        // force when the enemy dies. A reward of 0 would make the comparison meaningless.
        int reward = m_kit.Level.killCoin;
        Assert.True(reward > 0);
        var enemy = Unit(local: false, new Vector3(4f, 0f, 20f));
        var mine = Unit(local: true, new Vector3(-2f, 0f, -10f));

        m_kit.Level.OnDead(enemy, false);
        m_kit.Level.OnDead(mine, true);

        Assert.Equal(2, kills.playingCount);
        KillMarker remote = Playing(kills).Single(m => m.coin.hasText);
        KillMarker local = Playing(kills).Single(m => !m.coin.hasText);
        Assert.Equal("+" + reward, remote.text.Content);
        Assert.Equal(new Vector3(4f, 0f, 20f), remote.coin.worldPos);
        Assert.Equal(new Vector2(580f, 760f), remote.widget.Position);
        Assert.Equal(new Vector2(520f, 1060f), local.widget.Position);

        m_kit.Run(KillCoin.RiseTime);
        // Run was given no canvas, so the canvas needs its own update to place the marker at its
        // raised point; a zero step adds no time.
        canvas.Update(0f);
        // Risen by the bounce height over its point, the canvas's y pointing down.
        Assert.True(remote.widget.Position.Y < 760f - KillCoin.DefaultBounceHeight * 0.8f, $"at {remote.widget.Position}");
        Assert.Equal(1f, remote.image.Alpha);
        m_kit.Run(2f);
        Assert.Equal(0, kills.playingCount);
        Assert.False(remote.widget.Active);
    }

    [Fact]
    public void A_kill_beside_a_readable_label_shows_its_coin_without_printing_over_it()
    {
        ScreenPoint.Project = world => new Vector2(world.X * 10f + 540f, 960f - world.Z * 10f);
        var canvas = new UiCanvas();
        var kills = new KillUI(m_kit.Level, canvas) { killRemoteText = "+1" };
        var first = new Vector3(0f, 0f, 0f);
        var onIt = new Vector3(5f, 0f, 2f); // 50 right, 20 up: on the first label
        var apart = new Vector3(30f, 0f, 0f); // 300 right: a place of its own
        kills.NewKill(false, first);
        kills.NewKill(false, onIt);
        kills.NewKill(false, apart);
        // Finds a marker by its exact world position, so no two playing markers may share one, or
        // Single throws.
        string Label(Vector3 at) => Playing(kills).Single(m => m.coin.worldPos == at).text.Content;
        Assert.Equal("+1", Label(first));
        Assert.Equal("", Label(onIt));
        Assert.Equal("+1", Label(apart));
        // A player's fallen soldier never has a label, and never takes one away.
        kills.NewKill(true, new Vector3(-30f, 0f, 0f));
        // This lands only 10 pixels from the player's marker and 300 from the first label, so
        // nothing but the player's marker could have blocked its text.
        kills.NewKill(false, new Vector3(-30f, 0f, 1f));
        Assert.Equal("+1", Label(new Vector3(-30f, 0f, 1f)));

        // Once the first has faded, the same spot shows its label again.
        m_kit.Run(2f);
        kills.NewKill(false, onIt);
        Assert.Equal("+1", Label(onIt));
    }

    [Fact]
    public void Markers_follow_their_point_while_the_camera_moves_and_the_pools_keep_at_most_32()
    {
        float pan = 0f;
        ScreenPoint.Project = world => new Vector2(world.X * 10f + 540f + pan, 960f);
        var canvas = new UiCanvas();
        var kills = new KillUI(m_kit.Level, canvas);
        // Forty is more than both the 16 a pool starts with and the 32 it may keep, so the pool
        // must grow now and shrink once the markers finish.
        for (int i = 0; i < 40; i++)
            kills.NewKill(false, new Vector3(1f, 0f, 0f));
        Assert.Equal(40, kills.playingCount);

        pan = 100f;
        canvas.Update(0.01f);
        // 1 x 10 + 540 + 100 = 650: markers are projected again on each canvas update instead of
        // staying where they first appeared.
        foreach (var marker in Playing(kills))
            Assert.Equal(650f, marker.widget.Position.X);

        m_kit.Run(2f);
        Assert.Equal(0, kills.playingCount);
        // The enemy pool keeps 32 of its 40; the player's keeps the 16 it began with.
        int remote = 0;
        foreach (var marker in kills.markers)
            remote += marker.coin.hasText ? 1 : 0;
        Assert.Equal(KillUI.MaxSize, remote);
        Assert.Equal(KillUI.MaxSize + KillUI.InitialSize, kills.markers.Count);
        int widgets = 0;
        // The layer also holds a FrameTicker, which is not a marker. The rest must equal the 32 +
        // 16 = 48 pooled markers, so dropped markers may not leave widgets behind.
        foreach (var child in kills.layer.Children)
            widgets += child is FrameTicker ? 0 : 1;
        Assert.Equal(kills.markers.Count, widgets);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0.4f, 1f)]
    public void Hiding_the_interface_switches_its_transparency(float before, float after)
    {
        var root = new Widget("root") { Alpha = before };
        new HideUI(root).OnHide();
        // A root at 0.4 goes to 1, as a hidden one does, and not to 0. The call below with no root
        // must simply not throw.
        Assert.Equal(after, root.Alpha);
        new HideUI(null).OnHide();
    }

    /// <summary>
    /// Sets soldierPos directly so that the marker's point equals the given vector exactly. The
    /// unit's own kill coin is 0, so the reward on the label has to come from the level.
    /// </summary>
    private SoldierUnit Unit(bool local, Vector3 at)
    {
        var prop = m_kit.Game.GetSoldierProp(SoldierType.JianShi, 1)!;
        var unit = m_kit.Level.AddSoliderUnit(false, Vector3.One, prop, local, at, Quaternion.Identity, Vector3.Zero, 0);
        unit.soldierPos = at;
        return unit;
    }

    /// <summary>
    /// The markers list also holds idle ones waiting in the pools; an active node marks those in
    /// play.
    /// </summary>
    private static List<KillMarker> Playing(KillUI kills)
    {
        var list = new List<KillMarker>();
        foreach (var marker in kills.markers)
        {
            if (marker.coin.node.Active)
                list.Add(marker);
        }
        return list;
    }
}

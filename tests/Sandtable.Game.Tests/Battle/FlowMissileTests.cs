/*
 * Checks that missiles are simulated by the battle update, once through the whole headless game
 * and once through a bare LevelService. The first test places one archer and one swordsman by
 * hand, polls the live effects while the battle runs, and reads the outcome from the units and
 * lastResult. The second steps a service that has no effect pool and expects an exception. It
 * replaces the current SceneWorld, so it leaves a fresh one behind.
 */
using System.Numerics;
using Sandtable.Engine;
using Sandtable.Engine.Crowd;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Harness;

namespace Sandtable.Game.Tests.Battle;

/// <summary>Missiles belong to the battle tick: they fly and land in a headless game exactly as in the window.</summary>
public sealed class FlowMissileTests
{
    [Fact]
    public void An_archer_kills_an_enemy_with_arrows_before_it_comes_near()
    {
        using var game = new GameHarness();
        game.Run(0.5f);
        LevelService level = game.Level;
        SoldierProp archer = game.GameData.GetSoldierProp(SoldierType.GongBing, 9)!;
        SoldierProp swordsman = game.GameData.GetSoldierProp(SoldierType.JianShi, 1)!;
        Assert.Equal("ProjectileGong", archer.projectile);

        // Removes whatever groups and units start-up left, so the hp and winner checks below speak
        // only of the two units added here.
        level.ClearDragUnit();
        level.ClearUnits();
        SoldierUnit shooter = level.AddSoliderUnit(false, Vector3.One, archer, true, new Vector3(0f, 0f, -12f),
            game.Zone.GetInitRot(true), Vector3.Zero, 0);
        SoldierUnit enemy = level.AddSoliderUnit(false, Vector3.One, swordsman, false, new Vector3(0f, 0f, 12f),
            game.Zone.GetInitRot(false), Vector3.Zero, 5);
        level.BeginBattle(BattleType.PVE);

        int arrowsSeen = 0;
        bool over = game.RunUntil(() =>
        {
            foreach (VFXObject obj in game.Scene.Effects.liveObjects)
            {
                // Counts sightings, not arrows: one arrow seen at ten polls adds ten, so only
                // being above zero means anything.
                if (obj.Active && obj.Name == archer.projectile)
                    arrowsSeen++;
            }
            return level.IsBattleOver();
        }, 60f);

        Assert.True(over, "the battle never ended");
        Assert.Equal(0, enemy.hp);
        Assert.True(arrowsSeen > 0, "no arrow was ever in flight");
        // The swordsman never reached the archer: every hit came from the air.
        Assert.Equal(shooter.maxHp, shooter.hp);
        Assert.Equal(BattleResult.Local, level.lastResult?.winner);
    }

    [Fact]
    public void A_battle_stepped_without_an_effect_pool_fails_loudly()
    {
        new SceneWorld().MakeCurrent();
        var level = new LevelService(new CrowdSimulator());
        level.Init();
        var prop = BattleKit.Melee();
        level.GetSoldierUnits().Add(new SoldierUnit(false, Vector3.One, prop, BattleKit.Asset(), true, 0, level));
        level.GetSoldierUnits().Add(new SoldierUnit(false, Vector3.One, prop, BattleKit.Asset(), false, 0, level) { soldierPos = new Vector3(0f, 0f, 9f) });
        level.BeginBattle(BattleType.PVE);
        try
        {
            // One SimulationStep is just enough frame time for one fixed step, so the exception
            // must come from the battle tick and not from BeginBattle.
            var error = Assert.Throws<InvalidOperationException>(() => level.Update(LevelService.SimulationStep));
            Assert.Contains("effect pool", error.Message);
        }
        finally
        {
            level.aiManager.simulator?.Dispose();
            new SceneWorld().MakeCurrent();
        }
    }
}

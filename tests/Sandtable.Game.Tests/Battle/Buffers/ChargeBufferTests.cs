/*
 * Tests the charge buffers that let a running rider trample enemies and carry a visual effect.
 * Most tests build a charge through HandDriven and call its Update directly, moving the rider and
 * switching its state by hand, so that distances and hits are exact. The last test lets the level
 * service drive the rider's own buffer in a running battle. Entering Run starts a charge and
 * leaving it ends one, which decides both who can be hit again and whether the effect is shown.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Buffers;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Battle.Projectiles;

namespace Sandtable.Game.Tests.Battle.Buffers;

public sealed class ChargeBufferTests : IDisposable
{
    private readonly FxKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    /// <summary>
    /// The numbers here fix the expected health below: attack 10 times 1.25 is 12.5, which lands as
    /// 12, so an enemy with 100 goes to 88 and then 76. The reach is the splash radius of 1.5.
    /// </summary>
    private static SoldierProp Rider(SoldierBuffer buffer = SoldierBuffer.None)
    {
        SoldierProp prop = BattleKit.Melee(hp: 500, attack: 10, range: 2);
        prop.splashRadius = 1.5f;
        prop.splashDamage = 1.25f; // tramples for 12
        prop.buffer = buffer;
        prop.findTargetType = SoldierFindTargetType.Farest;
        return prop;
    }

    /// <summary>A rider held still at x = 0 with a charge buffer driven by hand.</summary>
    private (SoldierUnit rider, IBuffer charge) HandDriven(SoldierBuffer kind)
    {
        // The rider is made with no buffer of its own, so the charge created below is the only one
        // acting on it. The size of 1.5 matters to the elite charge, which scales its effect by
        // it.
        SoldierUnit rider = m_kit.Add(Rider(), true, 0f);
        rider.maxSize = new Vector3(1.5f);
        IBuffer charge = SoldierBufferFactory.Create(kind, rider, m_kit.Service)!;
        charge.Init();
        return (rider, charge);
    }

    [Theory]
    [InlineData(SoldierBuffer.ChongFeng, typeof(ChongFengBuffer), "ChongFeng")]
    [InlineData(SoldierBuffer.JingYingChongFeng, typeof(JingYingChongFengBuffer), "JingYingChongFeng")]
    [InlineData(SoldierBuffer.None, null, null)]
    [InlineData((SoldierBuffer)9, null, null)]
    public void The_buffer_column_picks_the_charge_which_lets_the_rider_pass_through_soldiers(SoldierBuffer kind, Type? expected, string? name)
    {
        // The unit gets the kind through its own properties, so the layer checks below look at
        // what its construction set. The separate Create call serves to inspect the type and name;
        // None and the undefined value 9 both give null.
        SoldierUnit unit = m_kit.Add(Rider(kind), true, 0f);
        IBuffer? created = SoldierBufferFactory.Create(kind, unit, m_kit.Service);
        Assert.Equal(expected, created?.GetType());
        Assert.Equal(name, created?.bufferName);
        // Created with the unit: a charging rider avoids only obstacles and other charging riders.
        Assert.Equal(expected == null ? SoldierUnit.LayerAgent : 1024, unit.layer);
        // 1026 is 1024 + 2, so the mask contains the riders' own layer bit and one more.
        Assert.Equal(expected == null ? SoldierUnit.DefaultCollidesWith : 1026, unit.collidesWith);
    }

    [Fact]
    public void A_charge_tramples_each_enemy_within_reach_once_and_again_in_the_next_charge()
    {
        (SoldierUnit rider, IBuffer charge) = HandDriven(SoldierBuffer.ChongFeng);
        // With the rider at x = 0 and a reach of 1.5, the enemies at distances 1 and 1.4 are
        // inside and the one at 4 is outside. The friend at 0.5 is inside too, but must be spared.
        SoldierUnit near = m_kit.Add(BattleKit.Melee(hp: 100), false, 1f);
        SoldierUnit alsoNear = m_kit.Add(BattleKit.Melee(hp: 100), false, 0f, -1.4f);
        SoldierUnit far = m_kit.Add(BattleKit.Melee(hp: 100), false, 4f);
        SoldierUnit friend = m_kit.Add(BattleKit.Melee(hp: 100), true, 0.5f);
        m_kit.StartFrozen();

        rider.GotoState(AIState.Run);
        // Thirty updates with no time passing: if hits repeated per update, both near enemies
        // would be dead by now, yet each loses 12 just once.
        for (int i = 0; i < 30; i++)
            charge.Update(m_kit.Query, 0f);
        Assert.Equal(88, near.hp);
        Assert.Equal(88, alsoNear.hp);
        Assert.Equal(100, far.hp);
        Assert.Equal(100, friend.hp);

        // Riding on reaches the next one, trampled once too; those behind are not hit again.
        rider.soldierPos = new Vector3(3f, 0f, 0f);
        // From x = 3 the enemy at 4 is within reach. Going back to x = 1 then puts the rider right
        // on the near enemy, which still keeps its 88 because this is the same charge.
        charge.Update(m_kit.Query, 0f);
        rider.soldierPos = new Vector3(1f, 0f, 0f);
        charge.Update(m_kit.Query, 0f);
        Assert.Equal(88, far.hp);
        Assert.Equal(88, near.hp);

        // Leaving Run ends the charge and clears the record of who was hit, without doing damage
        // itself. The next Run hits the near enemy again, 88 to 76, while the far one is 3 away
        // and stays at 88.
        rider.GotoState(AIState.Attack);
        charge.Update(m_kit.Query, 0f);
        Assert.Equal(88, near.hp);
        rider.GotoState(AIState.Run);
        charge.Update(m_kit.Query, 0f);
        Assert.Equal(76, near.hp);
        Assert.Equal(88, far.hp);
    }

    [Fact]
    public void The_charge_effect_follows_the_rider_and_goes_the_moment_it_stops_running()
    {
        (SoldierUnit rider, IBuffer charge) = HandDriven(SoldierBuffer.ChongFeng);
        // At distance 10 this enemy is out of trampling reach, so only the effect is under test.
        m_kit.Add(BattleKit.Melee(hp: 100), false, 10f);
        m_kit.StartFrozen();

        rider.GotoState(AIState.Run);
        charge.Update(m_kit.Query, 0f);
        VFXObject effect = Assert.Single(m_kit.Live("ChongFeng"));
        rider.soldierPos = new Vector3(2f, 0f, 3f);
        rider.soldierRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        charge.Update(m_kit.Query, 0f);
        Assert.Equal(rider.soldierPos, effect.Position);
        Assert.Equal(rider.soldierRot, effect.Rotation);
        // The plain charge keeps the template's size.
        Assert.Equal(VFXDatabase.CreateDefault().Find("ChongFeng")!.template.Scale, effect.Scale);

        // One update after the state change is enough to remove the effect; it does not fade out
        // over later updates.
        rider.GotoState(AIState.Attack);
        charge.Update(m_kit.Query, 0f);
        Assert.Empty(m_kit.Live("ChongFeng"));
        Assert.False(effect.Active);
    }

    [Fact]
    public void The_elite_charge_shows_its_effect_at_the_riders_full_size()
    {
        (SoldierUnit rider, IBuffer charge) = HandDriven(SoldierBuffer.JingYingChongFeng);
        m_kit.Add(BattleKit.Melee(hp: 100), false, 10f);
        m_kit.StartFrozen();

        rider.GotoState(AIState.Run);
        charge.Update(m_kit.Query, 0f);

        // The expected scale is the rider's maxSize set in HandDriven, in place of the template's
        // own scale.
        Assert.Equal(new Vector3(1.5f), Assert.Single(m_kit.Live("JingYingChongFeng")).Scale);
    }

    // A running rider in a real battle shows its charge; winning or dying for good takes it away.
    [Theory]
    [InlineData("win")]
    [InlineData("death")]
    public void A_rider_that_wins_or_dies_drops_its_charge_effect(string ending)
    {
        SoldierUnit rider = m_kit.Add(Rider(SoldierBuffer.ChongFeng), true, 0f);
        // The enemy stands 30 away so that the rider is still running when checked: at speed 3 it
        // covers about 1.5 in the half second.
        m_kit.Add(BattleKit.Melee(hp: 1000), false, 30f);
        m_kit.Service.BeginBattle(BattleType.PVE);
        m_kit.Battle.Run(0.5f);
        Assert.Equal(AIState.Run, rider.currState);
        Assert.Single(m_kit.Live("ChongFeng"));

        if (ending == "win")
        {
            m_kit.Service.Win(true);
        }
        else
        {
            // Setting health to zero does not change the state by itself, so one simulation step
            // is run for the service to notice the death. Win needs no step, and the effect must
            // be gone as soon as it returns.
            rider.hp = 0;
            m_kit.Battle.Run(BattleKit.Step);
            Assert.Equal(AIState.Death, rider.currState);
        }

        Assert.Empty(m_kit.Live("ChongFeng"));
    }
}

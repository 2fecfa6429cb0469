/*
 * Checks the single unit: how battle modifiers change its numbers, how damage is taken, when a
 * melee hit lands, and how it dies, returns and celebrates. Tests of plain arithmetic use a loose
 * unit that belongs to no battle and call its methods directly. Tests of behaviour over time add
 * units to the kit, run steps and watch the state through a callback after each one. In those
 * callbacks the previous state is stored last, because the comparisons before it look for changes.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle;

public sealed class SoldierUnitTests : IDisposable
{
    private readonly BattleKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    // The three modifiers in battle-start order; halves round to the even neighbour.
    [Theory]
    [InlineData(true, SoldierType.JianShi, 5, 0.5f, 0f, 0f, 0f, 0f, 0f, 1f, 7, 1f)]          // 2.5 -> 2
    [InlineData(true, SoldierType.JianShi, 7, 0.5f, 0f, 0f, 0f, 0f, 0f, 1f, 11, 1f)]         // 3.5 -> 4
    [InlineData(true, SoldierType.QiBing, 10, 0.25f, 0f, 0f, 0.25f, 0f, 0f, 1f, 15, 1f)]     // cavalry armour adds to the hp bonus
    [InlineData(true, SoldierType.JianShi, 10, 0f, 0f, 0f, 0.25f, 0f, 0f, 1f, 10, 1f)]       // armour is for cavalry only
    [InlineData(true, SoldierType.JianShi, 10, 0f, 0.5f, 0.5f, 0f, 0.5f, 0.25f, 0.5f, 10, 0.625f)] // enemy-side values leave player hp alone
    [InlineData(false, SoldierType.JianShi, 1, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 1, 1f)]           // a curse never kills
    [InlineData(false, SoldierType.JianShi, 5, 0f, 0.5f, 0.5f, 0f, 0f, 0f, 1f, 3, 1.5f)]     // 5 - round(2.5)
    [InlineData(false, SoldierType.JianShi, 5, 0f, 0f, 0f, 0f, 0.5f, 0.25f, 1f, 7, 1f)]      // level strength: 5 + round(2.5)
    [InlineData(false, SoldierType.JianShi, 5, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 2, 1f)]         // fail help: round(2.5)
    [InlineData(false, SoldierType.JianShi, 7, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 4, 1f)]         // round(3.5)
    public void Battle_modifiers_round_halves_to_even(bool local, SoldierType type, int hp, float myHPAdd, float myAttackAdd,
        float enemyHPReduce, float qiBingHuJiaAdd, float levelHp, float levelAttack, float failHelp, int expectedHp, float expectedDamageAdd)
    {
        SoldierUnit unit = BattleKit.Loose(BattleKit.Melee(hp: hp, type: type), local);

        // The three calls must keep this order, since each works on the result of the one before.
        // The constants 0, 1 and 1 are the neutral values for run speed, attack interval and skill
        // cooldown.
        unit.ApplySpinBuff(myHPAdd, myAttackAdd, enemyHPReduce, 0f, 1f, qiBingHuJiaAdd, 1f);
        unit.AddLevelStrength(levelHp, levelAttack);
        unit.ApplyFailHelp(failHelp);

        Assert.Equal(expectedHp, unit.hp);
        // Maximum hp moves together with hp, so a unit enters the battle at full health whatever
        // the modifiers did.
        Assert.Equal(expectedHp, unit.maxHp);
        // damageAdd is a factor on the damage a unit receives. The player row with enemy-side
        // values gets (1 + 0.25) * 0.5 = 0.625; an enemy facing a 0.5 attack bonus gets 1.5.
        Assert.Equal(expectedDamageAdd, unit.damageAdd, 5);
    }

    [Fact]
    public void Speed_modifiers_change_only_the_players_units()
    {
        SoldierProp prop = BattleKit.Melee(interval: 2f);
        prop.skillCD = 10f;
        SoldierUnit mine = BattleKit.Loose(prop, true);
        SoldierUnit theirs = BattleKit.Loose(prop, false);

        mine.ApplySpinBuff(0f, 0f, 0f, 0.5f, 0.8f, 0f, 0.5f);
        theirs.ApplySpinBuff(0f, 0f, 0f, 0.5f, 0.8f, 0f, 0.5f);

        // Speed is a bonus, 3 * (1 + 0.5) = 4.5, while the other two are factors: 2 * 0.8 = 1.6
        // for the interval and 10 * 0.5 = 5 for the cooldown.
        Assert.Equal((4.5f, 1.6f, 5f), (mine.runSpeed, mine.attackInterval, mine.skillCD));
        Assert.Equal((3f, 2f, 10f), (theirs.runSpeed, theirs.attackInterval, theirs.skillCD));
    }

    [Theory]
    [InlineData(0f, 3, 97)]
    [InlineData(0.5f, 3, 96)]   // 4.5 -> 4
    [InlineData(0.5f, 5, 92)]   // 7.5 -> 8
    [InlineData(0f, 500, 0)]    // never below zero
    public void Damage_is_scaled_rounded_and_floored(float myAttackAdd, int damage, int expectedHp)
    {
        SoldierUnit enemy = BattleKit.Loose(BattleKit.Melee(hp: 100), false);
        // The player's attack bonus is applied on the receiving side, so it is the enemy that gets
        // it here. With 0.5, a hit of 3 becomes 4.5 and rounds to the even 4.
        enemy.ApplySpinBuff(0f, myAttackAdd, 0f, 0f, 1f, 0f, 1f);

        enemy.Damage(damage);

        Assert.Equal(expectedHp, enemy.hp);
    }

    [Fact]
    public void A_never_dead_unit_ignores_all_damage()
    {
        SoldierUnit unit = BattleKit.Loose(BattleKit.Melee(hp: 40), true);
        unit.neverDead = true;

        // The flag stops the damage itself, not just the death: hp stays at 40 instead of dropping
        // to some minimum.
        unit.Damage(1_000_000);

        Assert.Equal(40, unit.hp);
    }

    [Fact]
    public void A_melee_hit_lands_once_per_clip_at_the_trigger_fraction()
    {
        // Interval 2 s, 20-frame clip at 20 fps: one-second clips, hit at 60 %.
        SoldierUnit attacker = m_kit.Add(BattleKit.Melee(attack: 10, interval: 2f, trigger: 0.6f), true, 0f);
        SoldierUnit dummy = m_kit.Add(BattleKit.Melee(hp: 10_000, attack: 0), false, 1f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        int attacks = 0, hits = 0;
        float clipTime = 0f;
        AIState last = AIState.Idle;
        int lastHp = dummy.hp;
        m_kit.Run(6f, () =>
        {
            if (attacker.currState == AIState.Attack)
            {
                if (last != AIState.Attack)
                {
                    attacks++;
                    // The clock restarts on the step that enters Attack, and that same step is
                    // added just below, so clipTime includes the step that has just been run.
                    clipTime = 0f;
                }
                clipTime += BattleKit.Step;
            }
            if (dummy.hp != lastHp)
            {
                hits++;
                // Each drop must be one hit of 10; two hits landing in the same step would show as
                // 20.
                Assert.Equal(lastHp - 10, dummy.hp);
                // This step crossed 60 % of the clip; the one before had not.
                Assert.InRange(clipTime, 0.6f - 0.001f, 0.6f + BattleKit.Step + 0.001f);
                lastHp = dummy.hp;
            }
            if (last == AIState.Attack && attacker.currState != AIState.Attack)
            {
                // Standing inside 0.75 of its range, the unit has its goal on itself and idles.
                Assert.Equal(AIState.Idle, attacker.currState);
                Assert.True(attacker.goalDistance < 1e-3f);
            }
            last = attacker.currState;
        });

        // With an interval of 2 seconds, attacks begin at about 0, 2 and 4, which makes three in
        // six seconds. Equal counts then mean one hit for each clip.
        Assert.Equal(3, attacks);
        Assert.Equal(attacks, hits);
    }

    [Fact]
    public void A_shorter_attack_interval_does_not_speed_up_the_clip()
    {
        // A one-second interval fixes the clip at 20 / 0.9 fps; the attack-speed bonus shrinks the interval only.
        SoldierUnit attacker = m_kit.Add(BattleKit.Melee(attack: 1, interval: 1f), true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 10_000, attack: 0), false, 1f);
        m_kit.Service.BeginBattle(BattleType.PVE, 0f, 0f, 0f, 0f, 0f, 0f, 0.2f, 0f, 1f, 1f);
        // The factor 0.2 turns the one-second interval into 0.2 seconds, well below the length of
        // the clip.
        Assert.Equal(0.2f, attacker.attackInterval, 5);

        var starts = new List<int>();
        int step = 0;
        AIState last = AIState.Idle;
        m_kit.Run(5f, () =>
        {
            step++;
            if (attacker.currState == AIState.Attack && last != AIState.Attack)
                starts.Add(step);
            last = attacker.currState;
        });

        Assert.True(starts.Count >= 4);
        // Twenty frames at 20 / 0.9 fps last 0.9 seconds. The interval of 0.2 has long run out by
        // then, so the clip alone keeps two starts at least 0.9 seconds apart.
        for (int i = 1; i < starts.Count; i++)
            Assert.True((starts[i] - starts[i - 1]) * BattleKit.Step >= 0.9f - 1e-4f, $"attacks {i - 1} and {i} only {starts[i] - starts[i - 1]} steps apart");
    }

    [Fact]
    public void A_reliving_unit_shrinks_away_then_returns_to_its_spawn_with_row_hp_and_bounces_in()
    {
        SoldierUnit hero = m_kit.Add(BattleKit.Melee(hp: 50, attack: 0), true, 0f);
        hero.neverDead = true;
        SoldierUnit enemy = m_kit.Add(BattleKit.Melee(hp: 30, attack: 0, range: 1), false, 8f);
        // This flag makes the enemy come back after death, so killing the only enemy is not the
        // end of it.
        enemy.autoRelive = true;
        m_kit.Service.BeginBattle(BattleType.Show);
        m_kit.Run(0.5f);
        Assert.NotEqual(enemy.oriSoliderPos, enemy.soldierPos);

        m_kit.Service.Damage(enemy.index, 1000);
        m_kit.Run(0.2f);
        Assert.Equal(AIState.Death, enemy.currState);
        // The shrinking is over within 0.2 seconds, and the unit is still in Death while it waits
        // to return.
        Assert.Equal(Vector3.Zero, enemy.soldierScale);

        float maxScale = 0f;
        // The largest scale is sampled on each step, because the overshoot has passed by the time
        // the run ends.
        m_kit.Run(1.2f, () => maxScale = MathF.Max(maxScale, enemy.soldierScale.X));

        Assert.NotEqual(AIState.Death, enemy.currState);
        Assert.Equal(30, enemy.hp);
        Assert.True(maxScale > 1f, "the bounce overshoots");
        // The bounce must end on exactly full size; a remainder from the easing would fail this
        // equality.
        Assert.Equal(Vector3.One, enemy.soldierScale);
        Assert.Empty(m_kit.Results);
    }

    [Fact]
    public void A_unit_shut_down_while_dead_does_not_relive()
    {
        m_kit.Add(BattleKit.Melee(), true, 0f).neverDead = true;
        SoldierUnit enemy = m_kit.Add(BattleKit.Melee(attack: 0), false, 8f);
        enemy.autoRelive = true;
        m_kit.Service.BeginBattle(BattleType.Show);
        m_kit.Service.Damage(enemy.index, 1000);
        m_kit.Run(0.1f);
        Assert.Equal(AIState.Death, enemy.currState);

        // Shutting the unit down has to cancel the pending return. The two seconds that follow are
        // longer than the 1.4 in which the test above sees a unit come back completely.
        enemy.Shutdown();
        m_kit.Run(2f);

        Assert.Equal(AIState.Death, enemy.currState);
        Assert.Equal(0, enemy.hp);
    }

    [Fact]
    public void The_birth_bounce_waits_its_delay_then_overshoots_and_settles()
    {
        SoldierUnit unit = m_kit.Add(BattleKit.Melee(), true, 0f);
        // maxSize is the scale the bounce settles on, so overshooting means going above 2 here,
        // not above 1.
        unit.maxSize = new Vector3(2f, 2f, 2f);

        unit.BounceBornAnim(0.5f);
        // No battle has begun: the birth animation runs on the kit's steps alone. At 0.4 the delay
        // of 0.5 has not passed, so the unit is still invisible at zero scale.
        m_kit.Run(0.4f);
        Assert.Equal(Vector3.Zero, unit.soldierScale);

        float peak = 0f;
        // This brings the total to one second, leaving about half a second after the delay for the
        // whole bounce.
        m_kit.Run(0.6f, () => peak = MathF.Max(peak, unit.soldierScale.X));
        Assert.True(peak > 2f);
        Assert.Equal(new Vector3(2f, 2f, 2f), unit.soldierScale);
    }

    [Fact]
    public void When_the_battle_is_over_the_living_win_and_the_dead_stay_dead()
    {
        SoldierUnit winner = m_kit.Add(BattleKit.Melee(attack: 500), true, 0f);
        SoldierUnit loser = m_kit.Add(BattleKit.Melee(attack: 0), false, 1.5f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        m_kit.Run(3f);

        Assert.Equal(AIState.Win, winner.currState);
        Assert.Equal(AIState.Death, loser.currState);
        // A changed value half a second later shows that the animation goes on playing while the
        // state stays Win.
        float before = winner.animV;
        m_kit.Run(0.5f);
        Assert.Equal(AIState.Win, winner.currState);
        Assert.NotEqual(before, winner.animV);
        Assert.InRange(winner.animV, 0.6f, 1f);
    }

    [Fact]
    public void Position_keeps_the_shadow_on_the_ground_below_it()
    {
        SoldierUnit unit = BattleKit.Loose(BattleKit.Melee(), true);

        // Setting the position also moves the shadow: X and Z are copied, while the height is
        // fixed at 0.01 however high the unit stands.
        unit.soldierPos = new Vector3(3f, 2f, -4f);

        Assert.Equal(new Vector3(3f, 0.01f, -4f), unit.decalShadowPos);
    }

    [Fact]
    public void The_draw_key_names_type_skin_side_and_ghost()
    {
        SoldierProp prop = BattleKit.Melee(type: SoldierType.GongBing);
        prop.skin = 2;

        // The last two fields are flags, first the side, with 1 for the player's, then the ghost.
        // The second key therefore ends in 0/1: an enemy that is a ghost.
        Assert.Equal("GongBing/2/1/0", BattleKit.Loose(prop, true).drawUnitKey);
        Assert.Equal("GongBing/2/0/1", new SoldierUnit(true, Vector3.One, prop, BattleKit.Asset(), false, 0).drawUnitKey);
    }

    [Fact]
    public void Facing_turns_towards_the_target()
    {
        Quaternion q = SoldierUnit.LookRotation(new Vector3(1f, 0f, 0f), Quaternion.Identity);

        // A unit faces along its own +Z, so the rotation must carry that axis onto the requested
        // direction.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);

        Assert.Equal(1f, forward.X, 4);
        Assert.Equal(0f, forward.Z, 4);
        // A zero vector has no direction to turn to, so the identity rotation passed in must come
        // back instead of invalid numbers.
        Assert.Equal(Quaternion.Identity, SoldierUnit.LookRotation(Vector3.Zero, Quaternion.Identity));
    }
}

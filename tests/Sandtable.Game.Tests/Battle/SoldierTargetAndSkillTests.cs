/*
 * Checks which enemy a unit picks, how long it holds on to it, and how a skill finds its place
 * between normal attacks. The units act on their own inside a running battle, so the tests set up
 * a prop, begin the battle, step it and read the target or state afterwards. Where only targeting
 * matters, attack is 0, so nobody dies except through direct calls to Damage.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle;

public sealed class SoldierTargetAndSkillTests : IDisposable
{
    private readonly BattleKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    // An enemy at 4 and one at 12: a farthest-seeker takes the far one only when it is in range or it charges.
    [Theory]
    [InlineData(SoldierBuffer.None, 15, 2)]
    [InlineData(SoldierBuffer.None, 6, 1)]
    [InlineData(SoldierBuffer.ChongFeng, 6, 2)]
    [InlineData(SoldierBuffer.JingYingChongFeng, 2, 2)]
    public void A_farthest_seeker_falls_back_to_the_nearest_unless_it_charges(SoldierBuffer buffer, int range, int expectedTarget)
    {
        SoldierProp prop = BattleKit.Melee(attack: 0, range: range);
        prop.findTargetType = SoldierFindTargetType.Farest;
        prop.buffer = buffer;
        SoldierUnit seeker = m_kit.Add(prop, true, 0f);
        m_kit.Add(BattleKit.Melee(attack: 0), false, 4f);
        m_kit.Add(BattleKit.Melee(attack: 0), false, 12f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        m_kit.Service.Update(BattleKit.Step);

        // The seeker is unit 0, the enemy at 4 is unit 1 and the one at 12 is unit 2. Range 15
        // covers the far one, range 6 does not and gives unit 1, while a charging unit takes unit
        // 2 even with range 2.
        Assert.Same(m_kit.Service.GetSoliderUnit(expectedTarget), seeker.target);
    }

    [Fact]
    public void A_target_is_kept_while_it_lives_whoever_comes_closer_then_replaced()
    {
        SoldierUnit seeker = m_kit.Add(BattleKit.Melee(attack: 0), true, 0f);
        SoldierUnit first = m_kit.Add(BattleKit.Melee(attack: 0), false, 6f);
        SoldierUnit second = m_kit.Add(BattleKit.Melee(attack: 0), false, -9f);
        m_kit.Service.BeginBattle(BattleType.PVE);
        m_kit.Service.Update(BattleKit.Step);
        Assert.Same(first, seeker.target);

        // Puts the second enemy half a unit from the seeker, far closer than the current target,
        // to tempt it into switching.
        second.soldierPos = new Vector3(-0.5f, 0f, 0f);
        m_kit.Run(0.2f);
        Assert.Same(first, seeker.target);

        m_kit.Service.Damage(first.index, 1000);
        // One step after the death is enough: the unit must not spend a step without a target.
        m_kit.Service.Update(BattleKit.Step);
        Assert.Same(second, seeker.target);
    }

    [Fact]
    public void A_skill_waits_for_the_attack_clip_and_then_delays_the_next_attack()
    {
        // Lightning: one cast strikes every enemy around, a normal hit only the target.
        SoldierProp prop = BattleKit.Melee(attack: 10, range: 3, interval: 2.5f, trigger: 0.5f);
        prop.skill = SoldierSkill.ShanDian;
        prop.skillCD = 3f;
        // A cast deals 10 * 3 = 30, unlike the normal hit of 10, so the two can be told apart in
        // the hp lost.
        prop.splashDamage = 3f;
        SoldierUnit caster = m_kit.Add(prop, true, 0f);
        SoldierUnit near = m_kit.Add(BattleKit.Melee(hp: 10_000, attack: 0), false, 1f);
        SoldierUnit other = m_kit.Add(BattleKit.Melee(hp: 10_000, attack: 0), false, 0f, 1.5f);
        m_kit.Service.BeginBattle(BattleType.PVE);

        var starts = new List<(AIState State, float Time)>();
        float time = 0f;
        AIState last = AIState.Idle;
        m_kit.Run(7f, () =>
        {
            time += BattleKit.Step;
            // The pattern reads as "is (Attack or Skill)", so the change of state is required for
            // both. Without that test a state would be recorded again on each step it lasts.
            if (caster.currState != last && caster.currState is AIState.Attack or AIState.Skill)
                starts.Add((caster.currState, time));
            // Updated on each step, idle ones included, so that two attacks with a pause between
            // them count as two starts.
            last = caster.currState;
        });

        // Attacks at 0 and 2.5 (one-second clips); the skill, ready at 3, waits for the clip to end at 3.5
        // and pushes the next attack to 2.5 + 0.2 seconds after its own start.
        Assert.Equal([AIState.Attack, AIState.Attack, AIState.Skill, AIState.Attack], starts.Select(s => s.State));
        Assert.InRange(starts[2].Time, 3.5f, 3.5f + 4 * BattleKit.Step);
        Assert.InRange(starts[3].Time - starts[2].Time, 2.7f - 2 * BattleKit.Step, 2.7f + 2 * BattleKit.Step);
        // The other enemy is never the target, so its loss of exactly 30 means one cast and no
        // normal hits in the seven seconds.
        Assert.Equal(10_000 - 30, other.hp);
        Assert.True(near.hp < other.hp, "the target also takes the normal hits");
    }
}

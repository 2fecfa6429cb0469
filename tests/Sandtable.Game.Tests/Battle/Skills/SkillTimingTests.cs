using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;
using Sandtable.Game.Tests.Battle.Projectiles;

namespace Sandtable.Game.Tests.Battle.Skills;

/// <summary>When a unit casts: a ready skill beats a ready attack, and a cast pushes the next attack back.</summary>
public sealed class SkillTimingTests : IDisposable
{
    private readonly FxKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private SoldierUnit Duel(float skillCD, float interval, float splashDamage = 1f)
    {
        SoldierProp prop = BattleKit.Melee(hp: 1_000_000, attack: 1, range: 2, interval: interval);
        prop.skill = SoldierSkill.LeiTingZhengJi;
        prop.skillCD = skillCD;
        prop.splashRadius = 3f;
        prop.splashDamage = splashDamage;
        SoldierUnit caster = m_kit.Add(prop, true, 0f);
        m_kit.Add(BattleKit.Melee(hp: 1_000_000), false, 1f);
        m_kit.Service.BeginBattle(BattleType.PVE);
        // The enemy stands still so only the caster acts.
        m_kit.Service.GetSoldierUnits()[1].battle = false;
        return caster;
    }

    /// <summary>The steps at which the caster entered Attack and Skill.</summary>
    private (List<int> attacks, List<int> skills) Record(SoldierUnit caster, float seconds)
    {
        var attacks = new List<int>();
        var skills = new List<int>();
        AIState last = caster.currState;
        int step = 0;
        m_kit.Battle.Run(seconds, () =>
        {
            step++;
            if (caster.currState != last)
            {
                if (caster.currState == AIState.Attack)
                    attacks.Add(step);
                else if (caster.currState == AIState.Skill)
                    skills.Add(step);
                last = caster.currState;
            }
        });
        return (attacks, skills);
    }

    [Fact]
    public void A_ready_skill_wins_over_a_ready_attack()
    {
        // Both are ready on the first step. The thunder strike deals 5, a melee hit 1.
        SoldierUnit caster = Duel(skillCD: 0f, interval: 0.5f, splashDamage: 5f);
        SoldierUnit enemy = m_kit.Service.GetSoldierUnits()[1];

        m_kit.Battle.Run(BattleKit.Step);
        Assert.Equal(1_000_000 - 5, enemy.hp);

        // A skill that is always ready keeps the unit from ever swinging.
        m_kit.Battle.Run(2f);
        int lost = 1_000_000 - enemy.hp;
        Assert.True(lost > 5 && lost % 5 == 0, $"lost {lost}");
    }

    [Fact]
    public void A_cast_delays_the_next_attack_by_the_interval_plus_a_fifth_of_a_second()
    {
        SoldierUnit caster = Duel(skillCD: 2f, interval: 1f);

        (List<int> attacks, List<int> skills) = Record(caster, 5f);

        int cast = skills[0];
        Assert.Equal(2f, cast * BattleKit.Step, 1);
        int next = attacks.Find(a => a > cast);
        float gap = (next - cast) * BattleKit.Step;
        Assert.InRange(gap, 1.2f - 1e-3f, 1.2f + BattleKit.Step + 1e-3f);
        // Before the cast, attacks came once a second.
        Assert.InRange((attacks[1] - attacks[0]) * BattleKit.Step, 1f - 1e-3f, 1f + BattleKit.Step + 1e-3f);
    }
}

/*
 * Strikes enemies around the caster in one instant, with no projectile. Cast has the shared
 * TargetQuery collect enemies within splashRadius of the caster, then damages the leading entries
 * of resultIndices through the level service.
 */
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Thunder strike: damages up to twelve enemies around the caster, in the query's order.</summary>
internal sealed class LeiTingZhengJiSkill(SoldierUnit soldierUnit, ILevelService? levelService)
    : SoldierSkillBase(soldierUnit, levelService, "LeiTingZhengJi")
{
    private const int m_maxDamageNum = 12;

    private readonly int m_damge = Projectile.SplashDamage(soldierUnit.prop);

    public static int maxDamageNum => m_maxDamageNum;

    public override void Cast(TargetQuery findQuery, float disToTarget)
    {
        if (m_levelService != null)
        {
            findQuery.Radius(!m_soldierUnit.local, m_soldierUnit.soldierPos, m_soldierUnit.prop.splashRadius);
            List<int> hits = findQuery.resultIndices;
            // With 20 hits the first 12 are damaged; with 5, all 5.
            int count = Math.Min(hits.Count, m_maxDamageNum);
            for (int i = 0; i < count; i++)
                m_levelService.Damage(hits[i], m_damge);
        }
        // Plays even when nothing was hit.
        Pool?.Play(skillName, m_soldierUnit.soldierPos, 1f, 0f);
    }
}

/*
 * Hits the nearest enemies at once and shows a bolt on each. KNearest fills the query's
 * resultIndices, whose entries serve both to deal damage and to look up the unit for the effect
 * position.
 */
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Lightning: strikes the six nearest enemies, however far they are.</summary>
internal sealed class ShanDianSkill(SoldierUnit soldierUnit, ILevelService? levelService)
    : SoldierSkillBase(soldierUnit, levelService, "ShanDian")
{
    public const int damageNum = 6;

    private readonly int m_damge = Projectile.SplashDamage(soldierUnit.prop);

    public override void Cast(TargetQuery findQuery, float disToTarget)
    {
        if (m_levelService == null)
            return;
        findQuery.KNearest(!m_soldierUnit.local, m_soldierUnit.soldierPos, damageNum);
        List<int> hits = findQuery.resultIndices;
        // The loop follows the result count, since fewer than damageNum enemies may be left.
        for (int i = 0; i < hits.Count; i++)
        {
            int index = hits[i];
            m_levelService.Damage(index, m_damge);
            SoldierUnit? unit = m_levelService.GetSoliderUnit(index);
            if (unit != null)
                Pool?.Play(skillName, unit.soldierPos, 1f, 0f);
        }
    }
}

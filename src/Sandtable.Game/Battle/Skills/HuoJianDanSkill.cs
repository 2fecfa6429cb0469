/*
 * Cast only launches: it picks targets with the query it is given, then fires a pooled
 * ProjectileYunShi at each. Damage comes later, when each rocket lands and runs its own area
 * query, so overlapping splashes can hit one unit repeatedly.
 */
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Fire rockets: one rocket onto each of the three nearest enemies, each with its own splash.</summary>
internal sealed class HuoJianDanSkill(SoldierUnit soldierUnit, ILevelService? levelService)
    : SoldierSkillBase(soldierUnit, levelService, "RedHuoJianBing")
{
    public const int skillNum = 3;

    /// <summary>
    /// Computed once at construction, so later casts reuse it; 1.5 splash times 25 attack gives 37.
    /// </summary>
    private readonly int m_damage = Projectile.SplashDamage(soldierUnit.prop);

    public override void Cast(TargetQuery findQuery, float disToTarget)
    {
        VFXObjectPool? pool = Pool;
        if (m_levelService == null || pool == null)
            return;
        findQuery.KNearest(!m_soldierUnit.local, m_soldierUnit.soldierPos, skillNum);
        List<int> hits = findQuery.resultIndices;
        for (int i = 0; i < hits.Count; i++)
        {
            SoldierUnit? unit = m_levelService.GetSoliderUnit(hits[i]);
            if (unit == null)
                continue;
            VFXObject? go = pool.Create(skillName);
            if (go == null)
                return;
            ProjectileYunShi? rocket = go.GetProjectile<ProjectileYunShi>();
            if (rocket == null)
            {
                // Without a rocket nothing would ever land and release this object.
                pool.Release(go);
                return;
            }
            // The landing splash needs this service; left null, it damages nobody.
            rocket.levelService = m_levelService;
            rocket.Fire(m_soldierUnit, unit, m_soldierUnit.prop.splashRadius, m_damage);
        }
    }
}

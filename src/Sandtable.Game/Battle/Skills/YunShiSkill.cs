/*
 * Launches a pooled meteor at the caster's current target. Cast gives up quietly without a target,
 * a pool or a pooled object, and otherwise hands the meteor its damage and splash radius.
 */
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Meteor: one meteor falls where the caster's target stands now and splashes there.</summary>
internal sealed class YunShiSkill(SoldierUnit soldierUnit, ILevelService? levelService)
    : SoldierSkillBase(soldierUnit, levelService, "YunShi")
{
    private readonly int m_damage = Projectile.SplashDamage(soldierUnit.prop);

    public override void Cast(TargetQuery findQuery, float disToTarget)
    {
        SoldierUnit? target = m_soldierUnit.target;
        VFXObjectPool? pool = Pool;
        if (target == null || pool == null)
            return;
        VFXObject? go = pool.Create(skillName);
        if (go == null)
            return;
        ProjectileYunShi? meteor = go.GetProjectile<ProjectileYunShi>();
        if (meteor == null)
        {
            // The object was already taken from the pool, so it must go back before leaving.
            pool.Release(go);
            return;
        }
        // Set before Fire so the meteor has its level service from launch.
        meteor.levelService = m_levelService;
        meteor.Fire(m_soldierUnit, target, m_soldierUnit.prop.splashRadius, m_damage);
    }
}

/*
 * Fires three projectiles from the caster to fixed end points at attackRange. Cast takes the flat
 * line to the target as the middle blade and turns it by the two static quaternions for the outer
 * ones.
 */
using System.Numerics;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Fan of light swords: three piercing blades to full range, straight at the target and half the fan to each side.</summary>
internal sealed class ShanXingGuangJianSkill(SoldierUnit soldierUnit, ILevelService? levelService)
    : SoldierSkillBase(soldierUnit, levelService, "ShanXingGuangJian")
{
    /// <summary>Full opening of the fan in degrees.</summary>
    public const float skillDeg = 25f;

    /// <summary>
    /// Half of 25 degrees is 12.5, converted to radians; s_right is the same turn with the opposite
    /// sign.
    /// </summary>
    private static readonly Quaternion s_left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, skillDeg * 0.5f * MathF.PI / 180f);
    private static readonly Quaternion s_right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -skillDeg * 0.5f * MathF.PI / 180f);

    public override void Cast(TargetQuery findQuery, float disToTarget)
    {
        SoldierUnit? target = m_soldierUnit.target;
        var pool = Pool;
        if (target == null || pool == null)
            return;
        Vector3 origin = m_soldierUnit.soldierPos;
        Vector3 direction = target.soldierPos - origin;
        float length = direction.Length();
        // A caster standing on its target has no direction to normalise, so its own facing is used
        // instead.
        direction = length > 1e-6f ? direction / length : Vector3.Transform(Vector3.UnitZ, m_soldierUnit.soldierRot);
        float range = m_soldierUnit.prop.attackRange;
        pool.FireProjectile(skillName, m_soldierUnit, null, origin + direction * range, m_levelService);
        // At range 10 an outer blade over level ground ends about 9.76 ahead and 2.16 aside.
        pool.FireProjectile(skillName, m_soldierUnit, null, origin + Vector3.Transform(direction, s_left) * range, m_levelService);
        pool.FireProjectile(skillName, m_soldierUnit, null, origin + Vector3.Transform(direction, s_right) * range, m_levelService);
    }
}

/*
 * Turns a SoldierSkill value into a new skill object bound to its caster and level service.
 */
using Sandtable.Game.Config;

namespace Sandtable.Game.Battle.Skills;

/// <summary>Makes the skill object a row's <c>skill</c> column names; none for any other value.</summary>
internal static class SoldierSkillFactory
{
    /// <summary>
    /// A new skill needs its own arm here, or it falls through to null and the caller gets no skill
    /// object.
    /// </summary>
    public static ISkill? Create(SoldierSkill skill, SoldierUnit soliderUnit, ILevelService? levelService) => skill switch
    {
        SoldierSkill.YunShi => new YunShiSkill(soliderUnit, levelService),
        SoldierSkill.ShanDian => new ShanDianSkill(soliderUnit, levelService),
        SoldierSkill.ShanXingGuangJian => new ShanXingGuangJianSkill(soliderUnit, levelService),
        SoldierSkill.LeiTingZhengJi => new LeiTingZhengJiSkill(soliderUnit, levelService),
        SoldierSkill.HuoJianDan => new HuoJianDanSkill(soliderUnit, levelService),
        _ => null,
    };
}

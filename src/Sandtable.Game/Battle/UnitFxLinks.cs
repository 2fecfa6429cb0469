using System.Numerics;
using Sandtable.Game.Battle.Buffers;
using Sandtable.Game.Battle.Skills;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Battle;

/// <summary>What a unit's skill object does for it.</summary>
internal interface IUnitSkill
{
    void Init();

    void Cast(TargetQuery findQuery, float disToTarget);
}

/// <summary>What a unit's buffer object does for it.</summary>
internal interface IUnitBuffer
{
    void Init();

    void Update(TargetQuery findQuery, float disToTarget);

    void Shutdown();
}

/// <summary>Where units reach skills, buffers and missiles, which live in their own folders.</summary>
internal static class UnitFxLinks
{
    public static IUnitSkill? CreateSkill(SoldierSkill skill, SoldierUnit unit, ILevelService? levelService) =>
        SoldierSkillFactory.Create(skill, unit, levelService);

    public static IUnitBuffer? CreateBuffer(SoldierBuffer buffer, SoldierUnit unit, ILevelService? levelService) =>
        SoldierBufferFactory.Create(buffer, unit, levelService);

    public static void FireProjectile(string name, SoldierUnit fireUnit, SoldierUnit? targetUnit, Vector3 endPos, ILevelService? levelService) =>
        Effects(levelService)?.FireProjectile(name, fireUnit, targetUnit, endPos, levelService);

    /// <summary>The effect pool of the battle's scene: the level service's own, else the current scene's.</summary>
    public static VFXObjectPool? Effects(ILevelService? levelService) =>
        levelService is LevelService level ? level.effects : VFXObjectPool.instance;
}

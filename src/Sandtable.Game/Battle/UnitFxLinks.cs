using System.Numerics;
using Sandtable.Game.Config;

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

/// <summary>
/// Where units reach skills, buffers and missiles, which live in their own folders. Until those
/// are wired in, units have no skill or buffer and fire nothing.
/// </summary>
internal static class UnitFxLinks
{
    public static IUnitSkill? CreateSkill(SoldierSkill skill, SoldierUnit unit, ILevelService? levelService) => null;

    public static IUnitBuffer? CreateBuffer(SoldierBuffer buffer, SoldierUnit unit, ILevelService? levelService) => null;

    public static void FireProjectile(string name, SoldierUnit fireUnit, SoldierUnit? targetUnit, Vector3 endPos, ILevelService? levelService)
    {
    }
}

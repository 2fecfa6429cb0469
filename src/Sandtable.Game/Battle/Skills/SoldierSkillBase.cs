using Sandtable.Game.Render;

namespace Sandtable.Game.Battle.Skills;

/// <summary>What every skill keeps: its caster, the level service and its effect's name. No state between casts.</summary>
internal abstract class SoldierSkillBase : ISkill
{
    protected readonly SoldierUnit m_soldierUnit;
    protected readonly ILevelService? m_levelService;

    protected SoldierSkillBase(SoldierUnit soldierUnit, ILevelService? levelService, string skillName)
    {
        m_soldierUnit = soldierUnit ?? throw new ArgumentNullException(nameof(soldierUnit));
        m_levelService = levelService;
        this.skillName = skillName;
    }

    public string skillName { get; }

    public void Init()
    {
    }

    public abstract void Cast(TargetQuery findQuery, float disToTarget);

    protected VFXObjectPool? Pool => UnitFxLinks.Effects(m_levelService);
}

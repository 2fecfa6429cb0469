namespace Sandtable.Game.Battle.Skills;

/// <summary>A unit's special attack, cast by the unit at the hit moment of its skill clip.</summary>
internal interface ISkill : IUnitSkill
{
    /// <summary>Name of the effect the skill plays or fires.</summary>
    string skillName { get; }
}

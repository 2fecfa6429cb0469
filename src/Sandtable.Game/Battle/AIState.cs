namespace Sandtable.Game.Battle;

/// <summary>What a soldier unit is doing right now.</summary>
public enum AIState
{
    Idle = 0,
    Run = 1,
    Attack = 2,
    Skill = 3,
    Death = 4,
    Win = 5,
}

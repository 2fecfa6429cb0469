namespace Sandtable.Game.Battle;

// What the battle view hears of a running battle.
public sealed partial class LevelService
{
    /// <summary>A unit has died (the flag is its side: true for the player's); the kill markers show here.</summary>
    public event Action<SoldierUnit, bool>? unitKilled;
}

using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>One soldier of a replay as it stood when the battle started: its table row, side, place, facing and flags.</summary>
public sealed class ReplayUnit
{
    public SoldierType type { get; set; }
    public int level { get; set; }
    public bool local { get; set; }

    /// <summary>Position, the offset inside its group, facing (a quaternion) and full size.</summary>
    public float[] pos { get; set; } = [0f, 0f, 0f];
    public float[] localPos { get; set; } = [0f, 0f, 0f];
    public float[] rot { get; set; } = [0f, 0f, 0f, 1f];
    public float[] size { get; set; } = [1f, 1f, 1f];

    public bool ghost { get; set; }
    public bool neverDead { get; set; }
    public bool autoRelive { get; set; }
    public int killCoin { get; set; }
}

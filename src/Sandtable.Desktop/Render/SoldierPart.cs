namespace Sandtable.Desktop.Render;

/// <summary>Which moving part a vertex belongs to; the soldier shader poses each kind its own way.</summary>
internal enum SoldierPart
{
    Body = 0,
    LeftLeg = 1,
    RightLeg = 2,
    RightArm = 3,
    LeftArm = 4,
    Head = 5,
    HorseLegsA = 6,
    HorseLegsB = 7,
    SiegeArm = 8,
    Cape = 9,
    Fixed = 10,

    /// <summary>The team-coloured base the figure stands on: it stays on the ground whatever the figure does.</summary>
    Base = 11,
}

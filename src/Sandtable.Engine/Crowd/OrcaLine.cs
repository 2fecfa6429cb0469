using System.Numerics;

namespace Sandtable.Engine.Crowd;

/// <summary>A directed line in velocity space; permitted velocities lie on its left.</summary>
internal struct OrcaLine
{
    public Vector2 Point;
    public Vector2 Direction;
}

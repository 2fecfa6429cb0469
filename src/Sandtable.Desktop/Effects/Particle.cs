using System.Numerics;
using Raylib_cs;

namespace Sandtable.Desktop.Effects;

/// <summary>One live particle: a camera-facing soft dot that moves, grows and fades between two colours.</summary>
internal struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float life;
    public float size;
    public float endSize;
    public Color start;
    public Color end;
    public float gravity;
    public float drag;
    public bool additive;
}

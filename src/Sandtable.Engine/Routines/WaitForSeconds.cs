namespace Sandtable.Engine.Routines;

/// <summary>
/// Yielded from a routine: resume once this much game time has passed. Game time stands still
/// at a time scale of 0. The instance holds no progress, so a cached one may be yielded again.
/// </summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

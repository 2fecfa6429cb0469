namespace Sandtable.Engine.Routines;

/// <summary>Yielded from a routine: resume once this much real (unscaled) time has passed.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

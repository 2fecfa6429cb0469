using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>Plays the sound an effect's table entry gives it as it appears.</summary>
internal static class EffectSounds
{
    public static void Play(VFXObject effect, System.Numerics.Vector3 at)
    {
        if (effect.sound is not { } sound)
            return;
        // A little pitch spread keeps a volley of the same sound from ringing like one machine.
        SFXManager.PlaySound(sound.Use, new SFXManager.PlayData(sound.Clip)
        {
            Position = at, PitchMin = sound.Pitch * 0.92f, PitchMax = sound.Pitch * 1.08f, Volume = sound.Volume,
        });
    }
}

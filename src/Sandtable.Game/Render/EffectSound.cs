namespace Sandtable.Game.Render;

/// <summary>The sound an effect makes as it appears: the clip, the pool it plays on, its pitch and volume.</summary>
public readonly record struct EffectSound(string Clip, SFXManager.Use Use, float Pitch = 1f, float Volume = 1f);

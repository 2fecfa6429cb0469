/*
 * Looks up the name of an effect in one switch to get a clip, a sound pool, a base pitch and a
 * volume, and has SFXManager play the result at the effect's position. Nothing is kept between
 * calls, so each one stands alone.
 */
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Effects;

/// <summary>The sound an effect makes when it appears: launches on the player pool, impacts on the enemies', big blasts on the world's.</summary>
internal static class EffectSounds
{
    /// <summary>
    /// Names are matched exactly, case included. Effects may share a clip and be told apart by
    /// pitch and volume: Explosion has pitch 1.5 for StoneBoom but 1 for YunShiBoom.
    /// </summary>
    public static void Play(string effect, System.Numerics.Vector3 at)
    {
        (string? clip, SFXManager.Use use, float pitch, float volume) = effect switch
        {
            "ProjectileGong" => (SoundNames.BowRelease, SFXManager.Use.Player, 1f, 0.5f),
            "ProjectileNu" => (SoundNames.Bolt, SFXManager.Use.Player, 1f, 0.6f),
            "ProjectileNuChe" => (SoundNames.Bolt, SFXManager.Use.Player, 0.7f, 0.8f),
            "ProjectileTouShiChe" => (SoundNames.CatapultThud, SFXManager.Use.Player, 1f, 0.8f),
            "ShanXingGuangJian" => (SoundNames.SwordSwing, SFXManager.Use.Player, 1.3f, 0.7f),
            "YunShi" or "RedHuoJianBing" => (SoundNames.SwordSwing, SFXManager.Use.Player, 0.6f, 0.8f),
            "GongHit" or "NuHit" => (SoundNames.Hit, SFXManager.Use.Enemies, 1f, 0.45f),
            "StoneBoom" => (SoundNames.Explosion, SFXManager.Use.Enemies, 1.5f, 0.6f),
            "YunShiBoom" or "HuoJianBoom" => (SoundNames.Explosion, SFXManager.Use.WorldSound, 1f, 1f),
            "ProjectileShanDian" or "ShanDian" or "LeiTingZhengJi" => (SoundNames.LightningCrack, SFXManager.Use.WorldSound, 1f, 0.9f),
            "ChongFeng" or "JingYingChongFeng" => (SoundNames.ChargeHooves, SFXManager.Use.Enemies, 1f, 0.7f),
            VFXObjectPool.BornHero => (SoundNames.BingBorn, SFXManager.Use.WorldSound, 0.8f, 1f),
            VFXObjectPool.MergedBorn => (SoundNames.MergeChime, SFXManager.Use.Sound2D, 1f, 0.8f),
            _ => ((string?)null, SFXManager.Use.WorldSound, 1f, 1f),
        };
        // A name with no arm in the switch ends here without a sound or an error. For the rest the
        // pitch is spread by 8 percent either way, so 1.5 becomes 1.38 to 1.62.
        if (clip == null)
            return;
        // A little pitch spread keeps a volley of the same sound from ringing like one machine.
        SFXManager.PlaySound(use, new SFXManager.PlayData(clip)
        {
            Position = at, PitchMin = pitch * 0.92f, PitchMax = pitch * 1.08f, Volume = volume,
        });
    }
}

/*
 * Builds and searches the list of named effects that serve as models for pooled copies.
 * CreateDefault fills a new database through Add, which wraps each name, template and pool size in
 * an entry, while Missile and Burst make the two usual kinds of template. Entries refer to each
 * other by plain strings: a projectile's boomVFX holds the name of a burst added further down, so
 * renaming one means changing both. Find resolves a name by scanning the list in the order of
 * adding.
 */
using System.Numerics;
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Render;

/// <summary>The list of effects the pool makes pools for, and the game's own authored set.</summary>
public sealed class VFXDatabase
{
    /// <summary>
    /// Only the reference is fixed: callers can still add, remove or reorder entries, and the order
    /// decides which duplicate Find returns.
    /// </summary>
    public List<VFXDBEntry> entries { get; } = new();

    /// <summary>
    /// Exact, case-sensitive match from the front, so the first of two equal names wins; null when
    /// nothing matches.
    /// </summary>
    public VFXDBEntry? Find(string name)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].name == name)
                return entries[i];
        }
        return null;
    }

    /// <summary>
    /// An empty name or null template throws in the entry's constructor, before the list changes.
    /// Duplicate names are accepted, but Find won't reach the later one. Returns this database so
    /// that calls can be chained.
    /// </summary>
    public VFXDatabase Add(string name, VFXObject template, int poolSize = VFXDBEntry.DefaultPoolSize)
    {
        entries.Add(new VFXDBEntry(name, template, poolSize));
        return this;
    }

    /// <summary>
    /// Every effect the game uses, each with its missile or burst, its look and the sound it makes:
    /// the soldiers' missiles (launches sound on the player pool), their impacts (on the enemies'),
    /// the skill and charge effects and the call-in, birth and merge effects (big blasts on the
    /// world's). Missile pools are larger because a full battle keeps dozens in the air.
    /// </summary>
    public static VFXDatabase CreateDefault()
    {
        // Each call creates its own templates and projectiles, so two databases built here share
        // neither.
        var db = new VFXDatabase();
        db.Add("ProjectileGong", Missile("ProjectileGong", new ProjectileGong
        {
            speed = 24f, alignView = true, yStartOffset = 1.2f, yEndOffset = 0.8f, fireOffset = 0.6f, boomVFX = "GongHit",
        }, EffectLook.Arrow, new(SoundNames.BowRelease, SFXManager.Use.Player, 1f, 0.5f)), 48);
        db.Add("ProjectileNu", Missile("ProjectileNu", new ProjectileNu
        {
            speed = 32f, alignView = true, yStartOffset = 1.1f, yEndOffset = 0.8f, fireOffset = 0.6f, boomVFX = "NuHit",
        }, EffectLook.Bolt, new(SoundNames.Bolt, SFXManager.Use.Player, 1f, 0.6f)), 32);
        db.Add("ProjectileNuChe", Missile("ProjectileNuChe", new ProjectileNuChe
        {
            speed = 30f, alignView = true, yStartOffset = 1.2f, yEndOffset = 1.2f,
        }, EffectLook.SiegeBolt, new(SoundNames.Bolt, SFXManager.Use.Player, 0.7f, 0.8f)), 12);
        db.Add("ProjectileTouShiChe", Missile("ProjectileTouShiChe", new ProjectileTouShiChe
        {
            speed = 16f, yStartOffset = 2f, yEndOffset = 0f, fireOffset = 1f, boomVFX = "StoneBoom",
        }, EffectLook.Stone, new(SoundNames.CatapultThud, SFXManager.Use.Player, 1f, 0.8f)), 12);
        db.Add("ProjectileShanDian", Missile("ProjectileShanDian", new ProjectileShanDian { duration = 0.4f },
            EffectLook.LightningShot, new(SoundNames.LightningCrack, SFXManager.Use.WorldSound, 1f, 0.9f)), 24);
        // The 2.5 sits inside Missile's brackets and is the template's scale; with no number after
        // them, the pool size falls back to DefaultPoolSize, 6. The next entry is the reverse:
        // scale 1, pool size 12.
        db.Add("YunShi", Missile("YunShi", new ProjectileYunShi
        {
            speed = 18f, yOffset = 16f, boomVFX = "YunShiBoom",
        }, EffectLook.Meteor, new(SoundNames.SwordSwing, SFXManager.Use.Player, 0.6f, 0.8f), 2.5f));
        db.Add("RedHuoJianBing", Missile("RedHuoJianBing", new ProjectileYunShi
        {
            speed = 22f, yOffset = 12f, boomVFX = "HuoJianBoom",
        }, EffectLook.FireRocket, new(SoundNames.SwordSwing, SFXManager.Use.Player, 0.6f, 0.8f)), 12);
        db.Add("ShanXingGuangJian", Missile("ShanXingGuangJian", new ProjectileNuChe
        {
            speed = 28f, alignView = true, yStartOffset = 1f, yEndOffset = 1f,
        }, EffectLook.LightBlade, new(SoundNames.SwordSwing, SFXManager.Use.Player, 1.3f, 0.7f)), 12);

        // Each of these four sounds serves two bursts below, so changing one alters both effects.
        // StoneBoom plays the same clip as blast but with its own settings.
        var hit = new EffectSound(SoundNames.Hit, SFXManager.Use.Enemies, 1f, 0.45f);
        var blast = new EffectSound(SoundNames.Explosion, SFXManager.Use.WorldSound, 1f, 1f);
        var crack = new EffectSound(SoundNames.LightningCrack, SFXManager.Use.WorldSound, 1f, 0.9f);
        var hooves = new EffectSound(SoundNames.ChargeHooves, SFXManager.Use.Enemies, 1f, 0.7f);
        db.Add("GongHit", Burst("GongHit", 0.5f, EffectLook.HitSpark, hit), 16);
        db.Add("NuHit", Burst("NuHit", 0.5f, EffectLook.HitSpark, hit), 16);
        db.Add("StoneBoom", Burst("StoneBoom", 1.5f, EffectLook.StoneBurst, new(SoundNames.Explosion, SFXManager.Use.Enemies, 1.5f, 0.6f)), 8);
        db.Add("YunShiBoom", Burst("YunShiBoom", 3f, EffectLook.FireBlast, blast));
        db.Add("HuoJianBoom", Burst("HuoJianBoom", 2f, EffectLook.FireBlast, blast), 12);
        db.Add("ShanDian", Burst("ShanDian", 1f, EffectLook.LightningStrike, crack), 12);
        db.Add("LeiTingZhengJi", Burst("LeiTingZhengJi", 3f, EffectLook.ThunderField, crack));

        db.Add("ChongFeng", Burst("ChongFeng", 1f, EffectLook.Charge, hooves), 16);
        db.Add("JingYingChongFeng", Burst("JingYingChongFeng", 1f, EffectLook.EliteCharge, hooves));

        db.Add(VFXObjectPool.CallHero, Burst(VFXObjectPool.CallHero, 2f, EffectLook.CallIn, null), 2);
        db.Add(VFXObjectPool.BornHero, Burst(VFXObjectPool.BornHero, 2f, EffectLook.Born, new(SoundNames.BingBorn, SFXManager.Use.WorldSound, 0.8f, 1f)), 2);
        // Built without Burst because that would set hasParticles; this effect also gets no sound
        // or scale here.
        db.Add(VFXObjectPool.MergeTips, new VFXObject(VFXObjectPool.MergeTips) { Active = false, look = EffectLook.MergeHint }, 2);
        db.Add(VFXObjectPool.MergedBorn, Burst(VFXObjectPool.MergedBorn, 1.5f, EffectLook.Born, new(SoundNames.MergeChime, SFXManager.Use.Sound2D, 1f, 0.8f)));
        return db;
    }

    /// <summary>
    /// The scale applies equally to all three axes. The template starts inactive and carries the
    /// projectile that was passed in, so give each missile its own instance.
    /// </summary>
    private static VFXObject Missile(string name, Projectile projectile, EffectLook look, EffectSound sound, float scale = 1f)
    {
        var template = new VFXObject(name) { Active = false, Scale = new Vector3(scale), look = look, sound = sound };
        template.SetProjectile(projectile);
        return template;
    }

    /// <summary>
    /// Unlike a missile, a burst has particles and no projectile; a null sound is allowed, as
    /// CallHero shows.
    /// </summary>
    private static VFXObject Burst(string name, float scale, EffectLook look, EffectSound? sound) =>
        new(name) { Active = false, hasParticles = true, Scale = new Vector3(scale), look = look, sound = sound };
}

/*
 * Holds the named effect templates from which VFXObjectPool builds its pools. CreateDefault fills
 * a database through Add, shaping the templates with Missile and Burst, and VFXObjectPool.Start
 * then walks the entries once. An entry added after the pools exist gets no pool until the pool is
 * destroyed and started again.
 */
using System.Numerics;
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Render;

/// <summary>The list of effects the pool makes pools for, and the game's own authored set.</summary>
public sealed class VFXDatabase
{
    public List<VFXDBEntry> entries { get; } = new();

    /// <summary>
    /// Linear, case-sensitive search; with duplicate names the first entry wins, which matches the
    /// one the pool keeps.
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
    /// Doesn't check for duplicates, but the entry's constructor throws on an empty name or a null
    /// template. Returns the database so calls can be chained.
    /// </summary>
    public VFXDatabase Add(string name, VFXObject template, int poolSize = VFXDBEntry.DefaultPoolSize)
    {
        entries.Add(new VFXDBEntry(name, template, poolSize));
        return this;
    }

    /// <summary>
    /// Every effect the game uses: the soldiers' missiles, their impacts, the skill and charge
    /// effects and the call-in, birth and merge effects. Missile pools are larger because a
    /// full battle keeps dozens in the air.
    /// </summary>
    public static VFXDatabase CreateDefault()
    {
        var db = new VFXDatabase();
        // Each boomVFX must match the name of an entry below, as the pool finds effects by name.
        // The last number limits idle copies, not live ones: with 48 already idle, the next one
        // released is destroyed.
        db.Add("ProjectileGong", Missile("ProjectileGong", new ProjectileGong
        {
            speed = 24f, alignView = true, yStartOffset = 1.2f, yEndOffset = 0.8f, fireOffset = 0.6f, boomVFX = "GongHit",
        }), 48);
        db.Add("ProjectileNu", Missile("ProjectileNu", new ProjectileNu
        {
            speed = 32f, alignView = true, yStartOffset = 1.1f, yEndOffset = 0.8f, fireOffset = 0.6f, boomVFX = "NuHit",
        }), 32);
        db.Add("ProjectileNuChe", Missile("ProjectileNuChe", new ProjectileNuChe
        {
            speed = 30f, alignView = true, yStartOffset = 1.2f, yEndOffset = 1.2f,
        }), 12);
        db.Add("ProjectileTouShiChe", Missile("ProjectileTouShiChe", new ProjectileTouShiChe
        {
            speed = 16f, yStartOffset = 2f, yEndOffset = 0f, fireOffset = 1f, boomVFX = "StoneBoom",
        }), 12);
        db.Add("ProjectileShanDian", Missile("ProjectileShanDian", new ProjectileShanDian { duration = 0.4f }), 24);
        // The 2.5 is the missile's scale, not a pool size, so this entry keeps the default 6 idle
        // copies.
        db.Add("YunShi", Missile("YunShi", new ProjectileYunShi
        {
            speed = 18f, yOffset = 16f, boomVFX = "YunShiBoom",
        }, 2.5f));
        db.Add("RedHuoJianBing", Missile("RedHuoJianBing", new ProjectileYunShi
        {
            speed = 22f, yOffset = 12f, boomVFX = "HuoJianBoom",
        }), 12);
        db.Add("ShanXingGuangJian", Missile("ShanXingGuangJian", new ProjectileNuChe
        {
            speed = 28f, alignView = true, yStartOffset = 1f, yEndOffset = 1f,
        }), 12);

        db.Add("GongHit", Burst("GongHit", 0.5f), 16);
        db.Add("NuHit", Burst("NuHit", 0.5f), 16);
        db.Add("StoneBoom", Burst("StoneBoom", 1.5f), 8);
        db.Add("YunShiBoom", Burst("YunShiBoom", 3f));
        db.Add("HuoJianBoom", Burst("HuoJianBoom", 2f), 12);
        db.Add("ShanDian", Burst("ShanDian", 1f), 12);
        db.Add("LeiTingZhengJi", Burst("LeiTingZhengJi", 3f));

        db.Add("ChongFeng", Burst("ChongFeng", 1f), 16);
        db.Add("JingYingChongFeng", Burst("JingYingChongFeng", 1f));

        db.Add(VFXObjectPool.CallHero, Burst(VFXObjectPool.CallHero, 2f), 2);
        db.Add(VFXObjectPool.BornHero, Burst(VFXObjectPool.BornHero, 2f), 2);
        // Has no particles, so it never emits, and PlayMergeTips sets no timer: it stays until its
        // caller releases it.
        db.Add(VFXObjectPool.MergeTips, new VFXObject(VFXObjectPool.MergeTips) { Active = false }, 2);
        db.Add(VFXObjectPool.MergedBorn, Burst(VFXObjectPool.MergedBorn, 1.5f));
        return db;
    }

    /// <summary>
    /// The projectile here only carries settings; each pooled copy gets its own clone. The scale is
    /// restored from the template on every reset.
    /// </summary>
    private static VFXObject Missile(string name, Projectile projectile, float scale = 1f)
    {
        var template = new VFXObject(name) { Active = false, Scale = new Vector3(scale) };
        template.SetProjectile(projectile);
        return template;
    }

    /// <summary>
    /// hasParticles makes the pool start emission on each Create. No lifetime is set, so a burst
    /// ends only when released, usually by Play's delays.
    /// </summary>
    private static VFXObject Burst(string name, float scale) =>
        new(name) { Active = false, hasParticles = true, Scale = new Vector3(scale) };
}

/*
 * Checks the default effect database against itself, against the names the game asks for and
 * against the soldier tables. The single test walks the database entries first, then the required
 * names, then each soldier type at levels 1 to 9. Each finding goes into one list that is asserted
 * only at the end, so a run shows all broken entries at once instead of stopping at the first.
 */
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

/// <summary>One pass over the game's effect set and the shipped tables; every problem is reported together.</summary>
public class VFXDatabaseLintTests
{
    /// <summary>
    /// A null kind means the effect only has to exist; whatever missile it carries is not checked.
    /// </summary>
    private static readonly (string name, Type? kind)[] s_required =
    [
        ("YunShi", typeof(ProjectileYunShi)),
        ("RedHuoJianBing", typeof(ProjectileYunShi)),
        ("ShanXingGuangJian", typeof(ProjectileNuChe)),
        ("ShanDian", null),
        ("LeiTingZhengJi", null),
        ("ChongFeng", null),
        ("JingYingChongFeng", null),
        (VFXObjectPool.CallHero, null),
        (VFXObjectPool.BornHero, null),
        (VFXObjectPool.MergeTips, null),
        (VFXObjectPool.MergedBorn, null),
    ];

    /// <summary>
    /// IsLiteral keeps only the const fields of SoundNames, so a clip counts as known when its name
    /// equals the value of one of those constants.
    /// </summary>
    private static readonly HashSet<string> s_clips = typeof(SoundNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToHashSet();

    // The kinds a soldier's normal attack can fire.
    private static readonly HashSet<Type> s_attackKinds =
        [typeof(ProjectileGong), typeof(ProjectileNu), typeof(ProjectileNuChe), typeof(ProjectileTouShiChe), typeof(ProjectileShanDian)];

    [Fact]
    public void Every_effect_the_game_names_exists_with_the_right_missile()
    {
        VFXDatabase db = VFXDatabase.CreateDefault();
        var problems = new List<string>();
        var names = new HashSet<string>();

        foreach (VFXDBEntry entry in db.entries)
        {
            if (!names.Add(entry.name))
                problems.Add($"{entry.name}: listed twice");
            if (entry.poolSize < 1)
                problems.Add($"{entry.name}: keeps no idle copy");
            if (entry.template.Active)
                problems.Add($"{entry.name}: template is switched on");
            Projectile? missile = entry.template.projectile;
            // Written as a negated comparison so that NaN is reported along with zero and negative
            // speeds. ProjectileShanDian is exempt from needing a speed.
            if (missile is not null and not ProjectileShanDian && !(missile.speed > 0f))
                problems.Add($"{entry.name}: a missile with speed {missile.speed} never lands");
            // Missiles of other kinds, and effects with no missile, give an empty name here, which
            // skips the impact check below.
            string boom = missile switch
            {
                AimedProjectile aimed => aimed.boomVFX,
                ProjectileYunShi meteor => meteor.boomVFX,
                _ => "",
            };
            if (boom != "" && db.Find(boom) == null)
                problems.Add($"{entry.name}: impact '{boom}' is not an effect");
            if (entry.template.look == EffectLook.None)
                problems.Add($"{entry.name}: has no look, so nothing draws it");
            if (entry.template.sound is { } sound)
            {
                if (!s_clips.Contains(sound.Clip))
                    problems.Add($"{entry.name}: sounds '{sound.Clip}', which is no clip of the game");
                // The negations make NaN fail too. Volume must lie above 0 and up to 1; pitch only
                // has to be positive.
                if (!(sound.Volume > 0f && sound.Volume <= 1f) || !(sound.Pitch > 0f))
                    problems.Add($"{entry.name}: sound at volume {sound.Volume}, pitch {sound.Pitch}");
            }
            // Copies of the template draw and sound as it does.
            VFXObject copy = entry.template.Instantiate();
            if (copy.look != entry.template.look || copy.sound != entry.template.sound)
                problems.Add($"{entry.name}: a copy loses its look or sound");
        }

        foreach ((string name, Type? kind) in s_required)
        {
            // The kind is compared by exact type, so a subclass of the required missile is
            // reported as well.
            VFXDBEntry? entry = db.Find(name);
            if (entry == null)
                problems.Add($"{name}: missing");
            else if (kind != null && entry.template.projectile?.GetType() != kind)
                problems.Add($"{name}: carries {entry.template.projectile?.GetType().Name ?? "no missile"}, not {kind.Name}");
        }

        // The table service needs a data folder while it starts. A GUID in the name keeps parallel
        // runs apart, and the folder is removed right after Init, so the lookups below work
        // without it.
        string dataFolder = Path.Combine(Path.GetTempPath(), "sandtable-vfx-lint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        var tables = new GameDataService(dataFolder);
        tables.Init();
        Directory.Delete(dataFolder, true);
        for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
        {
            for (int level = 1; level <= 9; level++)
            {
                // A level without a row and a soldier without a projectile both end up as an empty
                // name and are skipped, not reported.
                string missile = tables.GetSoldierProp(type, level)?.projectile ?? "";
                if (missile == "")
                    continue;
                // The kind is null both for an unknown effect and for an effect without a missile.
                // A skill missile such as ProjectileYunShi is found but is not in the attack set,
                // so all three cases are reported.
                Type? kind = db.Find(missile)?.template.projectile?.GetType();
                if (kind == null || !s_attackKinds.Contains(kind))
                    problems.Add($"{type} level {level}: fires '{missile}', which is no attack missile");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}

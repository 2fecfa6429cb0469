using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Tests.Battle.Projectiles;

/// <summary>A headless battlefield with the scene's effect pool; effects are stepped at 60 frames a second.</summary>
internal sealed class FxKit : IDisposable
{
    public const float Frame = 1f / 60f;

    public FxKit(VFXDatabase? dataBase = null)
    {
        Battle = new BattleKit(dataBase);
    }

    public BattleKit Battle { get; }

    public VFXObjectPool Pool => Battle.Pool;

    public LevelService Service => Battle.Service;

    public TargetQuery Query => Service.GetFindQuery();

    /// <summary>A database of missile templates plus plain effects under the given names.</summary>
    public static VFXDatabase Db(Projectile[] missiles, params string[] plain)
    {
        var db = new VFXDatabase();
        foreach (Projectile missile in missiles)
        {
            string name = missile.GetType().Name;
            var template = new VFXObject(name) { Active = false };
            template.SetProjectile(missile);
            db.Add(name, template);
        }
        foreach (string name in plain)
            db.Add(name, new VFXObject(name) { Active = false, hasParticles = true });
        return db;
    }

    public static SoldierProp Ranged(string projectile, int attack = 10, int range = 12, float splashRadius = 1f, float splashDamage = 1.5f)
    {
        SoldierProp prop = BattleKit.Melee(attack: attack, range: range);
        prop.projectile = projectile;
        prop.splashRadius = splashRadius;
        prop.splashDamage = splashDamage;
        return prop;
    }

    public SoldierUnit Add(SoldierProp prop, bool local, float x, float z = 0f) => Battle.Add(prop, local, x, z);

    /// <summary>
    /// Starts the battle with every unit held still: they neither move nor act, so only the
    /// effects deal damage. The target tree holds the positions at this moment.
    /// </summary>
    public void StartFrozen()
    {
        Service.BeginBattle(BattleType.PVE);
        foreach (SoldierUnit unit in Service.GetSoldierUnits())
            unit.battle = false;
    }

    /// <summary>Moves a unit and lets the target tree see it there.</summary>
    public void MoveTo(SoldierUnit unit, Vector3 position)
    {
        unit.soldierPos = position;
        Service.aiManager.Update(0f);
    }

    /// <summary>Steps the effects for a number of frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Pool.Update(Frame);
    }

    /// <summary>Steps the effects until the given missile landed; the number of frames it took.</summary>
    public int UntilLanded(Projectile missile, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Pool.Update(Frame);
            if (!missile.flying)
                return i;
        }
        throw new InvalidOperationException("the missile never landed");
    }

    /// <summary>Live effects of that name.</summary>
    public List<VFXObject> Live(string name)
    {
        var found = new List<VFXObject>();
        foreach (VFXObject obj in Pool.liveObjects)
        {
            if (obj.Active && obj.Name == name)
                found.Add(obj);
        }
        return found;
    }

    /// <summary>The one effect of that name in flight, with its missile.</summary>
    public T Flying<T>() where T : Projectile
    {
        VFXObject obj = Assert.Single(Live(typeof(T).Name));
        return obj.GetProjectile<T>()!;
    }

    public void Dispose()
    {
        Battle.Dispose();
    }
}

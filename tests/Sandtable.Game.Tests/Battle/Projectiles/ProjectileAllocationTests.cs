/*
 * Measures the managed memory that projectile fights allocate on the test thread. One shooter per
 * projectile kind fires at a single target, with a crowd of enemies around it to be caught by
 * splash. A local function runs the same volley twice: the first run fills the pools, the second
 * lies between two reads of the allocation counter and must add nothing.
 */
using System.Numerics;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle.Projectiles;

public sealed class ProjectileAllocationTests : IDisposable
{
    private readonly FxKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    [Fact]
    public void Firing_and_flying_allocate_nothing_once_the_pools_are_warm()
    {
        string[] kinds = ["ProjectileGong", "ProjectileNu", "ProjectileNuChe", "ProjectileTouShiChe", "ProjectileShanDian"];
        var shooters = new List<SoldierUnit>();
        foreach (string kind in kinds)
            shooters.Add(m_kit.Add(FxKit.Ranged(kind, attack: 1, range: 20, splashRadius: 2f, splashDamage: 1f), true, 0f, shooters.Count));
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 1_000_000), false, 12f);
        for (int i = 0; i < 20; i++)
            m_kit.Add(BattleKit.Melee(hp: 1_000_000), false, 11f + i % 5, i / 5);
        m_kit.StartFrozen();

        void Volley()
        {
            for (int round = 0; round < 4; round++)
            {
                foreach (SoldierUnit shooter in shooters)
                    m_kit.Pool.FireProjectile(shooter.prop.projectile, shooter, target, Vector3.Zero, m_kit.Service);
            }
            // Long enough for every missile, its impact and the lightning to finish.
            m_kit.Frames(180);
        }

        // This volley has to stay outside the measured span, since first-time pool and list growth
        // would otherwise be counted.
        Volley();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Volley();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Lost hp shows that the projectiles really struck, so zero allocation cannot come from
        // volleys that did nothing.
        Assert.True(target.hp < 1_000_000);
    }
}

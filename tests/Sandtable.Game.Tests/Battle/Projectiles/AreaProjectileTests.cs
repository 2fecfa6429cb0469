/*
 * Checks the missiles that damage an area, namely ballista bolt, meteor and stone, and the
 * lightning that strikes one target without any flight. Units are added first and then frozen, so
 * every lost hit point comes from the effect under test. Most shots go through the pool's
 * FireProjectile, but the meteor is created, given its level service and fired by hand. The pool
 * is then stepped until the missile lands or the effect's time runs out.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Tests.Battle.Projectiles;

public sealed class AreaProjectileTests : IDisposable
{
    private readonly FxKit m_kit;
    /// <summary>
    /// The ballista and meteor templates are kept in fields so that a test can set maxDamageNum on
    /// them before firing. The missile taken from the pool is expected to carry that cap.
    /// </summary>
    private readonly ProjectileNuChe m_ballista = new() { speed = 30f, yStartOffset = 1f, yEndOffset = 1f };
    private readonly ProjectileYunShi m_meteor = new() { speed = 20f, yOffset = 10f, boomVFX = "Boom" };

    public AreaProjectileTests()
    {
        m_kit = new FxKit(FxKit.Db(
            [m_ballista, m_meteor, new ProjectileTouShiChe { speed = 10f, boomVFX = "Boom" }, new ProjectileShanDian { duration = 0.5f }],
            "Boom"));
    }

    public void Dispose() => m_kit.Dispose();

    // Enemies along the +x line of a ballista with range 20 and strip half-width 0.8; the target is close.
    [Theory]
    [InlineData(1000, 4)]
    [InlineData(2, 2)]
    public void A_ballista_bolt_flies_its_full_range_and_pierces_the_whole_strip(int maxDamageNum, int expectedHits)
    {
        m_ballista.maxDamageNum = maxDamageNum;
        // Each hit costs 10 x 2 = 20, so a unit that was struck ends at exactly 80.
        SoldierUnit ballista = m_kit.Add(FxKit.Ranged("ProjectileNuChe", attack: 10, range: 20, splashRadius: 0.8f, splashDamage: 2f), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 4f);
        SoldierUnit[] inStrip =
        [
            m_kit.Add(BattleKit.Melee(hp: 100), false, 10f, 0.5f),
            m_kit.Add(BattleKit.Melee(hp: 100), false, 19.5f, -0.7f),
            m_kit.Add(BattleKit.Melee(hp: 100), false, -3f, 0f), // behind the ballista, still in the strip
        ];
        // At 1.5 from the line this enemy is outside the half-width of 0.8, while the ones at 0.5
        // and -0.7 are inside.
        SoldierUnit offStrip = m_kit.Add(BattleKit.Melee(hp: 100), false, 10f, 1.5f);
        SoldierUnit friend = m_kit.Add(BattleKit.Melee(hp: 100), true, 8f, 0f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileNuChe", ballista, target, Vector3.Zero, m_kit.Service);
        var bolt = m_kit.Flying<ProjectileNuChe>();
        // The end point lies at the full range of 20, far beyond the target at 4, which only gives
        // the direction.
        Assert.Equal(new Vector3(20f, 1f, 0f), bolt.endPoint);

        // Nothing is hit in flight.
        m_kit.Frames(10);
        // Ten frames at speed 30 cover 5 units, so the bolt has already passed the target. Damage
        // is dealt to the whole strip on landing.
        Assert.Equal(100, target.hp);
        m_kit.UntilLanded(bolt);

        // Only the number of hits is checked. With a cap of 2 it is left open which two of the
        // four are struck.
        int hit = 0;
        foreach (SoldierUnit unit in (SoldierUnit[])[target, .. inStrip])
        {
            if (unit.hp == 80)
                hit++;
            else
                Assert.Equal(100, unit.hp);
        }
        Assert.Equal(expectedHits, hit);
        Assert.Equal(100, offStrip.hp);
        Assert.Equal(100, friend.hp);
    }

    [Fact]
    public void A_meteor_falls_on_the_spot_and_damages_at_most_its_cap()
    {
        m_meteor.maxDamageNum = 3;
        SoldierUnit caster = m_kit.Add(FxKit.Ranged("", attack: 10), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 10f);
        // The extra enemies stand at x = 10.3 to 11.2, all within the blast radius of 2. Five
        // enemies are therefore in reach, and only the cap can bring the count down to 3.
        for (int i = 0; i < 4; i++)
            m_kit.Add(BattleKit.Melee(hp: 100), false, 10f + 0.3f * (i + 1), 0.2f);
        m_kit.StartFrozen();

        var go = m_kit.Pool.Create("ProjectileYunShi")!;
        var meteor = go.GetProjectile<ProjectileYunShi>()!;
        // Create hands out the meteor without firing it, so the service has to be set here, before
        // Fire.
        meteor.levelService = m_kit.Service;
        meteor.Fire(caster, target, 2f, 25);
        Assert.Equal(new Vector3(10f, 10f, 0f), meteor.startPoint);
        // The meteor starts 10 above the target and has already dropped by 1 when Fire returns,
        // before any frame is stepped.
        Assert.Equal(new Vector3(10f, 9f, 0f), go.Position);
        m_kit.UntilLanded(meteor);

        int damaged = 0;
        foreach (SoldierUnit unit in m_kit.Service.GetSoldierUnits())
        {
            // The damage of 25 passed to Fire leaves 75 of 100.
            if (!unit.local && unit.hp == 75)
                damaged++;
        }
        Assert.Equal(3, damaged);
        VFXObjectAssert.At(new Vector3(10f, 0f, 0f), Assert.Single(m_kit.Live("Boom")));
    }

    // Area missiles that land once the battle is over still show their impact but hurt no one.
    [Theory]
    [InlineData("ProjectileNuChe", false)]
    [InlineData("ProjectileTouShiChe", true)]
    [InlineData("ProjectileYunShi", true)]
    public void Area_hits_after_the_battle_do_nothing_but_show_their_impact(string kind, bool boom)
    {
        SoldierUnit shooter = m_kit.Add(FxKit.Ranged(kind, attack: 10, range: 15, splashRadius: 3f), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 8f);
        m_kit.StartFrozen();

        if (kind == "ProjectileYunShi")
        {
            var meteor = m_kit.Pool.Create(kind)!.GetProjectile<ProjectileYunShi>()!;
            meteor.levelService = m_kit.Service;
            meteor.Fire(shooter, target, 3f, 15);
        }
        else
        {
            m_kit.Pool.FireProjectile(kind, shooter, target, Vector3.Zero, m_kit.Service);
        }
        // The missile is fetched while it is still live, because its effect leaves the live list
        // on landing.
        Projectile missile = Assert.Single(m_kit.Live(kind)).projectile!;
        m_kit.Service.Win(true);
        m_kit.UntilLanded(missile);

        Assert.Equal(100, target.hp);
        Assert.Empty(m_kit.Live(kind));
        // The ballista bolt has no boomVFX, so it leaves no impact effect. The stone and the
        // meteor show exactly one.
        Assert.Equal(boom ? 1 : 0, m_kit.Live("Boom").Count);
    }

    [Fact]
    public void Lightning_strikes_at_once_and_stays_for_its_duration()
    {
        SoldierUnit mage = m_kit.Add(FxKit.Ranged("ProjectileShanDian", attack: 12), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 9f, 2f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileShanDian", mage, target, Vector3.Zero, m_kit.Service);
        // Checked before any frame is stepped: the damage of 12 falls within the call that fires.
        Assert.Equal(88, target.hp);
        VFXObjectAssert.At(target.soldierPos, Assert.Single(m_kit.Live("ProjectileShanDian")));

        // The duration of 0.5 seconds equals 30 frames. Checking after 29 and again after 31
        // leaves a frame on either side for rounding in the summed time.
        m_kit.Frames(29);
        Assert.Single(m_kit.Live("ProjectileShanDian"));
        m_kit.Frames(2);
        Assert.Empty(m_kit.Live("ProjectileShanDian"));
        Assert.Equal(88, target.hp);
    }

    [Fact]
    public void Lightning_with_no_target_hurts_no_one_and_still_goes_away()
    {
        SoldierUnit mage = m_kit.Add(FxKit.Ranged("ProjectileShanDian", attack: 12), true, 0f);
        // The enemy stands right beside the mage, so a fallback to the nearest unit would show up
        // as lost hit points.
        SoldierUnit enemy = m_kit.Add(BattleKit.Melee(hp: 100), false, 1f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileShanDian", mage, null, Vector3.Zero, m_kit.Service);
        m_kit.Frames(31);

        Assert.Equal(100, enemy.hp);
        Assert.Empty(m_kit.Live("ProjectileShanDian"));
    }
}

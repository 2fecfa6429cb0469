/*
 * Checks the missiles that are aimed at a unit: an arrow on an arc, a bolt on a straight line and
 * a stone that falls on a fixed spot. Each test adds its units first and then calls StartFrozen,
 * which stops the units present at that moment, so any lost hit points come from the missile. It
 * then fires through the effect pool, picks up the live missile by its type and steps the pool in
 * frames of 1/60 second.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Projectiles;

namespace Sandtable.Game.Tests.Battle.Projectiles;

public sealed class AimedProjectileTests : IDisposable
{
    /// <summary>
    /// Missiles are registered under their type names, which are the names the tests fire by.
    /// "Boom" has to be listed as a plain effect too, because the arrow and the stone name it as
    /// their impact.
    /// </summary>
    private readonly FxKit m_kit = new(FxKit.Db(
        [
            new ProjectileGong { speed = 10f, yStartOffset = 1f, yEndOffset = 0.5f, fireOffset = 1f, boomVFX = "Boom" },
            new ProjectileNu { speed = 20f, yStartOffset = 1f, yEndOffset = 0.5f, fireOffset = 1f },
            new ProjectileTouShiChe { speed = 10f, yStartOffset = 2f, fireOffset = 0f, boomVFX = "Boom" },
        ], "Boom"));

    public void Dispose() => m_kit.Dispose();

    // Closer than the launch offset: the arrow starts at most 90 % along and lands within two frames.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void An_arrow_at_point_blank_starts_nearly_there_and_lands_at_once(float gap)
    {
        SoldierUnit archer = m_kit.Add(FxKit.Ranged("ProjectileGong", attack: 7), true, 0f);
        // Lift the archer so the start and end heights meet: the distance is the horizontal gap.
        archer.soldierPos = new Vector3(0f, -0.5f, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 50), false, gap);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileGong", archer, target, Vector3.Zero, m_kit.Service);
        var arrow = m_kit.Flying<ProjectileGong>();

        // Launch progress is fireOffset divided by the distance, capped at 0.9: a gap of 0.3 would
        // give 3.3 and a gap of 1 gives 1. A gap of zero must end at the cap as well.
        Assert.Equal(0.9f, arrow.progress, 4);
        Assert.InRange(m_kit.UntilLanded(arrow), 1, 2);
        Assert.Equal(43, target.hp);
        Assert.Single(m_kit.Live("Boom"));
        Assert.Empty(m_kit.Live("ProjectileGong"));
    }

    [Fact]
    public void An_arrow_follows_a_walking_target_but_keeps_its_arc_middle()
    {
        SoldierUnit archer = m_kit.Add(FxKit.Ranged("ProjectileGong", attack: 7), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 50), false, 10f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileGong", archer, target, Vector3.Zero, m_kit.Service);
        var arrow = m_kit.Flying<ProjectileGong>();
        Vector3 middle = arrow.middlePoint;
        float d = Vector3.Distance(new Vector3(0f, 1f, 0f), new Vector3(10f, 0.5f, 0f));
        // The middle lies halfway between the ends, at height 0.75, raised by 0.4 of the distance.
        // With d about 10.01 that is a height of roughly 4.75.
        Assert.Equal(new Vector3(5f, 0.75f + 0.4f * d, 0f), middle);
        Assert.Equal(1f / d, arrow.progress, 4);

        m_kit.Frames(10);
        // Set directly, without MoveTo, because the arrow follows the unit's own position and not
        // the target tree. One frame is enough to move the end point.
        target.soldierPos = new Vector3(10f, 0f, 4f);
        m_kit.Frames(1);

        Assert.Equal(new Vector3(10f, 0.5f, 4f), arrow.endPoint);
        Assert.Equal(middle, arrow.middlePoint);
        // The arrow faces where it went this frame: forward, sideways towards the target, and still climbing.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, arrow.gameObject!.Rotation);
        Assert.True(forward.X > 0f && forward.Z > 0f && forward.Y > 0f, $"facing {forward}");

        m_kit.UntilLanded(arrow);
        Assert.Equal(43, target.hp);
    }

    [Fact]
    public void A_bolt_flies_straight_and_hits_its_target_even_after_the_battle()
    {
        SoldierUnit shooter = m_kit.Add(FxKit.Ranged("ProjectileNu", attack: 9), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 50), false, 8f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileNu", shooter, target, Vector3.Zero, m_kit.Service);
        var bolt = m_kit.Flying<ProjectileNu>();
        m_kit.Frames(3);
        Vector3 onLine = Vector3.Lerp(bolt.startPoint, bolt.endPoint, bolt.progress);
        Assert.True(Vector3.Distance(onLine, bolt.gameObject!.Position) < 1e-4f);

        // The battle ends while the bolt is in the air, yet a direct hit still counts: 50 - 9 =
        // 41.
        m_kit.Service.Win(true);
        m_kit.UntilLanded(bolt);
        Assert.Equal(41, target.hp);
    }

    [Fact]
    public void A_stone_lands_where_its_target_stood_and_splashes_only_there()
    {
        // Splash damage is 10 x 1.55 = 15.5, which is cut to 15. With radius 2 around x = 12, the
        // bystander at 1.5 is inside and the unit at 2.5 is outside. The friend is only 1 away and
        // is spared for its side.
        SoldierUnit catapult = m_kit.Add(FxKit.Ranged("ProjectileTouShiChe", attack: 10, splashRadius: 2f, splashDamage: 1.55f), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 50), false, 12f);
        SoldierUnit bystander = m_kit.Add(BattleKit.Melee(hp: 50), false, 13.5f);
        SoldierUnit farAway = m_kit.Add(BattleKit.Melee(hp: 50), false, 14.5f);
        SoldierUnit friend = m_kit.Add(BattleKit.Melee(hp: 50), true, 12f, 1f);
        m_kit.StartFrozen();

        m_kit.Pool.FireProjectile("ProjectileTouShiChe", catapult, target, Vector3.Zero, m_kit.Service);
        var stone = m_kit.Flying<ProjectileTouShiChe>();
        // MoveTo also refreshes the target tree. Otherwise the splash could still find the target
        // at its old place, although it now stands 6 away.
        m_kit.MoveTo(target, new Vector3(12f, 0f, 6f));
        m_kit.UntilLanded(stone);

        Assert.Equal(50, target.hp);
        Assert.Equal(50 - 15, bystander.hp);
        Assert.Equal(50, farAway.hp);
        Assert.Equal(50, friend.hp);
        VFXObjectAssert.At(new Vector3(12f, 0f, 0f), Assert.Single(m_kit.Live("Boom")));
    }
}

/*
 * Casts unit skills directly, without waiting for a cooldown, and checks who is hurt, by how much
 * and which effects appear. The cast tests add their units to the kit first, call StartFrozen,
 * build the skill through the factory and then call Cast with the kit's query. Skills that send
 * projectiles need frames to pass before hp is read; the thunder strike and the lightning are
 * checked at once. With the default caster a strike is 10 * 1.55 = 15.5, and the tests expect 15
 * whole points lost, so a unit struck once goes from 100 to 85.
 */
using System.Numerics;
using Sandtable.Game.Battle;
using Sandtable.Game.Battle.Projectiles;
using Sandtable.Game.Battle.Skills;
using Sandtable.Game.Config;
using Sandtable.Game.Render;
using Sandtable.Game.Tests.Battle.Projectiles;

namespace Sandtable.Game.Tests.Battle.Skills;

public sealed class SkillCastTests : IDisposable
{
    private readonly FxKit m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private static SoldierProp Caster(float splashRadius = 3f, float splashDamage = 1.55f, int attack = 10, int range = 10) =>
        FxKit.Ranged("", attack: attack, range: range, splashRadius: splashRadius, splashDamage: splashDamage);

    /// <summary>
    /// Adds enemies of 100 hp at the points the callback gives, using X and Z only. The array keeps
    /// the order of creation, so a test that places them ever farther away can read the index as
    /// the distance rank.
    /// </summary>
    private SoldierUnit[] Enemies(int count, Func<int, Vector3> at)
    {
        var units = new SoldierUnit[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 p = at(i);
            units[i] = m_kit.Add(BattleKit.Melee(hp: 100), false, p.X, p.Z);
        }
        return units;
    }

    /// <summary>
    /// Counts units at exactly the expected hp and requires the others to be untouched at 100. A
    /// unit struck twice, at 70, therefore fails the test instead of being left out of the count.
    /// </summary>
    private static int CountDamaged(SoldierUnit[] units, int expectedHp)
    {
        int n = 0;
        foreach (SoldierUnit unit in units)
        {
            if (unit.hp == expectedHp)
                n++;
            else
                Assert.Equal(100, unit.hp);
        }
        return n;
    }

    [Theory]
    [InlineData(SoldierSkill.YunShi, typeof(YunShiSkill), "YunShi")]
    [InlineData(SoldierSkill.ShanDian, typeof(ShanDianSkill), "ShanDian")]
    [InlineData(SoldierSkill.ShanXingGuangJian, typeof(ShanXingGuangJianSkill), "ShanXingGuangJian")]
    [InlineData(SoldierSkill.LeiTingZhengJi, typeof(LeiTingZhengJiSkill), "LeiTingZhengJi")]
    [InlineData(SoldierSkill.HuoJianDan, typeof(HuoJianDanSkill), "RedHuoJianBing")]
    [InlineData(SoldierSkill.None, null, null)]
    [InlineData((SoldierSkill)42, null, null)]
    public void The_skill_column_picks_the_skill_and_its_effect(SoldierSkill skill, Type? expected, string? skillName)
    {
        // The factory only needs a unit to attach the skill to, so this one is never added to a
        // battle.
        SoldierUnit unit = BattleKit.Loose(Caster(), true);
        ISkill? created = SoldierSkillFactory.Create(skill, unit, m_kit.Service);
        // For None and for the undefined value 42 the factory returns null; the null-conditional
        // calls then compare null with null, so both outcomes share the same two asserts.
        Assert.Equal(expected, created?.GetType());
        Assert.Equal(skillName, created?.skillName);
    }

    [Fact]
    public void A_thunder_strike_with_twenty_enemies_in_range_damages_exactly_twelve()
    {
        SoldierUnit caster = m_kit.Add(Caster(splashRadius: 3f), true, 0f);
        // The enemies lie on a spiral that makes one full turn, at distances from 1 to 1 + 19 *
        // 0.09 = 2.71. All twenty are inside the splash radius of 3, so only the skill's own cap
        // can bring the number down to twelve.
        SoldierUnit[] enemies = Enemies(20, i => new Vector3(MathF.Cos(i * 0.314f) * (1f + i * 0.09f), 0f, MathF.Sin(i * 0.314f) * (1f + i * 0.09f)));
        SoldierUnit outside = m_kit.Add(BattleKit.Melee(hp: 100), false, 3.5f);
        m_kit.StartFrozen();

        SoldierSkillFactory.Create(SoldierSkill.LeiTingZhengJi, caster, m_kit.Service)!.Cast(m_kit.Query, 0f);

        // The count is fixed but the choice is not: which twelve of the twenty are struck is left
        // open.
        Assert.Equal(12, CountDamaged(enemies, 85));
        Assert.Equal(100, outside.hp);
        VFXObjectAssert.At(caster.soldierPos, Assert.Single(m_kit.Live("LeiTingZhengJi")));
    }

    // Six at most, the nearest, whatever their distance; one effect on each struck enemy.
    [Theory]
    [InlineData(2, 2)]
    [InlineData(9, 6)]
    public void Lightning_strikes_the_six_nearest_at_most(int enemyCount, int expectedStruck)
    {
        SoldierUnit caster = m_kit.Add(Caster(), true, 0f);
        // Even the closest enemy, at 20, stands beyond the caster's range of 10 and its splash
        // radius of 3, and with nine enemies the last is at 60. A limit on distance would leave
        // nobody struck.
        SoldierUnit[] enemies = Enemies(enemyCount, i => new Vector3(20f + 5f * i, 0f, 0f));
        m_kit.StartFrozen();

        SoldierSkillFactory.Create(SoldierSkill.ShanDian, caster, m_kit.Service)!.Cast(m_kit.Query, 0f);

        Assert.Equal(expectedStruck, CountDamaged(enemies, 85));
        // Index order is distance order here, so checking the first indexes proves that the
        // nearest were chosen.
        for (int i = 0; i < expectedStruck; i++)
            Assert.Equal(85, enemies[i].hp);
        List<VFXObject> effects = m_kit.Live("ShanDian");
        Assert.Equal(expectedStruck, effects.Count);
        Assert.Contains(effects, e => e.Position == enemies[0].soldierPos);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 3)]
    public void Fire_rockets_fall_on_the_three_nearest_enemies(int enemyCount, int expectedRockets)
    {
        SoldierUnit caster = m_kit.Add(Caster(splashRadius: 1f), true, 0f);
        // Neighbours stand 4 apart while the splash radius is 1, so a rocket landing on one enemy
        // cannot hurt the next, and damaged units can be counted as rockets.
        SoldierUnit[] enemies = Enemies(enemyCount, i => new Vector3(6f + 4f * i, 0f, 0f));
        m_kit.StartFrozen();

        SoldierSkillFactory.Create(SoldierSkill.HuoJianDan, caster, m_kit.Service)!.Cast(m_kit.Query, 0f);
        // Rockets are counted straight after the cast, while they are still in flight; the frames
        // that follow give them time to land.
        List<VFXObject> rockets = m_kit.Live("RedHuoJianBing");
        Assert.Equal(expectedRockets, rockets.Count);
        m_kit.Frames(120);

        Assert.Equal(expectedRockets, CountDamaged(enemies, 85));
        for (int i = 0; i < expectedRockets; i++)
            Assert.Equal(85, enemies[i].hp);
    }

    [Fact]
    public void A_meteor_needs_a_target_and_falls_where_it_stands_at_the_cast()
    {
        SoldierUnit caster = m_kit.Add(Caster(splashRadius: 2f), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 8f);
        // At 1.5 from the target the neighbour is inside the splash radius of 2, so it takes the
        // same 15 although nothing is aimed at it.
        SoldierUnit neighbour = m_kit.Add(BattleKit.Melee(hp: 100), false, 9.5f);
        m_kit.StartFrozen();
        ISkill skill = SoldierSkillFactory.Create(SoldierSkill.YunShi, caster, m_kit.Service)!;

        // The caster has no target yet, so this cast must create no effect, even with two enemies
        // on the field. The same skill object is then used again with a target.
        skill.Cast(m_kit.Query, 0f);
        Assert.Empty(m_kit.Live("YunShi"));

        caster.target = target;
        skill.Cast(m_kit.Query, 0f);
        var meteor = Assert.Single(m_kit.Live("YunShi")).GetProjectile<ProjectileYunShi>()!;
        Assert.Equal(target.soldierPos, meteor.endPoint);
        m_kit.UntilLanded(meteor);

        Assert.Equal(85, target.hp);
        Assert.Equal(85, neighbour.hp);
    }

    [Fact]
    public void A_fan_of_swords_sends_one_blade_at_the_target_and_one_to_each_side()
    {
        SoldierUnit caster = m_kit.Add(Caster(splashRadius: 0.5f, range: 10), true, 0f);
        SoldierUnit target = m_kit.Add(BattleKit.Melee(hp: 100), false, 0f, 5f);
        float rad = 12.5f * MathF.PI / 180f;
        // This point is 8 along a line turned 12.5 degrees from the target direction, at about
        // (1.73, 7.81). It is 1.73 off the centre line, more than the splash radius of 0.5, so
        // only the side blade reaches it.
        SoldierUnit onLeftBlade = m_kit.Add(BattleKit.Melee(hp: 100), false, MathF.Sin(rad) * 8f, MathF.Cos(rad) * 8f);
        // So close to the caster the three paths have hardly parted: the side lines pass about 0.3
        // * sin(12.5°) = 0.065 away, so each blade hits once, 3 * 15 = 45 in all.
        SoldierUnit inEveryStrip = m_kit.Add(BattleKit.Melee(hp: 100), false, 0f, 0.3f);
        m_kit.StartFrozen();
        caster.target = target;

        SoldierSkillFactory.Create(SoldierSkill.ShanXingGuangJian, caster, m_kit.Service)!.Cast(m_kit.Query, 0f);

        List<VFXObject> blades = m_kit.Live("ShanXingGuangJian");
        Assert.Equal(3, blades.Count);
        var ends = new List<Vector2>();
        foreach (VFXObject blade in blades)
        {
            Vector3 end = blade.GetProjectile<ProjectileNuChe>()!.endPoint;
            ends.Add(new Vector2(MathF.Round(end.X, 3), MathF.Round(end.Z, 3)));
        }
        // Blades end at the caster's range of 10, not at the target 5 away. The side blades end at
        // about (±2.164, 9.763); sorting by X below makes the order in which they were created
        // irrelevant.
        float x = MathF.Round(MathF.Sin(rad) * 10f, 3), z = MathF.Round(MathF.Cos(rad) * 10f, 3);
        Assert.Equal(new[] { new Vector2(0f, 10f), new Vector2(x, z), new Vector2(-x, z) }.OrderBy(v => v.X), ends.OrderBy(v => v.X));

        m_kit.Frames(60);
        Assert.Equal(100 - 15, target.hp);
        Assert.Equal(100 - 15, onLeftBlade.hp);
        Assert.Equal(100 - 45, inEveryStrip.hp);
    }
}

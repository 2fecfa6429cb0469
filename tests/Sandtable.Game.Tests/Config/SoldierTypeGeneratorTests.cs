/*
 * Checks the random choice of soldier and hero types. Both tests seed the shared random generator
 * first, since SoldierTypeGenerator draws from it, and then look at which types come up, how
 * evenly, and whether a seed repeats its sequence.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public class SoldierTypeGeneratorTests
{
    private static readonly SoldierType[] s_soldiers =
    [
        SoldierType.JianShi, SoldierType.GongBing, SoldierType.QiangBing, SoldierType.QiBing,
        SoldierType.TouShiChe, SoldierType.NuChe, SoldierType.XiaoFaShi, SoldierType.DunBing,
    ];

    private static readonly SoldierType[] s_heroes =
    [
        SoldierType.JingYingHuoFaShi, SoldierType.JingYingSheShou, SoldierType.JingYingDianFaShi,
        SoldierType.AiRenZhanShi, SoldierType.JingYingQiBing,
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DrawsCoverTheWholePoolAndNothingElse(bool hero)
    {
        // Axemen, crossbowmen and heroes never come out of a soldier draw.
        var pool = hero ? s_heroes : s_soldiers;
        Rng.InitShared(12345);
        var counts = new Dictionary<SoldierType, int>();
        // Enough draws for a steady share: 8 soldier types expect 500 each, allowed 400 to 600,
        // and 5 hero types expect 800, allowed 640 to 960.
        const int draws = 4000;
        for (int i = 0; i < draws; i++)
        {
            var type = hero ? SoldierTypeGenerator.RandomHero() : SoldierTypeGenerator.RandomSoldier();
            // Rules out types from outside the pool; the count of distinct types after the loop
            // then proves that none of the pool is missing.
            Assert.Contains(type, pool);
            counts[type] = counts.GetValueOrDefault(type) + 1;
        }
        Assert.Equal(pool.Length, counts.Count);
        // Uniform: every type within a loose band around its fair share.
        foreach (var count in counts.Values)
            Assert.InRange(count, draws / pool.Length * 0.8, draws / pool.Length * 1.2);
    }

    [Fact]
    public void DrawsRepeatForTheSameSeed()
    {
        Rng.InitShared(99);
        // ToList makes the draws now. A lazy query would run only at the comparison, after the
        // generator had been seeded again.
        var first = Enumerable.Range(0, 20).Select(_ => SoldierTypeGenerator.RandomSoldier()).ToList();
        Rng.InitShared(99);
        var second = Enumerable.Range(0, 20).Select(_ => SoldierTypeGenerator.RandomSoldier()).ToList();
        Assert.Equal(first, second);
    }
}

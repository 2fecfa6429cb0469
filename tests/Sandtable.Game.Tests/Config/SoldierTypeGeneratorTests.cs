using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.Game.Tests.Config;

public class SoldierTypeGeneratorTests
{
    [Fact]
    public void RandomSoldierDrawsEveryPoolTypeAndNothingElse()
    {
        Rng.InitShared(12345);
        var seen = new HashSet<SoldierType>();
        for (int i = 0; i < 2000; i++)
        {
            var type = SoldierTypeGenerator.RandomSoldier();
            Assert.NotEqual(SoldierType.FuTouBing, type);
            Assert.NotEqual(SoldierType.NuBing, type);
            Assert.InRange((int)type, 1, 10);
            seen.Add(type);
        }
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void RandomHeroDrawsOnlyHeroesAndAllOfThem()
    {
        Rng.InitShared(777);
        var seen = new HashSet<SoldierType>();
        for (int i = 0; i < 1000; i++)
        {
            var type = SoldierTypeGenerator.RandomHero();
            Assert.InRange((int)type, 11, 15);
            seen.Add(type);
        }
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void DrawsRepeatForTheSameSeed()
    {
        Rng.InitShared(99);
        var first = Enumerable.Range(0, 20).Select(_ => SoldierTypeGenerator.RandomSoldier()).ToList();
        Rng.InitShared(99);
        var second = Enumerable.Range(0, 20).Select(_ => SoldierTypeGenerator.RandomSoldier()).ToList();
        Assert.Equal(first, second);
    }
}

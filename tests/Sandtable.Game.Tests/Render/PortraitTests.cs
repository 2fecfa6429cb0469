/*
 * Checks the portrait number that packs a soldier type, skin and side into one int: decoding a
 * number gives back the three values it was made from, and no two combinations share one.
 */
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Game.Tests.Render;

public sealed class PortraitTests
{
    [Theory]
    [InlineData(SoldierType.JianShi, 0, false)]
    [InlineData(SoldierType.JingYingQiBing, 2, true)]
    [InlineData(SoldierType.TouShiChe, 1, false)]
    public void APortraitNumberNamesItsTypeLookAndSide(SoldierType type, int skin, bool enemy)
    {
        Assert.Equal((type, skin, enemy), Portrait.Decode(Portrait.Variant(type, skin, enemy)));
    }

    [Fact]
    public void EveryTypeAndLookHasItsOwnPortrait()
    {
        // Add returns false for a number already in the set, so the first clash between two
        // combinations fails the test.
        var seen = new HashSet<int>();
        for (var type = SoldierType.JianShi; type < SoldierType.Num; type++)
            for (int skin = 0; skin < 3; skin++)
                foreach (bool enemy in new[] { false, true })
                    Assert.True(seen.Add(Portrait.Variant(type, skin, enemy)));
    }
}

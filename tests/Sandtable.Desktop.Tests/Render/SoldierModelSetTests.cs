/*
 * Compares the models that SoldierModelSet prepares in advance with those SoldierModels builds on
 * the spot, by vertex and triangle counts, bounds and attack style, for each soldier type, skin
 * and detail level.
 */
using Sandtable.Desktop.Render;
using Sandtable.Game.Config;

namespace Sandtable.Desktop.Tests.Render;

public sealed class SoldierModelSetTests
{
    [Fact]
    public void ModelsBuiltAheadOnWorkersAreTheOnesBuiltInPlace()
    {
        var set = SoldierModelSet.Build();
        // Value 0 is skipped, and Num is the exclusive end.
        for (var type = (SoldierType)1; type < SoldierType.Num; type++)
        {
            for (int skin = 0; skin < SoldierModels.SkinCount; skin++)
            {
                foreach (bool low in new[] { false, true })
                {
                    ModelBuilder ahead = set.Get(type, skin, low, out AttackStyle aheadStyle);
                    ModelBuilder here = SoldierModels.Build(type, skin, low, out AttackStyle hereStyle);
                    Assert.Equal((here.VertexCount, here.TriangleCount, here.Bounds(), hereStyle),
                        (ahead.VertexCount, ahead.TriangleCount, ahead.Bounds(), aheadStyle));
                }
            }
        }
    }
}

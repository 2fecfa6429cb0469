/*
 * Collects PropertyChanged names from a fresh LevelData to check that its setters announce real
 * changes.
 */
using System.ComponentModel;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Tests.Battle;

public sealed class LevelDataTests
{
    [Fact]
    public void Setters_notify_by_property_name_and_equal_values_raise_nothing()
    {
        var data = new LevelData();
        var names = new List<string?>();
        data.PropertyChanged += (_, e) => names.Add(e.PropertyName);

        data.enemyUnitNum = 4;
        data.enemyUnitNum = 4;
        data.yiDongJiaSuSpin = 10;
        // Raises nothing, so jinBiSpin must already be 1 on a new object.
        data.jinBiSpin = 1;
        data.doubleCoin = true;

        Assert.Equal(["enemyUnitNum", "yiDongJiaSuSpin", "doubleCoin"], names);
    }
}

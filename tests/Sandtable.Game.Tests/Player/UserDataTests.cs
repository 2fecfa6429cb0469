/*
 * Checks the player record by itself, without a service or a store: its starting values, the
 * masked form of its counters, its change notices and the combat power computed from the army.
 * Most tests begin with Fresh, which runs Init at a fixed time so that dates can be compared
 * exactly. Properties are often reached by name through reflection, which lets one test body cover
 * many of them and also calls setters that are not public.
 */
using System.ComponentModel;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

namespace Sandtable.Game.Tests.Player;

public class UserDataTests
{
    /// <summary>
    /// Compared as text with ToJson, so a change to key names, key order or the order of the eight
    /// soldiers fails the test even if the army means the same.
    /// </summary>
    private const string StartingArmyJson =
        "{\"list\":[{\"type\":10,\"level\":1,\"slot\":2},{\"type\":14,\"level\":1,\"slot\":3},{\"type\":10,\"level\":1,\"slot\":4},{\"type\":10,\"level\":1,\"slot\":9},{\"type\":10,\"level\":1,\"slot\":11},{\"type\":2,\"level\":1,\"slot\":16},{\"type\":2,\"level\":1,\"slot\":17},{\"type\":2,\"level\":1,\"slot\":18}]}";

    private static UserData Fresh(DataVersionType type = DataVersionType.China)
    {
        var data = new UserData();
        data.Init(type, new DateTime(2025, 3, 5, 12, 0, 0));
        return data;
    }

    [Theory]
    [InlineData(DataVersionType.China, 600)]
    [InlineData(DataVersionType.US, 500)]
    public void FreshRecordHasTheStartingValues(DataVersionType type, int coins)
    {
        var data = Fresh(type);
        Assert.Equal(coins, data.coin);
        Assert.Equal(50, data.gem);
        Assert.Equal(1, data.level);
        Assert.Equal(2, data.adSpinCount);
        Assert.Equal("local", data.userName);
        Assert.Equal("None", data.language);
        Assert.Equal(1f, data.sfxVolume);
        Assert.Equal(3, data.adCoinCount);
        Assert.Equal(5, data.freeSpinCount);
        Assert.Equal(1, data.cnLoginType);
        Assert.Equal((2, 2, 1), (data.daily1Count, data.daily2Count, data.daily3Count));
        Assert.Equal((3, 3, 3), (data.boss1Count, data.boss2Count, data.boss3Count));
        Assert.False(data.vip);
        // The expiry lies 99 years after the time passed to Init: 2025 becomes 2124, with the same
        // day and hour.
        Assert.Equal(new DateTime(2124, 3, 5, 12, 0, 0).Ticks, data.vipExpireTime);
        Assert.Empty(data.soldiersCard.list);
        Assert.Equal(StartingArmyJson, data.soldiers.ToJson());
        // Eight soldiers of level 1 give 8, and one hero bonus of 10 makes 18. The bonus belongs
        // to type 14, the only type that occurs once; a bonus on type 10 or 2 would count several
        // times.
        Assert.Equal(18, data.GetZhanDouLi());
    }

    [Fact]
    public void InitReplacesTheListsAndResetsChangedValues()
    {
        var data = Fresh();
        var oldArmy = data.soldiers;
        data.soldiers.list.Clear();
        data.gem = 7;
        data.ghostHelpExpireTime = 99;
        data.Init(DataVersionType.US);
        // Init must build a new list and not refill the old one, so a reference taken before Init
        // no longer shows the record's army.
        Assert.NotSame(oldArmy, data.soldiers);
        Assert.Equal(8, data.soldiers.list.Count);
        Assert.Equal(50, data.gem);
        Assert.Equal(0, data.ghostHelpExpireTime);
    }

    [Theory]
    [InlineData(nameof(UserData.coin))]
    [InlineData(nameof(UserData.gem))]
    [InlineData(nameof(UserData.rankScore))]
    [InlineData(nameof(UserData.levelBoxGoldCount))]
    [InlineData(nameof(UserData.doubleCoinCount))]
    public void MaskedCounterIsNotHeldInPlainForm(string property)
    {
        var data = Fresh();
        var prop = typeof(UserData).GetProperty(property)!;
        prop.SetValue(data, 1234);
        Assert.Equal(1234, prop.GetValue(data));
        // RawMasked gives the number as the record holds it. It must differ from 1234, yet
        // DecryptInt must turn it back into 1234, so the getter and the stored form are checked
        // against each other.
        Assert.NotEqual(1234, data.RawMasked(property));
        Assert.Equal(1234, UserData.DecryptInt(data.RawMasked(property)));
    }

    [Fact]
    public void MaskedZeroReadsZeroBeforeInit()
    {
        // Init is left out on purpose: the getters must turn the untouched fields into 0 without
        // any masked value having been written.
        var data = new UserData();
        Assert.Equal(0, data.coin);
        Assert.Equal(0, data.doubleCoinCount);
    }

    /// <summary>
    /// Each row holds a property, its value in a fresh China record and a different value. The
    /// first value has to follow the starting values, and the f and L suffixes keep the boxed
    /// numbers in the property's own type.
    /// </summary>
    public static TheoryData<string, object, object> Changes => new()
    {
        { "version", 0, 3 },
        { "bindAccount", false, true },
        { "userName", "local", "someone" },
        { "coin", 600, 601 },
        { "gem", 50, 0 },
        { "sfxVolume", 1f, 0.5f },
        { "language", "None", "Korean" },
        { "rankScore", 0, 4000000 },
        { "lastPlayTime", 0L, 638_000_000_000_000_000L },
        { "soldiersCardCountLevel3", 0, 1 },
        { "vip", false, true },
        { "freeSpinCount", 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void SetterNotifiesByNameOnlyWhenTheValueChanges(string property, object initial, object changed)
    {
        var data = Fresh();
        var prop = typeof(UserData).GetProperty(property)!;
        Assert.Equal(initial, prop.GetValue(data));
        var names = new List<string?>();
        PropertyChangedEventHandler handler = (_, e) => names.Add(e.PropertyName);
        data.PropertyChanged += handler;

        // Writing the value already held must stay silent. Of the two equal writes after it only
        // the first is a change, so exactly one name is collected.
        prop.SetValue(data, initial);
        Assert.Empty(names);
        prop.SetValue(data, changed);
        prop.SetValue(data, changed);
        Assert.Equal(new[] { property }, names);
    }

    /// <summary>
    /// The names come from the type itself, so a property added to the record is tested without a
    /// new row here.
    /// </summary>
    public static TheoryData<string> RecordProperties()
    {
        var names = new TheoryData<string>();
        foreach (var p in typeof(UserData).GetProperties())
            names.Add(p.Name);
        return names;
    }

    [Theory]
    [MemberData(nameof(RecordProperties))]
    public void EveryFieldOfTheRecordRaisesItsNotice(string property)
    {
        var data = Fresh();
        var prop = typeof(UserData).GetProperty(property)!;
        object? before = prop.GetValue(data);
        // Picks a value sure to differ from the present one. The float formula turns 1 into 0.75
        // and 0 into 0.25; only 0.5 would map to itself, so a float starting at 0.5 would need
        // another formula. A property of a type not listed throws, which asks for a new case.
        object changed = prop.PropertyType switch
        {
            var t when t == typeof(int) => (int)before! + 1,
            var t when t == typeof(long) => (long)before! + 1,
            var t when t == typeof(float) => (float)before! / 2f + 0.25f,
            var t when t == typeof(bool) => !(bool)before!,
            var t when t == typeof(string) => before + "x",
            var t when t == typeof(SoldierDataList) => new SoldierDataList(),
            var t => throw new InvalidOperationException($"no changed value for a {t.Name}"),
        };
        var names = new List<string?>();
        data.PropertyChanged += (_, e) => names.Add(e.PropertyName);

        prop.SetValue(data, before);
        prop.SetValue(data, changed);
        Assert.Equal(changed, prop.GetValue(data));
        Assert.Equal(new[] { property }, names);
    }

    /// <summary>
    /// The array holds type and level in turn, and the result is the sum of the levels plus 10 for
    /// a hero. In the last row 1 + 9 + 2 gives 12, and one hero raises it to 22.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { (int)SoldierType.JingYingQiBing, 5 }, 15)]
    [InlineData(new[] { (int)SoldierType.DunBing, 5 }, 5)]
    [InlineData(new[] { (int)SoldierType.JingYingHuoFaShi, 1, (int)SoldierType.NuChe, 9, (int)SoldierType.DunBing, 2 }, 22)]
    public void CombatPowerCountsLevelsAndHeroes(int[] typeLevelPairs, int power)
    {
        var data = Fresh();
        data.soldiers.list.Clear();
        for (int i = 0; i < typeLevelPairs.Length; i += 2)
            data.soldiers.list.Add(new SoldierData((SoldierType)typeLevelPairs[i], typeLevelPairs[i + 1], i));
        Assert.Equal(power, data.GetZhanDouLi());
    }
}

/*
 * Supplies the pass window's tuning and turns the configured rows into the items the window is
 * built from. SceneData deserializes the section and runs Check before handing it out, replacing
 * the whole section when a message comes back. RewardItems relies on that check, since it reads
 * every row without testing for null.
 */
using Sandtable.Game.Ui.Rewards;

namespace Sandtable.Game.Config;

/// <summary>The pass: how many steps the window holds, the reward rows the steps cycle through and what the boxes hold.</summary>
public sealed class PassCheckSceneData : ISceneDataSection
{
    /// <summary>Steps placed in the window, one every ten levels.</summary>
    public int stepCount { get; init; } = 150;

    /// <summary>Flying icons of a claim.</summary>
    public int claimIcons { get; init; } = 40;

    /// <summary>Step i pays row i modulo the row count.</summary>
    public List<PassCheckRewardRow> rows { get; init; } =
    [
        new(PassCheckRewardType.jinBi, 1000, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.jinXiangZi, 1),
        new(PassCheckRewardType.zuanShi, 20, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
        new(PassCheckRewardType.shuangBeiJinBi, 1, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
        new(PassCheckRewardType.tieXiangZi, 1, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
        new(PassCheckRewardType.jinXiangZi, 1, PassCheckRewardType.zuanShi, 50, PassCheckRewardType.tieXiangZi, 1),
    ];

    /// <summary>
    /// Equal ends make a fixed amount: IntRange.Draw on 1000..1000 can only give 1000.
    /// </summary>
    public IntRange ironCoin { get; init; } = new(1000, 1000);
    public IntRange ironGem { get; init; } = new(20, 20);
    public IntRange ironSoldierLevel { get; init; } = new(1, 1);
    public IntRange goldCoin { get; init; } = new(2000, 2000);
    public IntRange goldGem { get; init; } = new(30, 30);
    public IntRange goldHeroLevel { get; init; } = new(1, 1);

    public string? Check()
    {
        if (stepCount < 1 || stepCount > 1000)
            return "stepCount must be 1 to 1000";
        if (claimIcons < 0)
            return "claimIcons must not be negative";
        // The null and empty tests must come before the row tests. An empty list is refused
        // because steps pick their row modulo the row count, which needs at least one row. A count
        // of 0 is allowed.
        if (rows == null || rows.Count == 0 || rows.Exists(r => r == null || r.reward1Num < 0 || r.reward2Num < 0 || r.reward3Num < 0))
            return "rows must list rewards with counts of 0 or more";
        // The elements are nullable because a null written in the file replaces the default range;
        // Within then reports it as unusable.
        IntRange?[] ranges = [ironCoin, ironGem, goldCoin, goldGem];
        if (Array.Exists(ranges, r => !Within(r, 0, int.MaxValue)))
            return "every coin and gem range needs 0 <= min <= max";
        if (!Within(ironSoldierLevel, 1, 9) || !Within(goldHeroLevel, 1, 9))
            return "soldier levels must lie within 1 to 9";
        return null;
    }

    /// <summary>
    /// Both ends are inclusive and a backwards range fails: 3..1 is refused even though 1 and 3 lie
    /// within 1 to 9. Testing min against the lowest and max against the highest is enough once min
    /// &lt;= max holds.
    /// </summary>
    private static bool Within(IntRange? range, int lowest, int highest) =>
        range != null && range.min >= lowest && range.min <= range.max && range.max <= highest;

    /// <summary>The reward table the window is built with.</summary>
    public PassCheckRewardItem[] RewardItems()
    {
        // Each call builds a new array in row order, so item i always matches rows[i].
        var items = new PassCheckRewardItem[rows.Count];
        for (int i = 0; i < items.Length; i++)
        {
            var r = rows[i];
            items[i] = new PassCheckRewardItem(r.reward1, r.reward1Num, r.reward2, r.reward2Num, r.reward3, r.reward3Num);
        }
        return items;
    }
}

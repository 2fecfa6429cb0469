using Sandtable.Game.Config;

namespace Sandtable.Game.Player;

/// <summary>
/// What the values of a player record may be, whoever wrote them: counters never negative and
/// within a range no play reaches, level at least 1, every army record a known type at level 1 to
/// 9 on its own cell of the grid, every card a known type with a card's (negative) slot, both
/// lists within their cap. A pulled cloud copy must pass before any of it is taken.
/// </summary>
public static class PlayerRecordCheck
{
    /// <summary>Ceiling of coins, gems and the other counters: far above any play, far below where a sum could wrap.</summary>
    public const int MaxCounter = 1_000_000_000;

    /// <summary>Ceiling of the level and the other level marks.</summary>
    public const int MaxLevel = 100_000;

    /// <summary>Ceiling of the save counter, so the next save never wraps it.</summary>
    public const int MaxVersion = 1_000_000_000;

    /// <summary>
    /// Saves one account's copy may be ahead of this install without having gained a level or a
    /// draw; a bigger jump is a copy somebody wrote by hand. At most one save a second, this is
    /// hours of play without progress.
    /// </summary>
    public const int MaxVersionStep = 10_000;

    public const int MaxLanguageLength = 32;

    /// <summary>Why the named fields of <paramref name="data"/> cannot be taken, or null when they can.</summary>
    public static string? Problem(UserData data, IEnumerable<string> fields, int slotCount)
    {
        foreach (string field in fields)
        {
            string? problem = field switch
            {
                "coin" => Range(field, data.coin, 0, MaxCounter),
                "gem" => Range(field, data.gem, 0, MaxCounter),
                "level" => Range(field, data.level, 1, MaxLevel),
                "freeSpinLevel" => Range(field, data.freeSpinLevel, 0, MaxLevel),
                "boxRewardLevel" => Range(field, data.boxRewardLevel, 0, MaxLevel),
                "passCheckLevel" => Range(field, data.passCheckLevel, 0, MaxLevel),
                "topPVPRankLevel" => Range(field, data.topPVPRankLevel, 0, MaxLevel),
                "adSpinCount" => Range(field, data.adSpinCount, 0, MaxCounter),
                "chouBingCount" => Range(field, data.chouBingCount, 0, MaxCounter),
                "levelBoxGoldCount" => Range(field, data.levelBoxGoldCount, 0, MaxCounter),
                "doubleCoinCount" => Range(field, data.doubleCoinCount, 0, MaxCounter),
                "doubleCoinRemain" => Range(field, data.doubleCoinRemain, 0, MaxCounter),
                "levelBoxGoldOpenTime" => Time(field, data.levelBoxGoldOpenTime),
                "lastPlayTime" => Time(field, data.lastPlayTime),
                "vipExpireTime" => Time(field, data.vipExpireTime),
                "ghostHelpExpireTime" => Time(field, data.ghostHelpExpireTime),
                "passCheckVIPExpireTime" => Time(field, data.passCheckVIPExpireTime),
                "soldiers" => Army(data.soldiers, slotCount),
                "soldiersCard" => Cards(data.soldiersCard),
                "language" => Language(data.language),
                _ => null,
            };
            if (problem != null)
                return problem;
        }
        return null;
    }

    /// <summary>
    /// Why a copy whose save counter is <paramref name="cloudVersion"/> looks forged next to the
    /// local record, or null. Another account's copy may have any version in range; the same
    /// account's may only run far ahead when its level or draw count shows the play behind it.
    /// </summary>
    public static string? VersionProblem(UserData local, int cloudVersion, bool otherAccount, IReadOnlyDictionary<string, string> copy)
    {
        if (Range("version", cloudVersion, 0, MaxVersion) is { } range)
            return range;
        if (otherAccount || (long)cloudVersion - local.version <= MaxVersionStep)
            return null;
        bool progressed = Ahead(copy, "level", local.level) || Ahead(copy, "chouBingCount", local.chouBingCount);
        return progressed
            ? null
            : $"\"version\" {cloudVersion} is {(long)cloudVersion - local.version} saves ahead of this one with no level or draw gained";
    }

    private static bool Ahead(IReadOnlyDictionary<string, string> copy, string key, int local) =>
        copy.TryGetValue(key, out string? text) && text != null && CloudCopy.TryParseInt(text, out int value) && value > local;

    private static string? Range(string field, int value, int min, int max) =>
        value >= min && value <= max ? null : $"\"{field}\" is {value}, outside {min} to {max}";

    private static string? Time(string field, long ticks) =>
        ticks >= 0 && ticks <= DateTime.MaxValue.Ticks ? null : $"\"{field}\" is not a time";

    private static string? Language(string? language) =>
        language == null || (language.Length <= MaxLanguageLength && !language.Any(char.IsControl))
            ? null
            : "\"language\" is not a language name";

    private static string? Army(SoldierDataList army, int slotCount)
    {
        if (army.list.Count > SoldierDataList.MaxCount)
            return $"\"soldiers\" holds {army.list.Count} records, more than {SoldierDataList.MaxCount}";
        var taken = new HashSet<int>();
        foreach (var record in army.list)
        {
            if (Soldier("soldiers", record) is { } bad)
                return bad;
            if (record.slot < 0 || record.slot >= slotCount)
                return $"\"soldiers\" has {record} outside the grid of {slotCount} cells";
            if (!taken.Add(record.slot))
                return $"\"soldiers\" has two records on cell {record.slot}";
        }
        return null;
    }

    private static string? Cards(SoldierDataList cards)
    {
        if (cards.list.Count > SoldierDataList.MaxCount)
            return $"\"soldiersCard\" holds {cards.list.Count} cards, more than {SoldierDataList.MaxCount}";
        foreach (var card in cards.list)
        {
            if (Soldier("soldiersCard", card) is { } bad)
                return bad;
            if (card.slot >= 0)
                return $"\"soldiersCard\" has {card} with a cell, not a card's slot";
        }
        return null;
    }

    private static string? Soldier(string field, SoldierData record)
    {
        if (record.type <= SoldierType.None || record.type >= SoldierType.Num)
            return $"\"{field}\" has a record of unknown type {(int)record.type}";
        if (record.level < 1 || record.level > 9)
            return $"\"{field}\" has {record} at a level outside 1 to 9";
        return null;
    }
}

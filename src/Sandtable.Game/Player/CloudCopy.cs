using System.Globalization;
using Sandtable.Contracts;
using Sandtable.Engine;

namespace Sandtable.Game.Player;

/// <summary>
/// The cloud copy's keys, in the order an upload writes them, each with how it is written from
/// the player's record and, for the keys a pull reads back, how it is read into it. Values are
/// plain text: integers in invariant digits, flags as "True"/"False", time stamps as date-time
/// text to whole seconds. "version" is read by the pull itself, since it decides whether the rest
/// is taken at all.
/// </summary>
public static class CloudCopy
{
    public const string VersionKey = PlayerKeys.Version;

    /// <summary>The date-time text form; invariant, so a copy written under one language reads back under any other.</summary>
    public const string DateTimeFormat = "G";

    private static readonly Dictionary<string, CloudKey> s_keys = new(StringComparer.Ordinal)
    {
        [PlayerKeys.Version] = new(static (d, _) => Int(d.version), null),
        [PlayerKeys.Coin] = new(static (d, _) => Int(d.coin), static (d, v) => ReadInt(v, x => d.coin = x)),
        [PlayerKeys.Gem] = new(static (d, _) => Int(d.gem), static (d, v) => ReadInt(v, x => d.gem = x)),
        [PlayerKeys.Level] = new(static (d, _) => Int(d.level), static (d, v) => ReadInt(v, x => d.level = x)),
        [PlayerKeys.ZhanDouLi] = new(static (d, _) => Int(d.GetZhanDouLi()), null),
        [PlayerKeys.FreeSpinLevel] = new(static (d, _) => Int(d.freeSpinLevel), static (d, v) => ReadInt(v, x => d.freeSpinLevel = x)),
        [PlayerKeys.AdSpinCount] = new(static (d, _) => Int(d.adSpinCount), static (d, v) => ReadInt(v, x => d.adSpinCount = x)),
        [PlayerKeys.BoxRewardLevel] = new(static (d, _) => Int(d.boxRewardLevel), static (d, v) => ReadInt(v, x => d.boxRewardLevel = x)),
        [PlayerKeys.Soldiers] = new(static (d, _) => d.soldiers.ToJson(), static (d, v) => ReadList(v, x => d.soldiers = x)),
        [PlayerKeys.SoldiersCard] = new(static (d, _) => d.soldiersCard.ToJson(), static (d, v) => ReadList(v, x => d.soldiersCard = x)),
        [PlayerKeys.UserName] = new(static (_, account) => account, null),
        [PlayerKeys.Name] = new(static (d, _) => d.name ?? "", null),
        [PlayerKeys.Language] = new(static (d, _) => d.language ?? "", static (d, v) => { d.language = v; return true; }),
        [PlayerKeys.ChouBingCount] = new(static (d, _) => Int(d.chouBingCount), static (d, v) => ReadInt(v, x => d.chouBingCount = x)),
        [PlayerKeys.RankScore] = new(static (d, _) => Int(d.rankScore), null),
        [PlayerKeys.LevelBoxGoldCount] = new(static (d, _) => Int(d.levelBoxGoldCount), static (d, v) => ReadInt(v, x => d.levelBoxGoldCount = x)),
        [PlayerKeys.LevelBoxGoldOpenTime] = new(static (d, _) => DateText(d.levelBoxGoldOpenTime), static (d, v) => ReadDate(v, x => d.levelBoxGoldOpenTime = x)),
        [PlayerKeys.DoubleCoinCount] = new(static (d, _) => Int(d.doubleCoinCount), static (d, v) => ReadInt(v, x => d.doubleCoinCount = x)),
        [PlayerKeys.DoubleCoinRemain] = new(static (d, _) => Int(d.doubleCoinRemain), static (d, v) => ReadInt(v, x => d.doubleCoinRemain = x)),
        [PlayerKeys.LastPlayTime] = new(static (d, _) => DateText(d.lastPlayTime), static (d, v) => ReadDate(v, x => d.lastPlayTime = x)),
        [PlayerKeys.TopPVPRankLevel] = new(static (d, _) => Int(d.topPVPRankLevel), static (d, v) => ReadInt(v, x => d.topPVPRankLevel = x)),
        [PlayerKeys.Vip] = new(static (d, _) => d.vip ? "True" : "False", static (d, v) => ReadVip(v, x => d.vip = x)),
        [PlayerKeys.VipExpireTime] = new(static (d, _) => DateText(d.vipExpireTime), static (d, v) => ReadDate(v, x => d.vipExpireTime = x)),
        [PlayerKeys.GhostHelpExpireTime] = new(static (d, _) => DateText(d.ghostHelpExpireTime), static (d, v) => ReadDate(v, x => d.ghostHelpExpireTime = x)),
        [PlayerKeys.PassCheckLevel] = new(static (d, _) => Int(d.passCheckLevel), static (d, v) => ReadInt(v, x => d.passCheckLevel = x)),
        [PlayerKeys.PassCheckVIPExpireTime] = new(static (d, _) => DateText(d.passCheckVIPExpireTime), static (d, v) => ReadDate(v, x => d.passCheckVIPExpireTime = x)),
    };

    /// <summary>The keys in upload order, each with how it is written and read.</summary>
    public static readonly IReadOnlyList<(string Name, CloudKey Key)> Keys = Bind();

    /// <summary>The upload: every key of the table in order, for the online account <paramref name="accountUserName"/>.</summary>
    public static Dictionary<string, string> Write(UserData data, string accountUserName)
    {
        var copy = new Dictionary<string, string>(Keys.Count);
        foreach (var (name, key) in Keys)
            copy[name] = key.Write(data, accountUserName);
        return copy;
    }

    /// <summary>Overwrites every read-back field whose key is present and readable; the others keep their values.</summary>
    public static void Apply(UserData data, IReadOnlyDictionary<string, string> cloud)
    {
        foreach (var (name, key) in Keys)
        {
            if (key.Read == null || !cloud.TryGetValue(name, out string? text) || text == null)
                continue;
            if (!key.Read(data, text))
                Log.Warning($"Cloud copy: \"{name}\" is unreadable; the local value stays.");
        }
    }

    /// <summary>A time stamp (ticks) as date-time text to the second; 0 is 1 January of year 1.</summary>
    public static string DateText(long ticks)
    {
        long clamped = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(clamped).ToString(DateTimeFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>The ticks of a date-time text; the form of the device's culture is understood too.</summary>
    public static bool TryParseDate(string text, out long ticks)
    {
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time))
        {
            ticks = time.Ticks;
            return true;
        }
        ticks = 0;
        return false;
    }

    /// <summary>"True"/"False" in any case, or a number where 1 is true and any other false; anything else is unreadable.</summary>
    public static bool TryParseVip(string text, out bool vip)
    {
        if (bool.TryParse(text.Trim(), out vip))
            return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            vip = number == 1;
            return true;
        }
        vip = false;
        return false;
    }

    public static bool TryParseInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    private static List<(string, CloudKey)> Bind()
    {
        var keys = new List<(string, CloudKey)>(PlayerKeys.Cloud.Count);
        foreach (string name in PlayerKeys.Cloud)
        {
            if (!s_keys.TryGetValue(name, out var key))
                throw new InvalidOperationException($"Cloud copy: no field is bound to \"{name}\".");
            keys.Add((name, key));
        }
        return keys;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static bool ReadInt(string text, Action<int> set)
    {
        if (!TryParseInt(text, out int value))
            return false;
        set(value);
        return true;
    }

    private static bool ReadDate(string text, Action<long> set)
    {
        if (!TryParseDate(text, out long ticks))
            return false;
        set(ticks);
        return true;
    }

    private static bool ReadVip(string text, Action<bool> set)
    {
        if (!TryParseVip(text, out bool vip))
            return false;
        set(vip);
        return true;
    }

    private static bool ReadList(string text, Action<SoldierDataList> set)
    {
        if (SoldierDataList.FromJson(text) is not { } list)
            return false;
        // Another device's copy is outside input: it gets no more entries than the game keeps.
        if (list.list.Count > SoldierDataList.MaxCount)
            list.list.RemoveRange(SoldierDataList.MaxCount, list.list.Count - SoldierDataList.MaxCount);
        set(list);
        return true;
    }
}

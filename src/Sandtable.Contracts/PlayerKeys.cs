namespace Sandtable.Contracts;

/// <summary>
/// The player record's keys: each named once here, with the order the saved store "User" writes
/// them and the order the cloud copy uploads them. Every cloud key can be searched by on the
/// server; the server still checks every value it is given.
/// </summary>
public static class PlayerKeys
{
    public const string Version = "version";
    public const string BindAccount = "bindAccount";
    public const string UserName = "userName";
    public const string Name = "name";
    public const string Coin = "coin";
    public const string Gem = "gem";
    public const string Level = "level";
    public const string ZhanDouLi = "zhanDouLi";
    public const string FreeSpinLevel = "freeSpinLevel";
    public const string AdSpinCount = "adSpinCount";
    public const string BoxRewardLevel = "boxRewardLevel";
    public const string Soldiers = "soldiers";
    public const string SoldiersCard = "soldiersCard";
    public const string SfxVolume = "sfxVolume";
    public const string MusicVolume = "musicVolume";
    public const string Language = "language";
    public const string ChouBingCount = "chouBingCount";
    public const string RankScore = "rankScore";
    public const string LevelBoxGoldCount = "levelBoxGoldCount";
    public const string LevelBoxGoldOpenTime = "levelBoxGoldOpenTime";
    public const string DoubleCoinCount = "doubleCoinCount";
    public const string DoubleCoinRemain = "doubleCoinRemain";
    public const string LastPlayTime = "lastPlayTime";
    public const string TopPVPRankLevel = "topPVPRankLevel";
    public const string Day = "day";
    public const string AdCoinCount = "adCoinCount";
    public const string Daily1Count = "daily1Count";
    public const string Daily2Count = "daily2Count";
    public const string Daily3Count = "daily3Count";
    public const string Vip = "vip";
    public const string PvpTips = "pvpTips";
    public const string Boss1Tips = "boss1Tips";
    public const string Boss2Tips = "boss2Tips";
    public const string Boss3Tips = "boss3Tips";
    public const string VipExpireTime = "vipExpireTime";
    public const string GhostHelpExpireTime = "ghostHelpExpireTime";
    public const string CnLoginID = "cnLoginID";
    public const string CnLoginType = "cnLoginType";
    public const string CnLoginName = "cnLoginName";
    public const string CnLoginIcon = "cnLoginIcon";
    public const string Boss1Count = "boss1Count";
    public const string Boss2Count = "boss2Count";
    public const string Boss3Count = "boss3Count";
    public const string FreeSpinCount = "freeSpinCount";
    public const string PassCheckLevel = "passCheckLevel";
    public const string PassCheckVIPExpireTime = "passCheckVIPExpireTime";

    /// <summary>The saved store's keys in the order a save writes them.</summary>
    public static readonly IReadOnlyList<string> Store =
    [
        Version, BindAccount, UserName, Name, Coin, Gem, Level, FreeSpinLevel, AdSpinCount, BoxRewardLevel, Soldiers,
        SoldiersCard, SfxVolume, MusicVolume, Language, ChouBingCount, RankScore, LevelBoxGoldCount, LevelBoxGoldOpenTime,
        DoubleCoinCount, DoubleCoinRemain, LastPlayTime, TopPVPRankLevel, Day, AdCoinCount, Daily1Count, Daily2Count,
        Daily3Count, Vip, PvpTips, Boss1Tips, Boss2Tips, Boss3Tips, VipExpireTime, GhostHelpExpireTime, CnLoginID,
        CnLoginType, CnLoginName, CnLoginIcon, Boss1Count, Boss2Count, Boss3Count, FreeSpinCount, PassCheckLevel,
        PassCheckVIPExpireTime,
    ];

    /// <summary>The cloud copy's keys in the order an upload writes them.</summary>
    public static readonly IReadOnlyList<string> Cloud =
    [
        Version, Coin, Gem, Level, ZhanDouLi, FreeSpinLevel, AdSpinCount, BoxRewardLevel, Soldiers, SoldiersCard,
        UserName, Name, Language, ChouBingCount, RankScore, LevelBoxGoldCount, LevelBoxGoldOpenTime, DoubleCoinCount,
        DoubleCoinRemain, LastPlayTime, TopPVPRankLevel, Vip, VipExpireTime, GhostHelpExpireTime, PassCheckLevel,
        PassCheckVIPExpireTime,
    ];

    private static readonly HashSet<string> s_searchable = new(Cloud, StringComparer.Ordinal);

    /// <summary>Whether other players' copies can be searched by <paramref name="key"/>: the cloud copy's own keys.</summary>
    public static bool IsSearchable(string? key) => key != null && s_searchable.Contains(key);
}

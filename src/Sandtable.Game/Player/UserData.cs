/*
 * Holds the player's record as observable properties that other assemblies can read but not set.
 * Plain values go through SetProperty; the masked counters compare, mask and notify by hand. Init
 * gives a new record its starting state and must run before the values mean anything, since a bare
 * instance has level 0 and silent volumes. Saved values are then laid over it, and UserDataService
 * makes the later changes. The two soldier lists are edited in place, which raises nothing, so the
 * derived counts beside them have to be refreshed afterwards.
 */
using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Config;

namespace Sandtable.Game.Player;

/// <summary>
/// Everything the player owns and the game remembers between runs. Exactly one instance exists,
/// owned by the user data service. Setters that store an equal value raise nothing. Five counters
/// are kept XOR-masked in memory so a memory scanner does not find them by value; saved copies
/// hold the plain values.
/// </summary>
public sealed class UserData : ObservableObject
{
    /// <summary>The masking key; fixed for the run and never written anywhere.</summary>
    private static readonly int m_cryptoKey = 0x5A3C9E17;

    private int m_version;
    private bool m_bindAccount;
    private string? m_userName;
    private string? m_password;
    private string? m_name;
    /// <summary>
    /// Masking 0 gives the key itself (0 ^ key = key), hence this start value. A masked field left
    /// at plain 0 would read back as 1513922071.
    /// </summary>
    private int m_coin = m_cryptoKey; // masked 0
    private int m_gem = m_cryptoKey; // masked 0
    private int m_level;
    private int m_freeSpinLevel;
    private int m_adSpinCount;
    private int m_boxRewardLevel;
    private float m_sfxVolume;
    private float m_musicVolume;
    private string? m_language;
    private int m_chouBingCount;
    private int m_rankScore = m_cryptoKey; // masked 0
    private int m_levelBoxGoldCount = m_cryptoKey; // masked 0
    private long m_levelBoxGoldOpenTime;
    private int m_doubleCoinCount = m_cryptoKey; // masked 0
    private int m_doubleCoinRemain;
    private long m_lastPlayTime;
    private int m_topPVPRankLevel;
    private int m_soldierGroupCount;
    private int m_soldiersCardCount;
    private int m_soldiersCardCountLevel1;
    private int m_soldiersCardCountLevel2;
    private int m_soldiersCardCountLevel3;
    private int m_day;
    private int m_adCoinCount;
    private bool m_vip;
    private bool m_pvpTips;
    private int m_freeSpinCount;

    /// <summary>
    /// Both lists start out non-null, so reading their entries before Init finds an empty list
    /// instead of failing. Init replaces both objects, so a reference taken earlier no longer
    /// points at the record's lists.
    /// </summary>
    private SoldierDataList m_soldiers = new();
    private SoldierDataList m_soldiersCard = new();
    /// <summary>
    /// Expiry times are DateTime ticks on the service's local clock and are compared directly with
    /// the current ticks; 0 lies before any present time and so means expired.
    /// </summary>
    private long m_vipExpireTime;
    private long m_ghostHelpExpireTime;
    private string? m_cnLoginID;
    private int m_cnLoginType;
    private string? m_cnLoginName;
    private string? m_cnLoginIcon;
    private int m_daily1Count;
    private int m_daily2Count;
    private int m_daily3Count;
    private int m_boss1Count;
    private int m_boss2Count;
    private int m_boss3Count;
    private bool m_boss1Tips;
    private bool m_boss2Tips;
    private bool m_boss3Tips;
    private int m_passCheckLevel;
    private long m_passCheckVIPExpireTime;

    public int version
    {
        get => m_version;
        internal set => SetProperty(ref m_version, value);
    }

    /// <summary>
    /// BindOutsideAccount sets this together with the user name, display name and cnLogin fields;
    /// they describe one login and should change together.
    /// </summary>
    public bool bindAccount
    {
        get => m_bindAccount;
        internal set => SetProperty(ref m_bindAccount, value);
    }

    public string? userName
    {
        get => m_userName;
        internal set => SetProperty(ref m_userName, value);
    }

    public string? password
    {
        get => m_password;
        internal set => SetProperty(ref m_password, value);
    }

    public string? name
    {
        get => m_name;
        internal set => SetProperty(ref m_name, value);
    }

    /// <summary>
    /// The getter unmasks on each read. SetProperty does not fit here, because it would put the
    /// plain number into the field; the setter therefore compares plain values and stores the
    /// masked one.
    /// </summary>
    public int coin
    {
        get => DecryptInt(m_coin);
        internal set
        {
            if (DecryptInt(m_coin) == value)
                return;
            m_coin = EncryptionInt(value);
            // The property name comes from the calling member, so this raises "coin". It runs
            // after the field is written, so a listener that reads the balance gets the new one.
            OnPropertyChanged();
        }
    }

    /// <summary>
    /// Works like coin. The starting 50 (0x32) is held as 0x5A3C9E25, and XOR with the key turns
    /// that back into 50.
    /// </summary>
    public int gem
    {
        get => DecryptInt(m_gem);
        internal set
        {
            if (DecryptInt(m_gem) == value)
                return;
            m_gem = EncryptionInt(value);
            OnPropertyChanged();
        }
    }

    public int level
    {
        get => m_level;
        internal set => SetProperty(ref m_level, value);
    }

    public int freeSpinLevel
    {
        get => m_freeSpinLevel;
        internal set => SetProperty(ref m_freeSpinLevel, value);
    }

    public int adSpinCount
    {
        get => m_adSpinCount;
        internal set => SetProperty(ref m_adSpinCount, value);
    }

    public int boxRewardLevel
    {
        get => m_boxRewardLevel;
        internal set => SetProperty(ref m_boxRewardLevel, value);
    }

    /// <summary>
    /// Stored as given, with no range check. Setting it changes no sound by itself:
    /// UserDataService.InitSettings hands the value to the settings target.
    /// </summary>
    public float sfxVolume
    {
        get => m_sfxVolume;
        internal set => SetProperty(ref m_sfxVolume, value);
    }

    public float musicVolume
    {
        get => m_musicVolume;
        internal set => SetProperty(ref m_musicVolume, value);
    }

    /// <summary>
    /// A setting word such as "Japanese" or "None", not a culture name;
    /// UserDataService.ChooseCulture translates it.
    /// </summary>
    public string? language
    {
        get => m_language;
        internal set => SetProperty(ref m_language, value);
    }

    public int chouBingCount
    {
        get => m_chouBingCount;
        internal set => SetProperty(ref m_chouBingCount, value);
    }

    /// <summary>
    /// The setter takes any int; the allowed range is enforced in UserDataService.SetRankScore, so
    /// code that writes here directly has to clamp first.
    /// </summary>
    public int rankScore
    {
        get => DecryptInt(m_rankScore);
        internal set
        {
            if (DecryptInt(m_rankScore) == value)
                return;
            m_rankScore = EncryptionInt(value);
            OnPropertyChanged();
        }
    }

    /// <summary>
    /// Negative counts are raised to 0 in UserDataService.SetLevelBoxGoldCount, not here;
    /// doubleCoinCount follows the same split.
    /// </summary>
    public int levelBoxGoldCount
    {
        get => DecryptInt(m_levelBoxGoldCount);
        internal set
        {
            if (DecryptInt(m_levelBoxGoldCount) == value)
                return;
            m_levelBoxGoldCount = EncryptionInt(value);
            OnPropertyChanged();
        }
    }

    public long levelBoxGoldOpenTime
    {
        get => m_levelBoxGoldOpenTime;
        internal set => SetProperty(ref m_levelBoxGoldOpenTime, value);
    }

    public int doubleCoinCount
    {
        get => DecryptInt(m_doubleCoinCount);
        internal set
        {
            if (DecryptInt(m_doubleCoinCount) == value)
                return;
            m_doubleCoinCount = EncryptionInt(value);
            OnPropertyChanged();
        }
    }

    public int doubleCoinRemain
    {
        get => m_doubleCoinRemain;
        internal set => SetProperty(ref m_doubleCoinRemain, value);
    }

    public long lastPlayTime
    {
        get => m_lastPlayTime;
        internal set => SetProperty(ref m_lastPlayTime, value);
    }

    public int topPVPRankLevel
    {
        get => m_topPVPRankLevel;
        internal set => SetProperty(ref m_topPVPRankLevel, value);
    }

    /// <summary>
    /// Derived from the army list by UserDataService.RebuildIndex. Init sets it to 0 even though
    /// the starting army has eight groups, so it is right only after the index has been rebuilt.
    /// </summary>
    public int soldierGroupCount
    {
        get => m_soldierGroupCount;
        internal set => SetProperty(ref m_soldierGroupCount, value);
    }

    /// <summary>
    /// Number of entries in soldiersCard, again filled in by RebuildIndex. Because adding to the
    /// list raises nothing, a change of this count is what tells listeners that cards came or went.
    /// </summary>
    public int soldiersCardCount
    {
        get => m_soldiersCardCount;
        internal set => SetProperty(ref m_soldiersCardCount, value);
    }

    /// <summary>
    /// Cards for which SoldierLevelTable gives level 1; the next two properties do the same for
    /// levels 2 and 3. A card of another level counts only in soldiersCardCount, so the three need
    /// not add up to it.
    /// </summary>
    public int soldiersCardCountLevel1
    {
        get => m_soldiersCardCountLevel1;
        internal set => SetProperty(ref m_soldiersCardCountLevel1, value);
    }

    public int soldiersCardCountLevel2
    {
        get => m_soldiersCardCountLevel2;
        internal set => SetProperty(ref m_soldiersCardCountLevel2, value);
    }

    public int soldiersCardCountLevel3
    {
        get => m_soldiersCardCountLevel3;
        internal set => SetProperty(ref m_soldiersCardCountLevel3, value);
    }

    /// <summary>
    /// Day of the month when the daily counters were last reset. The initial 0 matches no calendar
    /// day, so the first day check on a new record always resets.
    /// </summary>
    public int day
    {
        get => m_day;
        internal set => SetProperty(ref m_day, value);
    }

    public int adCoinCount
    {
        get => m_adCoinCount;
        internal set => SetProperty(ref m_adCoinCount, value);
    }

    /// <summary>
    /// Not enough on its own: UserDataService.GetVIP also wants vipExpireTime to be in the future.
    /// </summary>
    public bool vip
    {
        get => m_vip;
        internal set => SetProperty(ref m_vip, value);
    }

    public bool pvpTips
    {
        get => m_pvpTips;
        internal set => SetProperty(ref m_pvpTips, value);
    }

    public int freeSpinCount
    {
        get => m_freeSpinCount;
        internal set => SetProperty(ref m_freeSpinCount, value);
    }

    /// <summary>
    /// Assigning another list raises a change, but adding, removing or moving entries inside it
    /// does not. After such an edit call UserDataService.RebuildIndex, which brings the cell index
    /// and the counts back in line.
    /// </summary>
    public SoldierDataList soldiers
    {
        get => m_soldiers;
        internal set => SetProperty(ref m_soldiers, value);
    }

    public SoldierDataList soldiersCard
    {
        get => m_soldiersCard;
        internal set => SetProperty(ref m_soldiersCard, value);
    }

    public long vipExpireTime
    {
        get => m_vipExpireTime;
        internal set => SetProperty(ref m_vipExpireTime, value);
    }

    /// <summary>
    /// There is no separate flag as there is for vip: the time alone decides, and Init's 0 means
    /// not granted.
    /// </summary>
    public long ghostHelpExpireTime
    {
        get => m_ghostHelpExpireTime;
        internal set => SetProperty(ref m_ghostHelpExpireTime, value);
    }

    public string? cnLoginID
    {
        get => m_cnLoginID;
        internal set => SetProperty(ref m_cnLoginID, value);
    }

    public int cnLoginType
    {
        get => m_cnLoginType;
        internal set => SetProperty(ref m_cnLoginType, value);
    }

    public string? cnLoginName
    {
        get => m_cnLoginName;
        internal set => SetProperty(ref m_cnLoginName, value);
    }

    public string? cnLoginIcon
    {
        get => m_cnLoginIcon;
        internal set => SetProperty(ref m_cnLoginIcon, value);
    }

    public int daily1Count
    {
        get => m_daily1Count;
        internal set => SetProperty(ref m_daily1Count, value);
    }

    public int daily2Count
    {
        get => m_daily2Count;
        internal set => SetProperty(ref m_daily2Count, value);
    }

    public int daily3Count
    {
        get => m_daily3Count;
        internal set => SetProperty(ref m_daily3Count, value);
    }

    public int boss1Count
    {
        get => m_boss1Count;
        internal set => SetProperty(ref m_boss1Count, value);
    }

    public int boss2Count
    {
        get => m_boss2Count;
        internal set => SetProperty(ref m_boss2Count, value);
    }

    public int boss3Count
    {
        get => m_boss3Count;
        internal set => SetProperty(ref m_boss3Count, value);
    }

    /// <summary>
    /// The service numbers bosses from 0, so boss 0 there is boss1Tips here, boss 1 is boss2Tips
    /// and boss 2 is boss3Tips.
    /// </summary>
    public bool boss1Tips
    {
        get => m_boss1Tips;
        internal set => SetProperty(ref m_boss1Tips, value);
    }

    public bool boss2Tips
    {
        get => m_boss2Tips;
        internal set => SetProperty(ref m_boss2Tips, value);
    }

    public bool boss3Tips
    {
        get => m_boss3Tips;
        internal set => SetProperty(ref m_boss3Tips, value);
    }

    public int passCheckLevel
    {
        get => m_passCheckLevel;
        internal set => SetProperty(ref m_passCheckLevel, value);
    }

    /// <summary>
    /// The time alone decides here too, as with ghostHelpExpireTime.
    /// </summary>
    public long passCheckVIPExpireTime
    {
        get => m_passCheckVIPExpireTime;
        internal set => SetProperty(ref m_passCheckVIPExpireTime, value);
    }

    /// <summary>The masked backing value of a masked counter, as held in memory.</summary>
    internal int RawMasked(string property) => property switch
    {
        nameof(coin) => m_coin,
        nameof(gem) => m_gem,
        nameof(rankScore) => m_rankScore,
        nameof(levelBoxGoldCount) => m_levelBoxGoldCount,
        nameof(doubleCoinCount) => m_doubleCoinCount,
        _ => throw new ArgumentException($"{property} is not masked", nameof(property)),
    };

    /// <summary>
    /// XOR with the same key undoes itself, so this and DecryptInt are the same operation. It works
    /// on every int, negatives included, and cannot overflow. Masking a value twice gives the plain
    /// value back, so apply it exactly once on the way into a field.
    /// </summary>
    public static int EncryptionInt(int value) => value ^ m_cryptoKey;

    public static int DecryptInt(int value) => value ^ m_cryptoKey;

    /// <summary>Sets every field to its initial value; the data version only picks the starting coins.</summary>
    public void Init(DataVersionType type) => Init(type, DateTime.Now);

    /// <summary>
    /// The assignments go through the properties, so listeners hear of each value that really
    /// changes and the counters end up masked. The time is passed in because the VIP expiry depends
    /// on it.
    /// </summary>
    public void Init(DataVersionType type, DateTime now)
    {
        version = 0;
        bindAccount = false;
        userName = "local";
        password = null;
        name = null;
        // The one value here that depends on the data version.
        coin = GetVersionData.GetInitCoin(type);
        gem = 50;
        level = 1;
        freeSpinLevel = 0;
        adSpinCount = 2;
        boxRewardLevel = 0;
        sfxVolume = 1f;
        musicVolume = 1f;
        language = "None";
        chouBingCount = 0;
        rankScore = 0;
        levelBoxGoldCount = 0;
        levelBoxGoldOpenTime = 0;
        doubleCoinCount = 0;
        doubleCoinRemain = 0;
        lastPlayTime = 0;
        topPVPRankLevel = 0;
        soldierGroupCount = 0;
        soldiersCardCount = 0;
        soldiersCardCountLevel1 = 0;
        soldiersCardCountLevel2 = 0;
        soldiersCardCountLevel3 = 0;
        // Zero is no day of the month, which makes the first day check run its reset.
        day = 0;
        // This, freeSpinCount, the daily counts and the boss counts have the same numbers as the
        // reset in UserDataService.CheckDay. Change both places together, or a new record will
        // differ from one that has passed a day change.
        adCoinCount = 3;
        vip = false;
        pvpTips = false;
        freeSpinCount = 5;
        // A new list with new entries on each call, so editing one record's army cannot reach
        // another's.
        soldiers = CreateStartingArmy();
        soldiersCard = new SoldierDataList();
        // Grants nothing by itself, because vip is false above and GetVIP needs both. The 99 years
        // match the service's span for a period that is not a month.
        vipExpireTime = now.AddYears(99).Ticks;
        ghostHelpExpireTime = 0;
        cnLoginID = null;
        cnLoginType = 1;
        cnLoginName = null;
        cnLoginIcon = null;
        daily1Count = 2;
        daily2Count = 2;
        daily3Count = 1;
        boss1Count = 3;
        boss2Count = 3;
        boss3Count = 3;
        boss1Tips = false;
        boss2Tips = false;
        boss3Tips = false;
        passCheckLevel = 0;
        passCheckVIPExpireTime = 0;
    }

    /// <summary>Combat power: the sum of the army's levels plus 10 for each hero.</summary>
    public int GetZhanDouLi()
    {
        // An empty army gives 0. Eight groups at level 1 give 8, plus 10 for each whose type
        // counts as a hero. That is decided by enum order, from JingYingHuoFaShi upwards, so
        // renumbering SoldierType changes the power.
        int power = 0;
        foreach (var entry in soldiers.list)
            power += ZhanDouLiOf(entry.type, entry.level);
        return power;
    }

    /// <summary>What one group adds to an army's combat power: its level, and 10 more for a hero.</summary>
    public static int ZhanDouLiOf(SoldierType type, int level) =>
        (int)type >= (int)SoldierType.JingYingHuoFaShi ? level + 10 : level;

    /// <summary>Shields in front, the hero in the middle, archers behind, all at level 1.</summary>
    public static SoldierDataList CreateStartingArmy() => new()
    {
        list =
        {
            new SoldierData(SoldierType.DunBing, 1, 2),
            new SoldierData(SoldierType.AiRenZhanShi, 1, 3),
            new SoldierData(SoldierType.DunBing, 1, 4),
            new SoldierData(SoldierType.DunBing, 1, 9),
            new SoldierData(SoldierType.DunBing, 1, 11),
            new SoldierData(SoldierType.GongBing, 1, 16),
            new SoldierData(SoldierType.GongBing, 1, 17),
            new SoldierData(SoldierType.GongBing, 1, 18),
        },
    };
}

/*
 * Turns game calls into changes on a single UserData and decides when that record is written. Init
 * comes first: it sets initial values, opens the store, lays the saved values over them, then
 * listens for currency messages. Most setters change the record and call Save, which merely raises
 * two flags; Update counts down and does the writing, so it has to be called regularly with the
 * elapsed seconds. DoSave is the one path to the local store and keeps SaveStatus current. The
 * army lists are edited in place, so RebuildIndex must follow before IsSlotEmpty and the derived
 * counts are right.
 */
using Sandtable.Engine.Localization;
using System.Globalization;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Storage;
using Sandtable.Game.Config;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Player;

/// <summary>
/// Owns the player's record: loads it at start, keeps the army index by cell, applies currency
/// messages, resets the daily counters when the date changes and writes the local copy at most
/// once a second (the cloud copy at most once every two seconds). A save that fails is tried
/// again with a growing pause and reported in <see cref="SaveStatus"/> until one succeeds; the
/// host saves once more when the game ends (<see cref="SaveNow"/>).
/// </summary>
public sealed class UserDataService : IUserDataService, IDisposable
{
    private const float LocalSaveInterval = 1f;
    private const float NetSaveInterval = 2f;

    /// <summary>Longest pause between two tries of a failing save.</summary>
    public const float MaxRetryInterval = 30f;

    private readonly UserData m_userData = new();
    private IDisposable? m_modifierUserResMSG;
    /// <summary>
    /// Separate flags for the local and cloud copies, since each has its own countdown and one can
    /// be written while the other still waits.
    /// </summary>
    private bool m_needSave;
    private bool m_needNetSave;
    /// <summary>
    /// Seconds left, not a clock time. It runs down only while a save is wanted, and it starts at
    /// 0, so the first request is written at the next Update.
    /// </summary>
    private float m_nextSaveCheckTime;
    private float m_nextNetSaveCheckTime;
    /// <summary>
    /// Army entries by cell; cards are not in it. It holds the same objects as the army list and is
    /// stale after any edit of that list until RebuildIndex runs.
    /// </summary>
    private readonly Dictionary<int, SoldierData> m_soldierFindDic = new();

    private readonly string? m_dataFolder;
    /// <summary>
    /// Time in this class is read through this delegate, so a caller that supplies one controls day
    /// changes and expiries.
    /// </summary>
    private readonly Func<DateTime> m_clock;
    private UserDataStore? m_store;
    /// <summary>
    /// Name of the culture last applied, consulted when no settings target reports one. It begins
    /// as the current UI culture, so InitSettings announces a change only if the setting really
    /// differs.
    /// </summary>
    private string m_cultureName = CultureInfo.CurrentUICulture.Name;
    private readonly SaveStatus m_saveStatus = new();
    /// <summary>
    /// Current pause between tries of a failing save; 0 when no failure is outstanding.
    /// </summary>
    private float m_retryInterval;

    /// <summary>The game's service: the data folder and the local wall clock.</summary>
    public UserDataService()
        : this(null, null)
    {
    }

    /// <param name="dataFolder">Folder of the saved store; the data folder when null.</param>
    /// <param name="clock">Local wall-clock time; DateTime.Now when null.</param>
    public UserDataService(string? dataFolder, Func<DateTime>? clock)
    {
        m_dataFolder = dataFolder;
        m_clock = clock ?? (() => DateTime.Now);
    }

    /// <summary>Uploads the cloud copy; without one the cloud schedule runs and drops its requests.</summary>
    public ICloudSaver? CloudSaver { get; set; }

    /// <summary>Where volumes and language take effect; without one the service tracks the culture itself.</summary>
    public ISettingsTarget? Settings { get; set; }

    /// <summary>The saved store, open after <see cref="Init"/>.</summary>
    public UserDataStore? Store => m_store;

    public SaveStatus SaveStatus => m_saveStatus;

    public CredentialStore? Credentials => m_store?.Credentials;

    // ---- Life cycle

    public void Init(DataVersionType type)
    {
        // Must precede Load: a key missing from the store keeps the value already in the record,
        // so the initial values have to be there first.
        m_userData.Init(type, m_clock());
        try
        {
            m_store = new UserDataStore(m_dataFolder ?? DataFolder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still starts, on the initial values; every save reports the failure.
            Log.Error($"Player data cannot be opened: {e.Message}");
            m_saveStatus.Failed($"Saved progress cannot be opened ({e.Message}).");
        }
        // Without a store the pattern does not match and the message set above stays. Once the
        // flag is set, nothing in this class clears it, so DoSave refuses for the rest of the run.
        if (m_store?.HeldBack is { } heldBack)
        {
            m_saveStatus.HeldBack = true;
            m_saveStatus.Failed($"Saved progress cannot be read ({heldBack}). Nothing will be saved until the game is restarted with it readable.");
        }
        // Needed even when the store failed to open, because it also applies the settings and
        // builds the index for the initial army.
        Load();
        // Drops the earlier subscription, since after a second Init each currency message would
        // otherwise be applied twice. Subscribing after Load keeps a message from changing a
        // balance that loading then overwrites.
        m_modifierUserResMSG?.Dispose();
        m_modifierUserResMSG = Messenger.Default.Subscribe<ModifierUserResMSG>(OnModifierUserRes);
    }

    /// <summary>
    /// Writes nothing itself. An immediate save only zeroes both countdowns, so the writing still
    /// happens in the next Update; that also cuts short a retry pause.
    /// </summary>
    public void Save(bool immediately)
    {
        m_needSave = true;
        m_needNetSave = true;
        if (immediately)
        {
            m_nextSaveCheckTime = 0f;
            m_nextNetSaveCheckTime = 0f;
        }
    }

    public void Update(float deltaTime)
    {
        if (m_needSave)
        {
            // Runs only while a save is pending. After a write it stands at 1 second; with updates
            // of 0.25 a new change is written on the fourth (0.75, 0.5, 0.25, 0). Further changes
            // in that time join the same write.
            m_nextSaveCheckTime -= deltaTime;
            if (m_nextSaveCheckTime <= 0f)
            {
                // Countdown and flag are set before the write so that the failure branch can
                // override them, and so that a save requested by a listener during the write is
                // not lost.
                m_nextSaveCheckTime = LocalSaveInterval;
                m_needSave = false;
                // A held-back record is not retried, because the refusal lasts for the whole run
                // and another try would end the same way.
                if (!DoSave() && !m_saveStatus.HeldBack)
                {
                    // Try again without waiting for the next change, each time a little later.
                    m_retryInterval = Math.Min(MaxRetryInterval, Math.Max(LocalSaveInterval, m_retryInterval * 2f));
                    // Failures in a row wait 1, 2, 4, 8, 16 and then 30 seconds (32 is capped).
                    // DoSave puts the interval back to 0 on success, so the next run of failures
                    // starts at 1 again.
                    m_nextSaveCheckTime = m_retryInterval;
                    m_needSave = true;
                }
            }
        }
        if (m_needNetSave)
        {
            m_nextNetSaveCheckTime -= deltaTime;
            if (m_nextNetSaveCheckTime <= 0f)
            {
                // Cleared whether or not a saver is present; the next upload needs a new call to
                // Save.
                m_needNetSave = false;
                m_nextNetSaveCheckTime = NetSaveInterval;
                CloudSaver?.SaveNetData(m_userData);
            }
        }
        CheckDay();
    }

    /// <summary>
    /// Hands out the live record, not a copy, so callers see later changes and can subscribe to
    /// them.
    /// </summary>
    public UserData GetUserData() => m_userData;

    /// <summary>
    /// Skips the countdown and tells the caller whether the record was written. The pending request
    /// is cleared because this write covers it; the cloud request is left as it is.
    /// </summary>
    public bool SaveNow()
    {
        m_needSave = false;
        m_nextSaveCheckTime = LocalSaveInterval;
        return DoSave();
    }

    public DateTime GetNow() => m_clock();

    /// <summary>
    /// Only ends the currency subscription; it does not save. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        m_modifierUserResMSG?.Dispose();
        m_modifierUserResMSG = null;
    }

    // ---- Army and soldier cards

    public void AddMySoldierData(SoldierData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // The slot picks the list: a negative slot means a card in hand, 0 or more a cell of the
        // army.
        var target = data.slot < 0 ? m_userData.soldiersCard.list : m_userData.soldiers.list;
        // An entry that finds its list at MaxCount is left out without an error.
        if (target.Count < SoldierDataList.MaxCount)
            target.Add(data);
        RebuildIndex();
        Save(false);
    }

    public SoldierData AddMySoldierData(SoldierType type, int level, int slot)
    {
        var data = new SoldierData(type, level, slot);
        AddMySoldierData(data);
        return data;
    }

    /// <summary>
    /// Looks in the army only, not among the cards. Data that is not there changes nothing, though
    /// a save is still requested.
    /// </summary>
    public void RemoveMySoldierData(SoldierData data)
    {
        m_userData.soldiers.list.Remove(data);
        RebuildIndex();
        Save(false);
    }

    /// <summary>
    /// The live list. Whoever edits it directly has to call RebuildIndex and Save afterwards.
    /// </summary>
    public List<SoldierData> GetMySoldierData() => m_userData.soldiers.list;

    /// <summary>
    /// Empties the list alone; the index and the counts keep their old contents until RebuildIndex
    /// runs.
    /// </summary>
    public void ClearMySoldierData() => m_userData.soldiers.list.Clear();

    /// <summary>
    /// Answers from the index, not the list, so it is only as current as the last RebuildIndex.
    /// </summary>
    public bool IsSlotEmpty(int slot) => !m_soldierFindDic.ContainsKey(slot);

    /// <summary>
    /// Takes the first card, in list order, whose type has the given level in SoldierLevelTable;
    /// null when there is none. The card counts are not touched here and follow at the next
    /// RebuildIndex.
    /// </summary>
    public SoldierData? PopSoldierCard(int level)
    {
        var cards = m_userData.soldiersCard.list;
        for (int i = 0; i < cards.Count; i++)
        {
            if (SoldierLevelTable.GetSoldierLevel(cards[i].type) == level)
            {
                var card = cards[i];
                cards.RemoveAt(i);
                return card;
            }
        }
        return null;
    }

    /// <summary>
    /// The index is keyed by slot, so the change needs a rebuild: it frees the old cell and fills
    /// the new one. No save is requested here.
    /// </summary>
    public void UpdateSlot(SoldierData data, int slot)
    {
        data.slot = slot;
        RebuildIndex();
    }

    /// <summary>Rebuilds the army index and the derived counts; also run after a cloud copy is applied.</summary>
    public void RebuildIndex()
    {
        // Cleared first so that cells left since the last rebuild read as empty. If two entries
        // share a slot, the later one in the list wins.
        m_soldierFindDic.Clear();
        foreach (var entry in m_userData.soldiers.list)
            m_soldierFindDic[entry.slot] = entry;
        m_userData.soldierGroupCount = m_userData.soldiers.list.Count;
        m_userData.soldiersCardCount = m_userData.soldiersCard.list.Count;
        int level1 = 0, level2 = 0, level3 = 0;
        foreach (var card in m_userData.soldiersCard.list)
        {
            // Levels outside 1 to 3 count only in the total: cards of levels 1, 1, 3 and 4 give a
            // total of 4 and counts of 2, 0 and 1.
            switch (SoldierLevelTable.GetSoldierLevel(card.type))
            {
                case 1: level1++; break;
                case 2: level2++; break;
                case 3: level3++; break;
            }
        }
        m_userData.soldiersCardCountLevel1 = level1;
        m_userData.soldiersCardCountLevel2 = level2;
        m_userData.soldiersCardCountLevel3 = level3;
    }

    // ---- Level, spin and rank

    public void SetLevel(int level)
    {
        if (m_userData.level == level)
            return;
        m_userData.level = level;
        Save(false);
    }

    public int GetLevel() => m_userData.level;

    public void SetFreeSpinLevel(int level)
    {
        m_userData.freeSpinLevel = level;
        Save(false);
    }

    public int GetFreeSpinLevel() => m_userData.freeSpinLevel;

    public void SetADSpinCount(int count)
    {
        m_userData.adSpinCount = count;
        Save(false);
    }

    public int GetADSpinCount() => m_userData.adSpinCount;

    public void SetBoxRewardLevel(int level)
    {
        m_userData.boxRewardLevel = level;
        Save(false);
    }

    public int GetBoxRewardLevel() => m_userData.boxRewardLevel;

    public void SetPVPTips()
    {
        m_userData.pvpTips = true;
        Save(false);
    }

    public bool GetPVPTips() => m_userData.pvpTips;

    /// <summary>
    /// Bosses are numbered from 0; any other number sets no flag.
    /// </summary>
    public void SetBossTips(int boss)
    {
        switch (boss)
        {
            case 0: m_userData.boss1Tips = true; break;
            case 1: m_userData.boss2Tips = true; break;
            case 2: m_userData.boss3Tips = true; break;
        }
        Save(false);
    }

    /// <summary>
    /// A number outside 0 to 2 reads as true, the same answer as for a flag already set.
    /// </summary>
    public bool GetBossTips(int boss) => boss switch
    {
        0 => m_userData.boss1Tips,
        1 => m_userData.boss2Tips,
        2 => m_userData.boss3Tips,
        _ => true,
    };

    public void SetRankScore(int score)
    {
        // Clamped before the comparison, so a score beyond the limit counts as unchanged when the
        // stored one is already at that limit.
        int stored = RankScore.Clamp(score);
        if (m_userData.rankScore == stored)
            return;
        m_userData.rankScore = stored;
        Save(false);
    }

    public int GetRankScore() => m_userData.rankScore;

    /// <summary>
    /// The stored tier only goes up, and true means a new best. With 3 stored, 2 and 3 return false
    /// and change nothing, while 4 is stored and returns true.
    /// </summary>
    public bool RaiseTopPVPRankLevel(int tier)
    {
        if (m_userData.topPVPRankLevel >= tier)
            return false;
        m_userData.topPVPRankLevel = tier;
        Save(false);
        return true;
    }

    public void AddChouBingCount()
    {
        m_userData.chouBingCount += 1;
        Save(false);
    }

    // ---- Boxes, double coin and offline time

    public void SetLevelBoxGoldCount(int count)
    {
        m_userData.levelBoxGoldCount = Math.Max(count, 0);
        Save(false);
    }

    public int GetLevelBoxGoldCount() => m_userData.levelBoxGoldCount;

    public void SetLevelBoxGoldOpenTime(long time)
    {
        m_userData.levelBoxGoldOpenTime = time;
        Save(false);
    }

    public long GetLevelBoxGoldOpenTime() => m_userData.levelBoxGoldOpenTime;

    public void SetDoubleCoinCount(int count)
    {
        m_userData.doubleCoinCount = Math.Max(count, 0);
        Save(false);
    }

    public int GetDoubleCoinCount() => m_userData.doubleCoinCount;

    public void SetDoubleCoinRemain(int level)
    {
        m_userData.doubleCoinRemain = level;
        Save(false);
    }

    public int GetDoubleCoinRemain() => m_userData.doubleCoinRemain;

    public void SetLastPlayTime(long time)
    {
        m_userData.lastPlayTime = time;
        Save(false);
    }

    public long GetLastPlayTime() => m_userData.lastPlayTime;

    // ---- Daily counters: stored as given

    public void SetADCoinCount(int count)
    {
        m_userData.adCoinCount = count;
        Save(false);
    }

    public int GetADCoinCount() => m_userData.adCoinCount;

    public void SetDaily1Count(int count)
    {
        m_userData.daily1Count = count;
        Save(false);
    }

    public int GetDaily1Count() => m_userData.daily1Count;

    public void SetDaily2Count(int count)
    {
        m_userData.daily2Count = count;
        Save(false);
    }

    public int GetDaily2Count() => m_userData.daily2Count;

    public void SetDaily3Count(int count)
    {
        m_userData.daily3Count = count;
        Save(false);
    }

    public int GetDaily3Count() => m_userData.daily3Count;

    public void SetBoss1Count(int count)
    {
        m_userData.boss1Count = count;
        Save(false);
    }

    public int GetBoss1Count() => m_userData.boss1Count;

    public void SetBoss2Count(int count)
    {
        m_userData.boss2Count = count;
        Save(false);
    }

    public int GetBoss2Count() => m_userData.boss2Count;

    public void SetBoss3Count(int count)
    {
        m_userData.boss3Count = count;
        Save(false);
    }

    public int GetBoss3Count() => m_userData.boss3Count;

    public void SetFreeSpinCount(int count)
    {
        m_userData.freeSpinCount = count;
        Save(false);
    }

    public int GetFreeSpinCount() => m_userData.freeSpinCount;

    // ---- Entitlements: a new period counts from now, a month is a calendar month

    public void SetVIP(bool month)
    {
        // The flag is needed as well as the time: a new record already has an expiry 99 years
        // ahead, with the flag off.
        m_userData.vip = true;
        m_userData.vipExpireTime = PeriodEnd(month);
        Save(false);
    }

    public bool GetVIP() => m_userData.vip && m_userData.vipExpireTime >= NowTicks();

    public long GetVipExpireTime() => m_userData.vipExpireTime;

    public void SetGhostHelp(bool month)
    {
        m_userData.ghostHelpExpireTime = PeriodEnd(month);
        Save(false);
    }

    public bool GetGhostHelp() => m_userData.ghostHelpExpireTime >= NowTicks();

    /// <summary>
    /// No field marks a permanent grant; it is recognised by its distance. The 99-year period lies
    /// far beyond one year from now, while a month never reaches it.
    /// </summary>
    public bool IsForeverGhostHelp() => m_userData.ghostHelpExpireTime >= m_clock().AddYears(1).Ticks;

    public void SetPassCheckVIP(bool month)
    {
        m_userData.passCheckVIPExpireTime = PeriodEnd(month);
        Save(false);
    }

    public bool GetPassCheckVIP() => m_userData.passCheckVIPExpireTime >= NowTicks();

    public void SetPassCheckLevel(int level)
    {
        m_userData.passCheckLevel = level;
        Save(false);
    }

    public int GetPassCheckLevel() => m_userData.passCheckLevel;

    // ---- Account

    public void BindOutsideAccount(string userName, string? name, OutsideLoginInfo login)
    {
        // Checked before any field is touched, so a null login leaves the record as it was.
        ArgumentNullException.ThrowIfNull(login);
        var data = m_userData;
        data.bindAccount = true;
        data.userName = userName;
        // An outside account has no password of its own: its session token stays with the online client.
        data.password = null;
        data.name = name;
        data.cnLoginID = login.ID;
        data.cnLoginType = login.Type;
        data.cnLoginName = login.Name;
        data.cnLoginIcon = login.Icon;
        // Immediate, so both copies of the new account data are due at the next Update.
        Save(true);
    }

    // ---- Settings

    public void SetSfxVolume(float volume)
    {
        m_userData.sfxVolume = volume;
        // Passes the new volume on at once. The culture is compared too, but its result does not
        // matter here.
        InitSettings();
        Save(false);
    }

    public void SetMusicVolume(float volume)
    {
        m_userData.musicVolume = volume;
        InitSettings();
        Save(false);
    }

    public bool SetLanguage(string language)
    {
        m_userData.language = language;
        // False means the resulting culture is already in force, as when "None" becomes "Japanese"
        // on a ja-JP device.
        if (!InitSettings())
            return false;
        Save(false);
        return true;
    }

    public bool InitSettings()
    {
        Settings?.SetSfxVolume(m_userData.sfxVolume);
        Settings?.SetMusicVolume(m_userData.musicVolume);
        // A null language takes the default branch and gives en-US, not the device culture.
        var culture = ChooseCulture(m_userData.language);
        string current = Settings?.CurrentCultureName ?? m_cultureName;
        if (culture.Name == current)
            return false;
        Settings?.SetCulture(culture);
        // The new culture is recorded before the message goes out, so a handler that calls back
        // into InitSettings finds nothing to change and does not publish again.
        m_cultureName = culture.Name;
        Messenger.Default.Publish(new ChangeLanguageMessage(this));
        return true;
    }

    /// <summary>The culture a language setting stands for: "None" follows the device, unknown text is English.</summary>
    public static CultureInfo ChooseCulture(string? language) => language switch
    {
        "Chinese" => CultureInfo.GetCultureInfo("zh-CN"),
        "ChineseTraditional" => CultureInfo.GetCultureInfo("zh-TW"),
        "Japanese" => CultureInfo.GetCultureInfo("ja-JP"),
        "Korean" => CultureInfo.GetCultureInfo("ko-KR"),
        "None" => Localization.DetectDeviceCulture(),
        _ => CultureInfo.GetCultureInfo("en-US"),
    };

    // ---- Internals

    private void OnModifierUserRes(ModifierUserResMSG msg)
    {
        // Saturating: a huge grant must not wrap a balance negative.
        int sign = msg.Consume ? -1 : 1;
        // Widened to long before the sign is applied, so neither negating nor adding can overflow
        // an int.
        m_userData.coin = Apply(m_userData.coin, sign * (long)msg.Coin);
        m_userData.gem = Apply(m_userData.gem, sign * (long)msg.Gem);
        Save(false);
    }

    /// <summary>
    /// Clamps at both ends: taking 80 from 50 gives 0, and adding 1 to int.MaxValue leaves it
    /// there.
    /// </summary>
    private static int Apply(int balance, long change) => (int)Math.Clamp(balance + change, 0L, int.MaxValue);

    private void Load()
    {
        // Comes first because the settings and the index are both worked out from the loaded
        // values.
        m_store?.Load(m_userData);
        InitSettings();
        RebuildIndex();
    }

    private bool DoSave()
    {
        if (m_store == null)
        {
            Log.Error("Save failed: player data store unavailable");
            // Keeps a reason already reported, since the one from Init carries the error's own
            // text; the general sentence is only a fallback.
            m_saveStatus.Failed(m_saveStatus.Problem ?? "Saved progress cannot be opened.");
            return false;
        }
        // Tested before the store is touched. The reason set in Init stays on show because Failed
        // is not called again.
        if (m_saveStatus.HeldBack)
        {
            Log.Error("Save failed: the saved copy could not be read at start, so it is not written over");
            return false;
        }
        try
        {
            m_store.Save(m_userData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Save failed: {e.Message}");
            m_saveStatus.Failed($"Progress cannot be saved: {e.Message}");
            return false;
        }
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Saved the player record locally (version {0})", m_userData.version));
        // Ends the run of failures, so a later one starts again from the shortest pause.
        m_retryInterval = 0f;
        m_saveStatus.Succeeded();
        return true;
    }

    private void CheckDay()
    {
        int today = m_clock().Day;
        if (today == m_userData.day)
            return;
        var data = m_userData;
        // Day and counters live in the same record and no save is requested here. If the game ends
        // before the next write, the old day is loaded again and the reset simply repeats.
        data.day = today;
        data.adCoinCount = 3;
        data.daily1Count = 2;
        data.daily2Count = 2;
        data.daily3Count = 1;
        data.boss1Count = 3;
        data.boss2Count = 3;
        data.boss3Count = 3;
        data.freeSpinCount = 5;
    }

    private long NowTicks() => m_clock().Ticks;

    private long PeriodEnd(bool month)
    {
        var now = m_clock();
        // AddMonths keeps to the end of a shorter month, so January 31 runs to the last day of
        // February. The 99 years stand for a permanent grant; IsForeverGhostHelp relies on them
        // being well over one year.
        return (month ? now.AddMonths(1) : now.AddYears(99)).Ticks;
    }
}

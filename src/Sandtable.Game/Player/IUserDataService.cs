using Sandtable.Engine.Storage;
using Sandtable.Game.Config;

namespace Sandtable.Game.Player;

/// <summary>The player's record and every operation that changes it; changes request a save.</summary>
public interface IUserDataService
{
    // Life cycle
    void Init(DataVersionType type);
    void Save(bool immediately);
    void Update(float deltaTime);
    UserData GetUserData();

    /// <summary>Writes the local copy at once (the game is ending); false when it could not be written.</summary>
    bool SaveNow();

    /// <summary>Whether saves reach the disk, for the warning on screen and the exit status.</summary>
    SaveStatus SaveStatus { get; }

    /// <summary>The protected store of secrets, open after <see cref="Init"/>; null when it cannot be used.</summary>
    CredentialStore? Credentials { get; }

    /// <summary>What the cloud schedule hands the record to; none drops its requests.</summary>
    ICloudSaver? CloudSaver { get; set; }
    /// <summary>The local wall clock the record's time stamps and entitlements are read against.</summary>
    DateTime GetNow();

    // Army and soldier cards
    void AddMySoldierData(SoldierData data);
    SoldierData AddMySoldierData(SoldierType type, int level, int slot);
    void RemoveMySoldierData(SoldierData data);
    List<SoldierData> GetMySoldierData();
    void ClearMySoldierData();
    bool IsSlotEmpty(int slot);
    SoldierData? PopSoldierCard(int level);
    void UpdateSlot(SoldierData data, int slot);

    /// <summary>Rebuilds the army index and the derived counts, as after a load (also after a cloud copy is taken).</summary>
    void RebuildIndex();

    // Level, spin and rank
    void SetLevel(int level);
    int GetLevel();
    void SetFreeSpinLevel(int level);
    int GetFreeSpinLevel();
    void SetADSpinCount(int count);
    int GetADSpinCount();
    void SetBoxRewardLevel(int level);
    int GetBoxRewardLevel();
    void SetPVPTips();
    bool GetPVPTips();
    void SetBossTips(int boss);
    bool GetBossTips(int boss);

    /// <summary>The one writer of the rank score: stored within 0 to <see cref="RankScore.Max"/>.</summary>
    void SetRankScore(int score);
    int GetRankScore();

    /// <summary>Raises the highest rank tier reached; false (and nothing stored) when it is not higher.</summary>
    bool RaiseTopPVPRankLevel(int tier);

    /// <summary>Counts one soldier bought with coins (the next one costs more).</summary>
    void AddChouBingCount();

    // Boxes, double coin and offline time
    void SetLevelBoxGoldCount(int count);
    int GetLevelBoxGoldCount();
    void SetLevelBoxGoldOpenTime(long time);
    long GetLevelBoxGoldOpenTime();
    void SetDoubleCoinCount(int count);
    int GetDoubleCoinCount();
    void SetDoubleCoinRemain(int level);
    int GetDoubleCoinRemain();
    void SetLastPlayTime(long time);
    long GetLastPlayTime();

    // Daily counters
    void SetADCoinCount(int count);
    int GetADCoinCount();
    void SetDaily1Count(int count);
    int GetDaily1Count();
    void SetDaily2Count(int count);
    int GetDaily2Count();
    void SetDaily3Count(int count);
    int GetDaily3Count();
    void SetBoss1Count(int count);
    int GetBoss1Count();
    void SetBoss2Count(int count);
    int GetBoss2Count();
    void SetBoss3Count(int count);
    int GetBoss3Count();
    void SetFreeSpinCount(int count);
    int GetFreeSpinCount();

    // Entitlements
    void SetVIP(bool month);
    bool GetVIP();
    long GetVipExpireTime();
    void SetGhostHelp(bool month);
    bool GetGhostHelp();
    bool IsForeverGhostHelp();
    void SetPassCheckVIP(bool month);
    bool GetPassCheckVIP();
    void SetPassCheckLevel(int level);
    int GetPassCheckLevel();

    // Account
    /// <summary>Binds the record to an outside account: its names and login, no password of its own; saved at once.</summary>
    void BindOutsideAccount(string userName, string? name, OutsideLoginInfo login);

    // Settings
    bool InitSettings();

    /// <summary>Stores and applies a volume (0 to 1) and requests a save.</summary>
    void SetSfxVolume(float volume);
    void SetMusicVolume(float volume);

    /// <summary>Stores and applies a language; a save is requested only when the language in use changed, which it returns.</summary>
    bool SetLanguage(string language);
}

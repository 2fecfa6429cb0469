/*
 * Maps a UserData record to and from a flat key-value store, with the password kept apart in a
 * credential store. Load lays the saved values over a record that already holds initial ones,
 * while Save empties the store, writes the persisted fields anew and commits. Both must agree on
 * each key and its type, and SaveOrder repeats the keys by hand. Storage failures around the
 * password are logged and swallowed, whereas a failed commit in Save reaches the caller, which
 * decides about another try.
 */
using System.Security.Cryptography;
using Sandtable.Engine;
using Sandtable.Engine.Storage;

namespace Sandtable.Game.Player;

/// <summary>
/// The saved copy of the player's record: the key-value store "User" with one typed key per
/// field, and the account password in the credential store under ("User", "password").
/// </summary>
public sealed class UserDataStore
{
    /// <summary>
    /// Names the key-value store and is also the scope of the password in the credential store;
    /// with another value, existing saves would no longer be found.
    /// </summary>
    public const string StoreName = "User";
    /// <summary>
    /// Serves both as the key in the credential store and as the old clear-text key to be removed,
    /// which is why SaveOrder does not list it.
    /// </summary>
    public const string PasswordKey = "password";

    /// <summary>The keys in the order a save writes them.</summary>
    public static readonly string[] SaveOrder =
    [
        "version", "bindAccount", "userName", "name", "coin", "gem", "level", "freeSpinLevel", "adSpinCount",
        "boxRewardLevel", "soldiers", "soldiersCard", "sfxVolume", "musicVolume", "language", "chouBingCount",
        "rankScore", "levelBoxGoldCount", "levelBoxGoldOpenTime", "doubleCoinCount", "doubleCoinRemain",
        "lastPlayTime", "topPVPRankLevel", "day", "adCoinCount", "daily1Count", "daily2Count", "daily3Count",
        "vip", "pvpTips", "boss1Tips", "boss2Tips", "boss3Tips", "vipExpireTime", "ghostHelpExpireTime",
        "cnLoginID", "cnLoginType", "cnLoginName", "cnLoginIcon", "boss1Count", "boss2Count", "boss3Count",
        "freeSpinCount", "passCheckLevel", "passCheckVIPExpireTime",
    ];

    private readonly KeyValueStore m_store;
    /// <summary>
    /// Null when opening failed; reading and writing the password are then skipped, and the rest of
    /// the record is handled as usual.
    /// </summary>
    private readonly CredentialStore? m_credentials;

    public UserDataStore(string folder)
    {
        // A legacy build kept the password here in the clear; a damaged copy set aside must not keep it.
        m_store = KeyValueStore.Open(folder, StoreName, [PasswordKey]);
        // Only the credential store is optional. A file error from opening the key-value store
        // above leaves the constructor, and UserDataService.Init turns it into a failed status.
        try
        {
            m_credentials = CredentialStore.Open(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or PlatformNotSupportedException)
        {
            // The game still runs; the password then lives in memory only and login is asked again next start.
            Log.Error($"Credential store unavailable: {e.Message}");
        }
    }

    public KeyValueStore Store => m_store;

    /// <summary>Why the saved copy is not written (a file of it could not be opened), or null.</summary>
    public string? HeldBack => m_store.HeldBack;

    /// <summary>The protected store of secrets (the password, the online session); null when it could not be opened.</summary>
    public CredentialStore? Credentials => m_credentials;

    /// <summary>Reads every saved key into a record already set to its initial values; a missing or unreadable key keeps it.</summary>
    public void Load(UserData data)
    {
        var s = m_store;
        // The out variables are reused from key to key. Assigning only after a successful read
        // keeps the value of one key, or the default of a failed read, out of another field.
        if (s.TryGetInt("version", out int i)) data.version = i;
        if (s.TryGetBool("bindAccount", out bool b)) data.bindAccount = b;
        if (s.TryGetString("userName", out string t)) data.userName = t;
        if (s.TryGetString("name", out t)) data.name = t;
        if (s.TryGetInt("coin", out i)) data.coin = i;
        if (s.TryGetInt("gem", out i)) data.gem = i;
        if (s.TryGetInt("level", out i)) data.level = i;
        if (s.TryGetInt("freeSpinLevel", out i)) data.freeSpinLevel = i;
        if (s.TryGetInt("adSpinCount", out i)) data.adSpinCount = i;
        if (s.TryGetInt("boxRewardLevel", out i)) data.boxRewardLevel = i;
        if (s.TryGetFloat("sfxVolume", out float f)) data.sfxVolume = f;
        if (s.TryGetFloat("musicVolume", out f)) data.musicVolume = f;
        if (s.TryGetString("language", out t)) data.language = t;
        // Replaces the whole list object instead of merging. An index built from the previous list
        // is stale from here on, so the service calls RebuildIndex after loading.
        if (ReadList("soldiers") is { } soldiers) data.soldiers = soldiers;
        if (ReadList("soldiersCard") is { } cards) data.soldiersCard = cards;
        if (s.TryGetInt("chouBingCount", out i)) data.chouBingCount = i;
        if (s.TryGetInt("rankScore", out i)) data.rankScore = i;
        if (s.TryGetInt("levelBoxGoldCount", out i)) data.levelBoxGoldCount = i;
        if (s.TryGetLong("levelBoxGoldOpenTime", out long l)) data.levelBoxGoldOpenTime = l;
        if (s.TryGetInt("doubleCoinCount", out i)) data.doubleCoinCount = i;
        if (s.TryGetInt("doubleCoinRemain", out i)) data.doubleCoinRemain = i;
        if (s.TryGetLong("lastPlayTime", out l)) data.lastPlayTime = l;
        if (s.TryGetInt("topPVPRankLevel", out i)) data.topPVPRankLevel = i;
        // UserDataService.CheckDay compares this value with the clock, so counters saved earlier
        // on the same day survive a restart.
        if (s.TryGetInt("day", out i)) data.day = i;
        if (s.TryGetInt("adCoinCount", out i)) data.adCoinCount = i;
        if (s.TryGetInt("daily1Count", out i)) data.daily1Count = i;
        if (s.TryGetInt("daily2Count", out i)) data.daily2Count = i;
        if (s.TryGetInt("daily3Count", out i)) data.daily3Count = i;
        if (s.TryGetBool("vip", out b)) data.vip = b;
        if (s.TryGetBool("pvpTips", out b)) data.pvpTips = b;
        if (s.TryGetBool("boss1Tips", out b)) data.boss1Tips = b;
        if (s.TryGetBool("boss2Tips", out b)) data.boss2Tips = b;
        if (s.TryGetBool("boss3Tips", out b)) data.boss3Tips = b;
        // Expiry times are DateTime ticks, far beyond the range of an int, hence the long.
        if (s.TryGetLong("vipExpireTime", out l)) data.vipExpireTime = l;
        if (s.TryGetLong("ghostHelpExpireTime", out l)) data.ghostHelpExpireTime = l;
        if (s.TryGetString("cnLoginID", out t)) data.cnLoginID = t;
        if (s.TryGetInt("cnLoginType", out i)) data.cnLoginType = i;
        if (s.TryGetString("cnLoginName", out t)) data.cnLoginName = t;
        if (s.TryGetString("cnLoginIcon", out t)) data.cnLoginIcon = t;
        if (s.TryGetInt("boss1Count", out i)) data.boss1Count = i;
        if (s.TryGetInt("boss2Count", out i)) data.boss2Count = i;
        if (s.TryGetInt("boss3Count", out i)) data.boss3Count = i;
        if (s.TryGetInt("freeSpinCount", out i)) data.freeSpinCount = i;
        if (s.TryGetInt("passCheckLevel", out i)) data.passCheckLevel = i;
        if (s.TryGetLong("passCheckVIPExpireTime", out l)) data.passCheckVIPExpireTime = l;
        // May commit the store as well, when an old clear-text password has to be removed.
        LoadPassword(data);
    }

    /// <summary>Raises the save counter, writes the whole record and commits it. Throws when the file cannot be written.</summary>
    public void Save(UserData data)
    {
        // Raised before the write and not taken back on failure, so numbers can be skipped: from
        // 41, a failed try leaves 42 in memory and the retry writes 43.
        data.version = data.version + 1;
        var s = m_store;
        // Whole record, fixed key order: start from an empty store each time.
        s.DeleteAll();
        // After the clearing, a key without a line below is gone from the saved copy. A new field
        // therefore needs a line here, one in Load and an entry in SaveOrder.
        s.SetInt("version", data.version);
        s.SetBool("bindAccount", data.bindAccount);
        // A null text is written as an empty one, so it comes back from Load as empty, not null.
        s.SetString("userName", data.userName ?? string.Empty);
        s.SetString("name", data.name ?? string.Empty);
        s.SetInt("coin", data.coin);
        s.SetInt("gem", data.gem);
        s.SetInt("level", data.level);
        s.SetInt("freeSpinLevel", data.freeSpinLevel);
        s.SetInt("adSpinCount", data.adSpinCount);
        s.SetInt("boxRewardLevel", data.boxRewardLevel);
        // Each list is stored as one JSON string. The counts derived from the lists are not saved;
        // RebuildIndex works them out again.
        s.SetString("soldiers", data.soldiers.ToJson());
        s.SetString("soldiersCard", data.soldiersCard.ToJson());
        s.SetFloat("sfxVolume", data.sfxVolume);
        s.SetFloat("musicVolume", data.musicVolume);
        s.SetString("language", data.language ?? string.Empty);
        s.SetInt("chouBingCount", data.chouBingCount);
        s.SetInt("rankScore", data.rankScore);
        s.SetInt("levelBoxGoldCount", data.levelBoxGoldCount);
        s.SetLong("levelBoxGoldOpenTime", data.levelBoxGoldOpenTime);
        s.SetInt("doubleCoinCount", data.doubleCoinCount);
        s.SetInt("doubleCoinRemain", data.doubleCoinRemain);
        s.SetLong("lastPlayTime", data.lastPlayTime);
        s.SetInt("topPVPRankLevel", data.topPVPRankLevel);
        s.SetInt("day", data.day);
        s.SetInt("adCoinCount", data.adCoinCount);
        s.SetInt("daily1Count", data.daily1Count);
        s.SetInt("daily2Count", data.daily2Count);
        s.SetInt("daily3Count", data.daily3Count);
        s.SetBool("vip", data.vip);
        s.SetBool("pvpTips", data.pvpTips);
        s.SetBool("boss1Tips", data.boss1Tips);
        s.SetBool("boss2Tips", data.boss2Tips);
        s.SetBool("boss3Tips", data.boss3Tips);
        s.SetLong("vipExpireTime", data.vipExpireTime);
        s.SetLong("ghostHelpExpireTime", data.ghostHelpExpireTime);
        s.SetString("cnLoginID", data.cnLoginID ?? string.Empty);
        s.SetInt("cnLoginType", data.cnLoginType);
        s.SetString("cnLoginName", data.cnLoginName ?? string.Empty);
        s.SetString("cnLoginIcon", data.cnLoginIcon ?? string.Empty);
        s.SetInt("boss1Count", data.boss1Count);
        s.SetInt("boss2Count", data.boss2Count);
        s.SetInt("boss3Count", data.boss3Count);
        s.SetInt("freeSpinCount", data.freeSpinCount);
        s.SetInt("passCheckLevel", data.passCheckLevel);
        s.SetLong("passCheckVIPExpireTime", data.passCheckVIPExpireTime);
        // SavePassword catches its own storage failures, so trouble with the credential store does
        // not stop the commit of the record.
        SavePassword(data.password);
        // File errors are left to the caller: UserDataService.DoSave reports them and Update
        // schedules the next try.
        s.Commit();
    }

    private SoldierDataList? ReadList(string key)
    {
        // A missing key, as on a first start, returns null without a warning. The warning below is
        // for a key that exists but gives no readable list; in both cases Load keeps the list it
        // has.
        if (!m_store.HasKey(key))
            return null;
        if (m_store.TryGetString(key, out string json) && SoldierDataList.FromJson(json) is { } list)
            return list;
        Log.Warning($"Store {StoreName}: \"{key}\" is not a soldier list; keeping the initial one.");
        return null;
    }

    private void LoadPassword(UserData data)
    {
        // The credential store is asked first. If it has a password, an old clear-text one is not
        // used, only deleted.
        if (m_credentials != null && m_credentials.TryGet(StoreName, PasswordKey, out string secret))
            data.password = secret;
        // The usual way out: without an old key there is nothing to remove, and loading makes no
        // commit.
        if (!m_store.HasKey(PasswordKey))
            return;
        // An earlier build kept the password here in the clear: move it to the credential store.
        if (data.password == null && m_store.TryGetString(PasswordKey, out string legacy))
        {
            // The password is taken into the record and offered to the credential store before its
            // old key is deleted, because the deletion removes the source.
            data.password = legacy;
            SavePassword(legacy);
        }
        m_store.DeleteKey(PasswordKey);
        // No commit for a held-back store: it would write over a copy that could not be read.
        if (m_store.HeldBack != null)
            return;
        try
        {
            // Twice, so the backup copy no longer holds the clear text either.
            m_store.Commit();
            m_store.Commit();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Loading goes on after a failure here. The next successful Save also leaves the old
            // key out, since it starts from an emptied store.
            Log.Error($"Save failed: {e.Message}");
        }
    }

    private void SavePassword(string? password)
    {
        // A null or empty password leaves a stored one untouched instead of erasing it.
        if (string.IsNullOrEmpty(password) || m_credentials == null)
            return;
        try
        {
            m_credentials.Set(StoreName, PasswordKey, password);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            Log.Error($"Save failed: credential store: {e.Message}");
        }
    }
}

using System.Security.Cryptography;
using Sandtable.Engine;
using Sandtable.Contracts;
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

    /// <summary>How each saved key is written from the record and read back into it; the order is the contract's.</summary>
    private static readonly Dictionary<string, StoreField> s_fields = new(StringComparer.Ordinal)
    {
        [PlayerKeys.Version] = StoreField.Int(static d => d.version, static (d, v) => d.version = v),
        [PlayerKeys.BindAccount] = StoreField.Bool(static d => d.bindAccount, static (d, v) => d.bindAccount = v),
        [PlayerKeys.UserName] = StoreField.Text(static d => d.userName, static (d, v) => d.userName = v),
        [PlayerKeys.Name] = StoreField.Text(static d => d.name, static (d, v) => d.name = v),
        [PlayerKeys.Coin] = StoreField.Int(static d => d.coin, static (d, v) => d.coin = v),
        [PlayerKeys.Gem] = StoreField.Int(static d => d.gem, static (d, v) => d.gem = v),
        [PlayerKeys.Level] = StoreField.Int(static d => d.level, static (d, v) => d.level = v),
        [PlayerKeys.FreeSpinLevel] = StoreField.Int(static d => d.freeSpinLevel, static (d, v) => d.freeSpinLevel = v),
        [PlayerKeys.AdSpinCount] = StoreField.Int(static d => d.adSpinCount, static (d, v) => d.adSpinCount = v),
        [PlayerKeys.BoxRewardLevel] = StoreField.Int(static d => d.boxRewardLevel, static (d, v) => d.boxRewardLevel = v),
        [PlayerKeys.Soldiers] = StoreField.List(static d => d.soldiers, static (d, v) => d.soldiers = v),
        [PlayerKeys.SoldiersCard] = StoreField.List(static d => d.soldiersCard, static (d, v) => d.soldiersCard = v),
        [PlayerKeys.SfxVolume] = StoreField.Float(static d => d.sfxVolume, static (d, v) => d.sfxVolume = v),
        [PlayerKeys.MusicVolume] = StoreField.Float(static d => d.musicVolume, static (d, v) => d.musicVolume = v),
        [PlayerKeys.Language] = StoreField.Text(static d => d.language, static (d, v) => d.language = v),
        [PlayerKeys.ChouBingCount] = StoreField.Int(static d => d.chouBingCount, static (d, v) => d.chouBingCount = v),
        [PlayerKeys.RankScore] = StoreField.Int(static d => d.rankScore, static (d, v) => d.rankScore = v),
        [PlayerKeys.LevelBoxGoldCount] = StoreField.Int(static d => d.levelBoxGoldCount, static (d, v) => d.levelBoxGoldCount = v),
        [PlayerKeys.LevelBoxGoldOpenTime] = StoreField.Long(static d => d.levelBoxGoldOpenTime, static (d, v) => d.levelBoxGoldOpenTime = v),
        [PlayerKeys.DoubleCoinCount] = StoreField.Int(static d => d.doubleCoinCount, static (d, v) => d.doubleCoinCount = v),
        [PlayerKeys.DoubleCoinRemain] = StoreField.Int(static d => d.doubleCoinRemain, static (d, v) => d.doubleCoinRemain = v),
        [PlayerKeys.LastPlayTime] = StoreField.Long(static d => d.lastPlayTime, static (d, v) => d.lastPlayTime = v),
        [PlayerKeys.TopPVPRankLevel] = StoreField.Int(static d => d.topPVPRankLevel, static (d, v) => d.topPVPRankLevel = v),
        [PlayerKeys.Day] = StoreField.Int(static d => d.day, static (d, v) => d.day = v),
        [PlayerKeys.AdCoinCount] = StoreField.Int(static d => d.adCoinCount, static (d, v) => d.adCoinCount = v),
        [PlayerKeys.Daily1Count] = StoreField.Int(static d => d.daily1Count, static (d, v) => d.daily1Count = v),
        [PlayerKeys.Daily2Count] = StoreField.Int(static d => d.daily2Count, static (d, v) => d.daily2Count = v),
        [PlayerKeys.Daily3Count] = StoreField.Int(static d => d.daily3Count, static (d, v) => d.daily3Count = v),
        [PlayerKeys.Vip] = StoreField.Bool(static d => d.vip, static (d, v) => d.vip = v),
        [PlayerKeys.PvpTips] = StoreField.Bool(static d => d.pvpTips, static (d, v) => d.pvpTips = v),
        [PlayerKeys.Boss1Tips] = StoreField.Bool(static d => d.boss1Tips, static (d, v) => d.boss1Tips = v),
        [PlayerKeys.Boss2Tips] = StoreField.Bool(static d => d.boss2Tips, static (d, v) => d.boss2Tips = v),
        [PlayerKeys.Boss3Tips] = StoreField.Bool(static d => d.boss3Tips, static (d, v) => d.boss3Tips = v),
        [PlayerKeys.VipExpireTime] = StoreField.Long(static d => d.vipExpireTime, static (d, v) => d.vipExpireTime = v),
        [PlayerKeys.GhostHelpExpireTime] = StoreField.Long(static d => d.ghostHelpExpireTime, static (d, v) => d.ghostHelpExpireTime = v),
        [PlayerKeys.CnLoginID] = StoreField.Text(static d => d.cnLoginID, static (d, v) => d.cnLoginID = v),
        [PlayerKeys.CnLoginType] = StoreField.Int(static d => d.cnLoginType, static (d, v) => d.cnLoginType = v),
        [PlayerKeys.CnLoginName] = StoreField.Text(static d => d.cnLoginName, static (d, v) => d.cnLoginName = v),
        [PlayerKeys.CnLoginIcon] = StoreField.Text(static d => d.cnLoginIcon, static (d, v) => d.cnLoginIcon = v),
        [PlayerKeys.Boss1Count] = StoreField.Int(static d => d.boss1Count, static (d, v) => d.boss1Count = v),
        [PlayerKeys.Boss2Count] = StoreField.Int(static d => d.boss2Count, static (d, v) => d.boss2Count = v),
        [PlayerKeys.Boss3Count] = StoreField.Int(static d => d.boss3Count, static (d, v) => d.boss3Count = v),
        [PlayerKeys.FreeSpinCount] = StoreField.Int(static d => d.freeSpinCount, static (d, v) => d.freeSpinCount = v),
        [PlayerKeys.PassCheckLevel] = StoreField.Int(static d => d.passCheckLevel, static (d, v) => d.passCheckLevel = v),
        [PlayerKeys.PassCheckVIPExpireTime] = StoreField.Long(static d => d.passCheckVIPExpireTime, static (d, v) => d.passCheckVIPExpireTime = v),
    };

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
        foreach (string key in PlayerKeys.Store)
            Field(key).Load(m_store, key, data);
        LoadPassword(data);
    }

    /// <summary>Raises the save counter, writes the whole record and commits it. Throws when the file cannot be written.</summary>
    public void Save(UserData data)
    {
        data.version = data.version + 1;
        // Whole record, fixed key order: start from an empty store each time.
        m_store.DeleteAll();
        foreach (string key in PlayerKeys.Store)
            Field(key).Save(m_store, key, data);
        SavePassword(data.password);
        m_store.Commit();
    }

    private static StoreField Field(string key) =>
        s_fields.TryGetValue(key, out var field) ? field : throw new InvalidOperationException($"Store {StoreName}: no field is bound to \"{key}\".");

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

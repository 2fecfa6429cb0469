namespace Sandtable.Engine.Storage;

/// <summary>
/// A named store of typed values kept in one file of a folder. Changes live in memory until
/// <see cref="Commit"/> writes the whole store at once; a crash at any moment leaves either the
/// new or the previous commit on disk. Opening never fails on a damaged file: it is set aside
/// under a new name, the backup is tried, and only then the store starts empty. A file that
/// cannot be opened (permissions, an I/O error) is another matter: it may be perfectly good, so
/// nothing is set aside and the store refuses to commit over it (<see cref="HeldBack"/>).
/// </summary>
public sealed class KeyValueStore
{
    public const string Extension = ".kvs";

    private readonly List<string> m_keys = new();
    private readonly Dictionary<string, StoreEntry> m_entries = new(StringComparer.Ordinal);
    private readonly List<string> m_setAside = new();
    private readonly IReadOnlyCollection<string> m_secretKeys;

    private KeyValueStore(string name, string path, IReadOnlyCollection<string> secretKeys)
    {
        Name = name;
        FilePath = path;
        m_secretKeys = secretKeys;
    }

    public string Name { get; }

    /// <summary>The current file; the backup is this path plus ".bak".</summary>
    public string FilePath { get; }

    public StoreLoadSource LoadedFrom { get; private set; }

    /// <summary>Paths the damaged files found at opening were moved to.</summary>
    public IReadOnlyList<string> SetAsideFiles => m_setAside;

    /// <summary>Keys in the order they were first written.</summary>
    public IReadOnlyList<string> Keys => m_keys;

    public int Count => m_keys.Count;

    /// <summary>
    /// Why a copy on disk could not be opened at all; while set, <see cref="Commit"/> refuses so
    /// that a copy which may be perfectly good is never written over. Null when all was readable.
    /// </summary>
    public string? HeldBack { get; private set; }

    /// <param name="secretKeys">String keys whose values are blanked in any damaged copy set aside.</param>
    public static KeyValueStore Open(string folder, string name, IReadOnlyCollection<string>? secretKeys = null)
    {
        ValidateName(name);
        PrivateFiles.CreateFolder(folder);
        var store = new KeyValueStore(name, Path.Combine(folder, name + Extension), secretKeys ?? Array.Empty<string>());
        store.Load();
        return store;
    }

    public bool HasKey(string key) => m_entries.ContainsKey(key);

    public StoreValueKind? GetKind(string key) => m_entries.TryGetValue(key, out var e) ? e.Kind : null;

    public bool DeleteKey(string key)
    {
        if (!m_entries.Remove(key))
            return false;
        m_keys.Remove(key);
        return true;
    }

    public void DeleteAll()
    {
        m_keys.Clear();
        m_entries.Clear();
    }

    public void SetInt(string key, int value) => Put(key, StoreEntry.OfInt(value));

    public void SetLong(string key, long value) => Put(key, StoreEntry.OfLong(value));

    public void SetFloat(string key, float value) => Put(key, StoreEntry.OfFloat(value));

    public void SetBool(string key, bool value) => Put(key, StoreEntry.OfBool(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoreEntry.OfString(value));
    }

    // A value of another kind is not converted: the caller keeps its own default instead.
    public bool TryGetInt(string key, out int value)
    {
        bool ok = m_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Int;
        value = ok ? (int)e.Number : 0;
        return ok;
    }

    public bool TryGetLong(string key, out long value)
    {
        bool ok = m_entries.TryGetValue(key, out var e) && (e.Kind == StoreValueKind.Long || e.Kind == StoreValueKind.Int);
        value = ok ? e.Number : 0;
        return ok;
    }

    public bool TryGetFloat(string key, out float value)
    {
        bool ok = m_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Float;
        value = ok ? e.Real : 0f;
        return ok;
    }

    public bool TryGetBool(string key, out bool value)
    {
        bool ok = m_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.Bool;
        value = ok && e.Number != 0;
        return ok;
    }

    public bool TryGetString(string key, out string value)
    {
        bool ok = m_entries.TryGetValue(key, out var e) && e.Kind == StoreValueKind.String;
        value = ok ? e.Text ?? string.Empty : string.Empty;
        return ok;
    }

    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out int v) ? v : fallback;

    public long GetLong(string key, long fallback = 0) => TryGetLong(key, out long v) ? v : fallback;

    public float GetFloat(string key, float fallback = 0f) => TryGetFloat(key, out float v) ? v : fallback;

    public bool GetBool(string key, bool fallback = false) => TryGetBool(key, out bool v) ? v : fallback;

    public string GetString(string key, string fallback = "") => TryGetString(key, out string v) ? v : fallback;

    /// <summary>
    /// Writes the whole store to disk atomically; when this returns the commit survives a crash
    /// or a power cut. Throws on an I/O failure, or while <see cref="HeldBack"/>; memory keeps the values.
    /// </summary>
    public void Commit()
    {
        if (HeldBack != null)
            throw new IOException($"not saved, so as not to write over a copy that could not be read ({HeldBack})");
        byte[] bytes = StoreFormat.Encode(m_keys, m_entries);
        SafeFile.Write(FilePath, bytes, ownerOnly: true);
    }

    private void Put(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_entries.ContainsKey(key))
            m_keys.Add(key);
        m_entries[key] = entry;
    }

    private void Load()
    {
        string backup = SafeFile.BackupPath(FilePath);
        var current = SafeFile.TryRead(FilePath, out byte[] currentBytes, out string currentReason);
        var previous = SafeFile.TryRead(backup, out byte[] backupBytes, out string backupReason);
        if (current == SafeFile.ReadOutcome.CannotOpen || previous == SafeFile.ReadOutcome.CannotOpen)
        {
            string path = current == SafeFile.ReadOutcome.CannotOpen ? FilePath : backup;
            HeldBack = $"{path} cannot be opened: {(current == SafeFile.ReadOutcome.CannotOpen ? currentReason : backupReason)}";
            Log.Error($"Store {Name}: {HeldBack}; nothing is set aside and nothing will be saved.");
        }
        bool anyFile = current != SafeFile.ReadOutcome.Missing || previous != SafeFile.ReadOutcome.Missing;
        if (TryUse(FilePath, current, currentBytes, currentReason))
        {
            LoadedFrom = StoreLoadSource.File;
            return;
        }
        if (TryUse(backup, previous, backupBytes, backupReason))
        {
            LoadedFrom = StoreLoadSource.Backup;
            Log.Warning($"Store {Name}: loaded the previous copy from {backup}.");
            return;
        }
        LoadedFrom = anyFile ? StoreLoadSource.Defaults : StoreLoadSource.New;
        if (anyFile)
            Log.Error($"Store {Name}: no readable copy on disk; starting with default values.");
    }

    private bool TryUse(string path, SafeFile.ReadOutcome outcome, byte[] bytes, string reason)
    {
        switch (outcome)
        {
            case SafeFile.ReadOutcome.Missing:
            case SafeFile.ReadOutcome.CannotOpen:
                return false;
            case SafeFile.ReadOutcome.Read:
                if (StoreFormat.TryDecode(bytes, m_keys, m_entries, out reason))
                    return true;
                break;
        }
        if (HeldBack != null)
        {
            // With a copy that could not be read, even a damaged one stays where it is.
            Log.Warning($"Store {Name}: {path} is damaged ({reason}); left as it is.");
            return false;
        }
        try
        {
            string aside = SafeFile.SetAside(path, DateTime.Now, ScrubSecrets);
            m_setAside.Add(aside);
            Log.Warning($"Store {Name}: {path} is damaged ({reason}); kept as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Store {Name}: {path} is damaged ({reason}) and could not be set aside: {e.Message}");
        }
        return false;
    }

    private bool ScrubSecrets(byte[] bytes)
    {
        bool changed = false;
        foreach (string key in m_secretKeys)
            changed |= StoreFormat.BlankString(bytes, key);
        return changed;
    }

    /// <summary>A store name becomes a file name, so it may not name a path.</summary>
    internal static void ValidateName(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name[0] == '.')
            throw new ArgumentException($"Invalid store name '{name}'.", nameof(name));
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-' || c == '.'))
                throw new ArgumentException($"Invalid store name '{name}'.", nameof(name));
        }
    }
}

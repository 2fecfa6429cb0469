using System.Security.Cryptography;
using System.Text;

namespace Sandtable.Engine.Storage;

/// <summary>
/// Secrets by (service, account), encrypted at rest with AES-GCM under a random key made on
/// first use and kept in its own file. Both files are readable by the owner only. Every change
/// is written at once, atomically; secrets never reach the log. A deleted secret leaves no copy
/// behind, not even in the backup. A file that cannot be opened is never replaced: the store
/// then keeps its secrets in memory and refuses to write. Copies set aside as damaged are removed
/// once the live store is healthy again (read or written whole): they are secrets too, and the
/// old key may still be around to open them.
/// </summary>
public sealed class CredentialStore
{
    public const string KeyFileName = "credentials.key";
    public const string DataFileName = "credentials.dat";

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    /// <summary>
    /// Authenticated with the data but not stored in the file. Decrypt must be given the same bytes
    /// as Encrypt, so changing them makes existing files fail to decrypt.
    /// </summary>
    private static ReadOnlySpan<byte> AssociatedData => "STCR1"u8;

    private readonly string m_keyPath;
    private readonly string m_dataPath;
    private readonly Dictionary<(string Service, string Account), string> m_secrets = new();
    /// <summary>
    /// Empty until Load accepts a key or EnsureKey makes one; a length equal to KeySize is the test
    /// for having a key.
    /// </summary>
    private byte[] m_key = [];
    /// <summary>
    /// Set only through HoldBack during Load and not cleared afterwards, so a held-back store stays
    /// so for the life of the instance.
    /// </summary>
    private string? m_heldBack;

    private CredentialStore(string folder)
    {
        m_keyPath = Path.Combine(folder, KeyFileName);
        m_dataPath = Path.Combine(folder, DataFileName);
    }

    public string DataPath => m_dataPath;

    public string KeyPath => m_keyPath;

    public static CredentialStore Open(string folder)
    {
        PrivateFiles.CreateFolder(folder);
        var store = new CredentialStore(folder);
        store.Load();
        return store;
    }

    public bool TryGet(string service, string account, out string secret)
    {
        bool found = m_secrets.TryGetValue((service, account), out var value);
        // A missing entry gives an empty string, so only the return value tells it from a stored
        // empty secret.
        secret = value ?? string.Empty;
        return found;
    }

    /// <summary>Stores a secret and writes it to disk; an unchanged secret writes nothing.</summary>
    public void Set(string service, string account, string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (m_secrets.TryGetValue((service, account), out var old) && old == secret)
            return;
        // Memory changes before the write, so if Persist throws, the new value can still be read
        // through TryGet.
        m_secrets[(service, account)] = secret;
        Persist();
    }

    public bool Delete(string service, string account)
    {
        if (!m_secrets.Remove((service, account)))
            return false;
        // Twice, so the backup (the previous write) no longer holds the secret either.
        Persist();
        Persist();
        return true;
    }

    /// <summary>Why the store will not write (a file of it could not be opened), or null.</summary>
    public string? HeldBack => m_heldBack;

    private void Persist()
    {
        if (m_heldBack != null)
            throw new IOException($"credential store not written, so as not to replace a file that could not be read ({m_heldBack})");
        EnsureKey();
        byte[] plain = EncodeEntries();
        byte[] file = new byte[NonceSize + TagSize + plain.Length];
        var nonce = file.AsSpan(0, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(m_key, TagSize))
            aes.Encrypt(nonce, plain, file.AsSpan(NonceSize + TagSize), file.AsSpan(NonceSize, TagSize), AssociatedData);
        CryptographicOperations.ZeroMemory(plain);
        SafeFile.Write(m_dataPath, file, ownerOnly: true);
        RemoveSetAside();
    }

    private void EnsureKey()
    {
        if (m_key.Length == KeySize)
            return;
        m_key = RandomNumberGenerator.GetBytes(KeySize);
        SafeFile.Write(m_keyPath, m_key, ownerOnly: true);
        // The key it replaces opens nothing that is still wanted, only the copies set aside.
        DeleteFile(SafeFile.BackupPath(m_keyPath));
    }

    private void RemoveSetAside()
    {
        SafeFile.PruneSetAside(m_dataPath, keep: 0);
        SafeFile.PruneSetAside(SafeFile.BackupPath(m_dataPath), keep: 0);
        SafeFile.PruneSetAside(m_keyPath, keep: 0);
    }

    private static void DeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Credential store: could not delete {Path.GetFileName(path)}: {e.Message}");
        }
    }

    private void Load()
    {
        switch (SafeFile.TryRead(m_keyPath, out byte[] key, out string reason))
        {
            case SafeFile.ReadOutcome.CannotOpen:
                HoldBack($"{KeyFileName} cannot be opened: {reason}");
                return;
            case SafeFile.ReadOutcome.Read when key.Length == KeySize:
                m_key = key;
                break;
            case SafeFile.ReadOutcome.Read:
            case SafeFile.ReadOutcome.Damaged:
                Log.Warning("Credential store: the key file is damaged; stored secrets cannot be read.");
                break;
        }
        string backup = SafeFile.BackupPath(m_dataPath);
        var current = SafeFile.TryRead(m_dataPath, out byte[] currentBytes, out string currentReason);
        var previous = SafeFile.TryRead(backup, out byte[] backupBytes, out string backupReason);
        if (current == SafeFile.ReadOutcome.CannotOpen || previous == SafeFile.ReadOutcome.CannotOpen)
        {
            HoldBack(current == SafeFile.ReadOutcome.CannotOpen
                ? $"{DataFileName} cannot be opened: {currentReason}"
                : $"{Path.GetFileName(backup)} cannot be opened: {backupReason}");
            if (m_key.Length == KeySize && !TryDecrypt(current, currentBytes))
                TryDecrypt(previous, backupBytes);
            return;
        }
        if (current == SafeFile.ReadOutcome.Missing && previous == SafeFile.ReadOutcome.Missing)
            return;
        if (m_key.Length == KeySize && (TryDecrypt(current, currentBytes) || TryDecrypt(previous, backupBytes)))
        {
            RemoveSetAside();
            return;
        }
        // Without the key the data is noise; keep it aside and start over with a new key.
        foreach (string path in new[] { m_dataPath, backup })
        {
            if (!File.Exists(path))
                continue;
            try
            {
                string aside = SafeFile.SetAside(path, DateTime.Now);
                Log.Warning($"Credential store: {Path.GetFileName(path)} cannot be decrypted; kept as {Path.GetFileName(aside)}.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Credential store: {Path.GetFileName(path)} cannot be decrypted nor set aside: {e.Message}");
            }
        }
        m_secrets.Clear();
        m_key = [];
    }

    private void HoldBack(string reason)
    {
        m_heldBack = reason;
        Log.Error($"Credential store: {reason}; nothing is replaced and nothing will be written.");
    }

    private bool TryDecrypt(SafeFile.ReadOutcome outcome, byte[] file)
    {
        // Anything under 28 bytes cannot hold the nonce and tag, and would give a negative
        // plaintext length below.
        if (outcome != SafeFile.ReadOutcome.Read || file.Length < NonceSize + TagSize)
            return false;
        try
        {
            byte[] plain = new byte[file.Length - NonceSize - TagSize];
            using (var aes = new AesGcm(m_key, TagSize))
                aes.Decrypt(file.AsSpan(0, NonceSize), file.AsSpan(NonceSize + TagSize), file.AsSpan(NonceSize, TagSize), plain, AssociatedData);
            DecodeEntries(plain);
            CryptographicOperations.ZeroMemory(plain);
            return true;
        }
        catch (Exception e) when (e is CryptographicException or EndOfStreamException or DecoderFallbackException or IOException)
        {
            // DecodeEntries fills m_secrets as it reads, so a failure midway must drop the entries
            // already added.
            m_secrets.Clear();
            return false;
        }
    }

    /// <summary>
    /// Writes an Int32 count, then service, account and secret as length-prefixed strings. One
    /// entry of three one-letter strings takes 4 + 3 × 2 = 10 bytes.
    /// </summary>
    private byte[] EncodeEntries()
    {
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(m_secrets.Count);
            foreach (var pair in m_secrets)
            {
                writer.Write(pair.Key.Service);
                writer.Write(pair.Key.Account);
                writer.Write(pair.Value);
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// Must read the fields in the order EncodeEntries writes them; data that ends early throws
    /// EndOfStreamException, which TryDecrypt turns into false.
    /// </summary>
    private void DecodeEntries(byte[] plain)
    {
        m_secrets.Clear();
        using var reader = new BinaryReader(new MemoryStream(plain, writable: false), Encoding.UTF8);
        int count = reader.ReadInt32();
        for (int i = 0; i < count; i++)
        {
            string service = reader.ReadString();
            string account = reader.ReadString();
            m_secrets[(service, account)] = reader.ReadString();
        }
    }
}

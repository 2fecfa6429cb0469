using System.Security.Cryptography;

namespace Sandtable.Server.Security;

/// <summary>
/// The identity provider's signing key: the setting when one is given, otherwise a random key made
/// once and kept in the data folder (readable by its owner only), so identities survive a restart.
/// </summary>
internal static class IdentityKey
{
    public const string FileName = "identity.key";
    private const int KeyBytes = 32;

    public static byte[] Load(string? setting, string dataFolder)
    {
        if (setting != null)
            return Check(setting);
        string path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
            return Decode(File.ReadAllText(path).Trim()) ?? throw new InvalidOperationException($"The identity key file {path} is damaged; restore it or remove it to make a new key (existing outside logins then get new identities).");
        Directory.CreateDirectory(dataFolder);
        byte[] key = RandomNumberGenerator.GetBytes(KeyBytes);
        string temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(Convert.ToBase64String(key));
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: false);
        return key;
    }

    /// <summary>The key a setting gives; a bad one stops the start instead of failing every outside login later.</summary>
    public static byte[] Check(string setting) =>
        Decode(setting) ?? throw new SettingException("IdentityKey", "Setting Sandtable:IdentityKey must be base64 of at least 32 bytes.");

    private static byte[]? Decode(string text)
    {
        try
        {
            byte[] key = Convert.FromBase64String(text);
            return key.Length >= KeyBytes ? key : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Sandtable.Server.Security;

/// <summary>
/// PBKDF2-HMAC-SHA256 with a random salt per account, at OWASP's 600 000 rounds unless the
/// setting says more. The stored text names its own iteration count, so raising the setting later
/// keeps old hashes readable, and the next sign-in hashes them again at the new count.
/// </summary>
internal static class PasswordHasher
{
    public const int DefaultIterations = 600_000;
    public const int MinIterations = 1_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const string Scheme = "pbkdf2-sha256";

    // Hashing is the one CPU-heavy request; a burst of sign-ins queues here instead of taking every
    // core from the searches and uploads around it.
    private static readonly SemaphoreSlim s_gate = new(Math.Max(1, Environment.ProcessorCount / 4));

    /// <summary>Runs a hash or a check when a hashing slot is free.</summary>
    public static async Task<T> GatedAsync<T>(Func<T> work, CancellationToken ct)
    {
        await s_gate.WaitAsync(ct);
        try
        {
            return work();
        }
        finally
        {
            s_gate.Release();
        }
    }

    public static string Hash(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        byte[] hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    /// <summary>False for a wrong password and for a stored text that is not one of ours.</summary>
    public static bool Verify(string password, string? stored)
    {
        if (stored == null)
            return false;
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int iterations) || iterations < MinIterations)
            return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        byte[] actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>Whether a stored hash was made with fewer rounds than <paramref name="iterations"/> (or is not one of ours).</summary>
    public static bool NeedsRehash(string stored, int iterations)
    {
        string[] parts = stored.Split('$');
        return parts.Length != 4 || parts[0] != Scheme
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int used) || used < iterations;
    }

    /// <summary>Spends the same time as a real check, so an unknown user name answers no faster.</summary>
    public static void Waste(string password, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), new byte[SaltBytes], iterations, HashAlgorithmName.SHA256, HashBytes);
}

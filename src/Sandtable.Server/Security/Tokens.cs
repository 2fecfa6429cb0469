/*
 * Draws tokens, profile ids and row keys from the cryptographic random generator.
 */
using System.Security.Cryptography;
using System.Text;

namespace Sandtable.Server.Security;

/// <summary>Bearer tokens: random, handed out once, and kept only as their SHA-256.</summary>
internal static class Tokens
{
    public static string NewToken() => Base64Url.Encode(RandomNumberGenerator.GetBytes(32));

    public static string HashOf(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string NewProfileId() => Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();

    /// <summary>
    /// The two draws act as digits in base 2^31-1, giving an even spread from 0 to (2^31-1)^2-1,
    /// which fits a long.
    /// </summary>
    public static long NewRandomKey() => RandomNumberGenerator.GetInt32(int.MaxValue) * (long)int.MaxValue + RandomNumberGenerator.GetInt32(int.MaxValue);
}

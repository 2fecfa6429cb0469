/*
 * Issues and verifies self-contained login codes under one HMAC key. Issue serializes the claims,
 * encodes them and signs the encoded text; Check goes the other way, testing the signature before
 * it parses the claims. Nothing is remembered between calls, so Check accepts the same code again
 * until it expires, and its caller must use the returned nonce to enforce single use.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Sandtable.Server.Security;

/// <summary>
/// Makes and checks identity-provider codes: base64url(JSON claims) "." base64url(HMAC-SHA256).
/// A code carries its expiry and a random nonce; single use is enforced by the store.
/// </summary>
internal sealed class AssertionSigner
{
    private readonly byte[] m_key;
    private readonly TimeProvider m_clock;
    private readonly TimeSpan m_lifetime;

    public AssertionSigner(byte[] key, TimeProvider clock, TimeSpan lifetime)
    {
        m_key = key;
        m_clock = clock;
        m_lifetime = lifetime;
    }

    /// <summary>
    /// Hands out the signing key array itself, not a copy: changing its bytes would change every
    /// later signature and user id.
    /// </summary>
    public byte[] Key => m_key;

    public static bool IsPlatform(string? platform) => platform is "WX" or "QQ";

    /// <summary>The same display name on the same platform always gets the same id under one key.</summary>
    public string UserIdFor(string platform, string displayName)
    {
        // The newline after "user" never occurs in base64url text, so this input cannot equal the
        // payload of an issued code, though both use the same key.
        byte[] mac = HMACSHA256.HashData(m_key, Encoding.UTF8.GetBytes("user\n" + platform + "\n" + displayName));
        // The first 12 bytes of the MAC become 24 lowercase hex digits.
        return Convert.ToHexString(mac, 0, 12).ToLowerInvariant();
    }

    public (string Code, string UserId) Issue(string platform, string displayName)
    {
        string userId = UserIdFor(platform, displayName);
        var claims = new Claims
        {
            p = platform,
            u = userId,
            n = displayName,
            x = m_clock.GetUtcNow().Add(m_lifetime).ToUnixTimeMilliseconds(),
            j = Base64Url.Encode(RandomNumberGenerator.GetBytes(16)),
        };
        byte[] body = JsonSerializer.SerializeToUtf8Bytes(claims);
        string payload = Base64Url.Encode(body);
        // The signature covers the encoded text, not the JSON, so Check can verify the exact
        // characters it received without serializing again.
        return (payload + "." + Base64Url.Encode(Sign(payload)), userId);
    }

    /// <summary>The claims of a well-signed, unexpired code for that platform; null otherwise.</summary>
    public Assertion? Check(string? code, string platform)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 2048)
            return null;
        int dot = code.IndexOf('.');
        // Exactly one dot, and not in first place: "a.b" goes on, while "ab" (-1), ".b" (0) and
        // "a.b.c" are refused.
        if (dot <= 0 || dot != code.LastIndexOf('.'))
            return null;
        string payload = code[..dot];
        byte[]? signature = Base64Url.TryDecode(code[(dot + 1)..]);
        // The comparison takes the same time wherever the bytes differ, and gives false for a
        // signature of the wrong length.
        if (signature == null || !CryptographicOperations.FixedTimeEquals(signature, Sign(payload)))
            return null;
        byte[]? body = Base64Url.TryDecode(payload);
        if (body == null)
            return null;
        Claims? claims;
        try
        {
            claims = JsonSerializer.Deserialize<Claims>(body);
        }
        catch (JsonException)
        {
            return null;
        }
        // Also catches a payload of JSON null, since a null p differs from the platform. A code
        // issued for "WX" fails here when checked for "QQ".
        if (claims?.p != platform || string.IsNullOrEmpty(claims.u) || claims.n == null || string.IsNullOrEmpty(claims.j))
            return null;
        // A code is already expired in the very millisecond its expiry names.
        if (claims.x <= m_clock.GetUtcNow().ToUnixTimeMilliseconds())
            return null;
        return new Assertion(claims.p, claims.u, claims.n, claims.j, claims.x);
    }

    private byte[] Sign(string payload) => HMACSHA256.HashData(m_key, Encoding.ASCII.GetBytes(payload));

    /// <summary>
    /// These property names are the JSON names inside the code, so renaming one makes codes already
    /// handed out fail the check.
    /// </summary>
    private sealed class Claims
    {
        public string? p { get; set; }
        public string? u { get; set; }
        public string? n { get; set; }
        public long x { get; set; }
        public string? j { get; set; }
    }
}

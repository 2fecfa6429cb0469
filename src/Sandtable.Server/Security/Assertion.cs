namespace Sandtable.Server.Security;

/// <summary>What a checked identity-provider code says: who, on which platform.</summary>
internal sealed record Assertion(string Platform, string UserId, string DisplayName, string Nonce, long ExpiresAtMs);

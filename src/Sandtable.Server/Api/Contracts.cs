/*
 * Declares the JSON bodies that the endpoints read and write. Request fields are nullable because
 * a client may leave any of them out, so the handlers check them before use; answer fields are
 * mostly non-null and filled by the server.
 */
using System.Text.Json.Serialization;

namespace Sandtable.Server.Api;

// The bodies of the /v1 and /idp/v1 routes (docs/online-api.md); names travel in camelCase.

internal sealed record CredentialsRequest(string? UserName, string? Password);

internal sealed record PlatformSessionRequest(string? Platform, string? Code);

/// <summary>
/// The values are nullable so that a JSON null gets through to the handler, which can then name the
/// offending key.
/// </summary>
internal sealed record UploadRequest(Dictionary<string, string?>? Data);

/// <summary>
/// A missing Criteria counts as an empty list and a missing Count as 1; a null entry in the list is
/// refused.
/// </summary>
internal sealed record SearchRequest(List<Sandtable.Contracts.SearchCriterion?>? Criteria, int? Count);

/// <summary>
/// Nullable to tell a missing value, which is refused, from a reported score of 0.
/// </summary>
internal sealed record ScoreRequest(long? Value);

internal sealed record AssertionRequest(string? Platform, string? DisplayName);

internal sealed record AccountAnswer(string ProfileId, string UserName);

internal sealed record SessionAnswer(string Token, DateTimeOffset ExpiresAt, string ProfileId, string UserName);

internal sealed record MeAnswer(string ProfileId, string UserName, string DisplayName, IReadOnlyDictionary<string, string> CustomData);

internal sealed record CustomDataAnswer(IReadOnlyDictionary<string, string> CustomData);

internal sealed record UserAnswer(string ProfileId, string UserName, IReadOnlyDictionary<string, string> CustomData);

internal sealed record SearchAnswer(IReadOnlyList<UserAnswer> Users);

internal sealed record ScoreAnswer(long Value, int Position);

internal sealed record BoardEntryAnswer(string ProfileId, string UserName, long Value, int Position, IReadOnlyDictionary<string, string> CustomData);

internal sealed record BoardAnswer(IReadOnlyList<BoardEntryAnswer> Entries);

internal sealed record ExportAnswer(ExportedAccount Account, IReadOnlyDictionary<string, string> CustomData, IReadOnlyList<ExportedScore> Scores, IReadOnlyList<Storage.ExportedSession> Sessions);

internal sealed record ExportedAccount(string ProfileId, string UserName, string DisplayName, bool HasPassword, string? Platform, string? PlatformUserId, DateTimeOffset CreatedAt);

/// <summary>
/// Position is 0 when the score could no longer be found while the export was being put together.
/// </summary>
internal sealed record ExportedScore(string BoardId, long Value, DateTimeOffset ReachedAt, int Position);

internal sealed record VersionAnswer(string Version, string Url);

/// <summary>The identity provider answers in the outside-login apps' own field names.</summary>
internal sealed record AssertionAnswer(
    [property: JsonPropertyName("Code")] string Code,
    [property: JsonPropertyName("UserID")] string UserId,
    [property: JsonPropertyName("UserName")] string UserName,
    [property: JsonPropertyName("PictureURL")] string PictureUrl);

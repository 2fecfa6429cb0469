/*
 * Shapes the online service's JSON bodies as plain records, whose property names become the wire
 * names under the Json options, so renaming a property changes the protocol.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Sandtable.Contracts;

namespace Sandtable.Game.Platform.Online;

/// <summary>The bodies of the online service's HTTP API, as the client reads and writes them.</summary>
internal static class OnlineWire
{
    /// <summary>
    /// The web defaults write UserName as "userName" and match names case-insensitively when
    /// reading; null properties are left out of the body instead of being sent as null.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed record Credentials(string UserName, string Password);

    public sealed record PlatformCode(string Platform, string Code);

    /// <summary>
    /// Nullable because a member absent from the answer reads as null, so callers must check before
    /// use.
    /// </summary>
    public sealed record Session(string? Token, DateTimeOffset? ExpiresAt, string? ProfileId, string? UserName);

    public sealed record Me(string? ProfileId, string? UserName, string? DisplayName, Dictionary<string, string>? CustomData);

    /// <summary>
    /// The naming policy covers properties, not dictionary keys, so the custom-data keys go out
    /// with their case unchanged.
    /// </summary>
    public sealed record DataPut(IReadOnlyDictionary<string, string> Data);

    public sealed record DataAnswer(Dictionary<string, string>? CustomData);

    public sealed record Search(IReadOnlyList<SearchCriterion> Criteria, int Count);

    public sealed record SearchUser(string? ProfileId, string? UserName, Dictionary<string, string>? CustomData);

    public sealed record SearchAnswer(List<SearchUser>? Users);

    public sealed record ScoreReport(long Value);

    public sealed record Score(long Value, int Position);

    /// <summary>
    /// Value and Position are not nullable, so if the answer omits them they read as 0.
    /// </summary>
    public sealed record Entry(string? ProfileId, string? UserName, long Value, int Position, Dictionary<string, string>? CustomData);

    public sealed record Board(List<Entry>? Entries);

    public sealed record LatestVersion(string? Version, string? Url);

    public sealed record AssertionRequest(string Platform, string DisplayName);

    public sealed record Problem(string? Title, string? Detail);
}

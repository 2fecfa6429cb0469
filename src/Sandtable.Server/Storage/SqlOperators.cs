using Sandtable.Contracts;

namespace Sandtable.Server.Storage;

/// <summary>A criterion's operator as one of six SQL tokens we own, never the caller's text.</summary>
internal static class SqlOperators
{
    private static readonly IReadOnlyDictionary<string, string> s_tokens = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["="] = "=",
        ["!="] = "<>",
        ["<"] = "<",
        ["<="] = "<=",
        [">"] = ">",
        [">="] = ">=",
    };

    public static bool IsKnown(string? op) => op != null && s_tokens.ContainsKey(op);

    /// <summary>The SQL token of a known operator; an unknown one throws, since it was checked at the door.</summary>
    public static string Of(SearchCriterion criterion) => s_tokens[criterion.Op];

    /// <summary>Whether the operator bounds a number range (everything but "not equal").</summary>
    public static bool IsRange(SearchCriterion criterion) => criterion.Op is "=" or "<" or "<=" or ">" or ">=";
}

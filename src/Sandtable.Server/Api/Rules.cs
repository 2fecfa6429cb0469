namespace Sandtable.Server.Api;

/// <summary>What a name, key, board id or value may look like before it comes near the store.</summary>
internal static class Rules
{
    public const int MinPasswordLength = 8;
    public const int MaxPasswordLength = 128;
    public const int MaxCriteria = 8;
    public const int MaxSearchCount = 50;
    public const int MaxBoardPage = 100;

    /// <summary>Deeper pages cost a walk over every position before them.</summary>
    public const int MaxBoardPosition = 10_000;
    public const int MaxCriterionValueLength = 256;

    /// <summary>3 to 32 letters, digits, '_', '-' or '.'.</summary>
    public static bool IsUserName(string? name) =>
        name is { Length: >= 3 and <= 32 } && name.All(static ch => char.IsLetterOrDigit(ch) || ch is '_' or '-' or '.');

    public static bool IsPassword(string? password) =>
        password is { Length: >= MinPasswordLength and <= MaxPasswordLength };

    /// <summary>1 to 64 ASCII letters, digits, '_', '-' or '.': a key is a name, never a piece of query.</summary>
    public static bool IsDataKey(string? key) => IsAsciiName(key, 64);

    public static bool IsBoardId(string? id) => IsAsciiName(id, 64);

    public static bool IsProfileId(string? id) => IsAsciiName(id, 64);

    public static bool IsDisplayName(string? name) =>
        name is { Length: >= 1 and <= 32 } && !name.Any(char.IsControl) && name.Trim().Length > 0;

    private static bool IsAsciiName(string? text, int max) =>
        text != null && text.Length >= 1 && text.Length <= max && text.All(static ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.');
}

using System.Globalization;

namespace Sandtable.Server.Storage;

/// <summary>How a custom-data text is kept for search: its number when it is one, and a short copy for equality lookups.</summary>
internal static class CustomValue
{
    /// <summary>Longer texts (armies) are not indexed for equality; nobody searches by them.</summary>
    public const int ShortLimit = 128;

    public static bool TryNumber(string text, out double number) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);

    public static double? NumberOf(string text) => TryNumber(text, out double n) ? n : null;

    public static string? ShortOf(string text) => text.Length <= ShortLimit ? text : null;
}

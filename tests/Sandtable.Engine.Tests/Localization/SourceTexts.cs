using System.Globalization;
using Sandtable.Engine.Localization;

namespace Sandtable.Engine.Tests.Localization;

internal static class SourceTexts
{
    /// <summary>What a source gives for a culture, on its own.</summary>
    public static Dictionary<string, string> Load(ILocalizationSource source, string culture)
    {
        var texts = new Dictionary<string, string>();
        source.Load(CultureInfo.GetCultureInfo(culture), texts);
        return texts;
    }
}

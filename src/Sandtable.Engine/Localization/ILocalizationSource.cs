using System.Globalization;

namespace Sandtable.Engine.Localization;

/// <summary>A provider of localised texts, asked again whenever the culture changes.</summary>
public interface ILocalizationSource
{
    /// <summary>Adds (or replaces) this source's texts for the culture in <paramref name="texts"/>.</summary>
    void Load(CultureInfo culture, IDictionary<string, string> texts);
}

using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Sandtable.Engine.Localization;

/// <summary>
/// Texts from XML: a root element holding <c>&lt;text key="..."&gt;</c> entries, each with one child
/// per language named by its code (<c>&lt;en&gt;OK&lt;/en&gt;&lt;zh-CN&gt;确定&lt;/zh-CN&gt;</c>).
/// A missing or empty language falls back to English.
/// </summary>
public sealed class XmlLocalizationSource : ILocalizationSource
{
    public const string DefaultResourcePath = "LocalizationExamples";

    private readonly string m_name;
    private readonly Func<string?> m_loadText;
    private readonly Dictionary<string, Dictionary<string, string>> m_entries = new(StringComparer.Ordinal);
    private bool m_loaded;

    /// <summary>A source reading the resource at <paramref name="resourcePath"/>: an .xml file under assets or assets/Localization.</summary>
    public XmlLocalizationSource(string resourcePath = DefaultResourcePath)
        : this(resourcePath, () => LocalizationLanguages.LoadResource(resourcePath, ".xml"))
    {
    }

    /// <param name="name">Names the source in log lines.</param>
    /// <param name="loadText">Gives the XML text, or null when there is none.</param>
    public XmlLocalizationSource(string name, Func<string?> loadText)
    {
        m_name = name;
        m_loadText = loadText;
    }

    public static XmlLocalizationSource FromText(string name, string text) => new(name, () => text);

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return m_entries.Keys;
        }
    }

    public void Load(CultureInfo culture, IDictionary<string, string> texts)
    {
        EnsureLoaded();
        string language = LocalizationLanguages.For(culture);
        foreach (var (key, values) in m_entries)
        {
            string? text = LocalizationLanguages.Pick(values.GetValueOrDefault, language);
            if (text != null)
                texts[key] = text;
        }
    }

    private void EnsureLoaded()
    {
        if (m_loaded)
            return;
        m_loaded = true;
        string? text = m_loadText();
        if (text == null)
        {
            Log.Error($"Localisation source {m_name} not found");
            return;
        }
        XDocument document;
        try
        {
            // No DTDs and no outside entities: the file is data, never instructions.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            document = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            Log.Error($"Localisation source {m_name} is damaged: {e.Message}");
            return;
        }
        foreach (var entry in document.Root!.Elements())
            AddEntry(entry);
    }

    private void AddEntry(XElement entry)
    {
        int line = ((IXmlLineInfo)entry).LineNumber;
        string? key = entry.Attribute("key")?.Value.Trim();
        if (entry.Name.LocalName != "text" || string.IsNullOrEmpty(key))
        {
            Log.Warning($"Localisation source {m_name} line {line}: expected <text key=\"...\">; entry skipped");
            return;
        }
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var value in entry.Elements())
            values[value.Name.LocalName] = value.Value;
        if (m_entries.ContainsKey(key))
            Log.Warning($"Localisation source {m_name} line {line}: key {key} repeated; the later entry is used");
        m_entries[key] = values;
    }
}

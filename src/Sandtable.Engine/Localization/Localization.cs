using System.Globalization;

namespace Sandtable.Engine.Localization;

/// <summary>
/// Key-to-text lookup for the current culture, fed by pluggable sources. Sources added later
/// win over earlier ones for the same key.
/// </summary>
public sealed class Localization
{
    private readonly List<ILocalizationSource> m_sources = new();
    private readonly Dictionary<string, string> m_texts = new(StringComparer.Ordinal);
    private CultureInfo m_culture;

    /// <summary>A localisation that follows the device's locale.</summary>
    public Localization() : this(DetectDeviceCulture())
    {
    }

    public Localization(CultureInfo culture)
    {
        m_culture = culture ?? throw new ArgumentNullException(nameof(culture));
    }

    /// <summary>The current world's localisation, created on first use with the device's culture.</summary>
    public static Localization Current
    {
        get => SceneWorld.Current.Localization;
        set => SceneWorld.Current.Localization = value;
    }

    /// <summary>Raised after the culture changed and every source was reloaded.</summary>
    public event Action<CultureInfo>? CultureChanged;

    /// <summary>The culture texts are looked up for; setting a culture of the same name does nothing.</summary>
    public CultureInfo Culture
    {
        get => m_culture;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Name == m_culture.Name)
                return;
            m_culture = value;
            m_texts.Clear();
            foreach (var source in m_sources)
                source.Load(m_culture, m_texts);
            CultureChanged?.Invoke(m_culture);
        }
    }

    public string this[string key] => GetText(key);

    public void AddSource(ILocalizationSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        m_sources.Add(source);
        source.Load(m_culture, m_texts);
    }

    public bool Contains(string key) => m_texts.ContainsKey(key);

    /// <summary>The text of a key; a missing key gives the fallback, or the key itself.</summary>
    public string GetText(string key, string? fallback = null) =>
        m_texts.TryGetValue(key, out string? text) ? text : fallback ?? key;

    /// <summary>The device's language: LC_ALL, LC_MESSAGES, then LANG, else the system's UI culture.</summary>
    public static CultureInfo DetectDeviceCulture(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (string variable in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(variable);
            if (string.IsNullOrEmpty(value))
                continue;
            // The first variable that is set decides, as in POSIX; "C" means no preference.
            return ParseLocale(value) ?? CultureInfo.CurrentUICulture;
        }
        return CultureInfo.CurrentUICulture;
    }

    /// <summary>A culture from a POSIX locale name such as "zh_TW.UTF-8"; null for "C", "POSIX" or an unknown name.</summary>
    public static CultureInfo? ParseLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return null;
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
            name = name[..cut];
        if (name.Length == 0 || name == "C" || name == "POSIX")
            return null;
        try
        {
            return CultureInfo.GetCultureInfo(name.Replace('_', '-'), predefinedOnly: true);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}

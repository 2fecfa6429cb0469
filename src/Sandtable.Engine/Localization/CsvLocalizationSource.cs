/*
 * Serves localised texts from a CSV table that is read on first use and then kept in memory. The
 * public readers all go through EnsureLoaded, which fetches the text, has CsvReader split it into
 * records, learns each language's column from the header and stores the remaining records by key.
 * Load then picks one cell per key for the culture's language and writes it into the caller's
 * dictionary. Problems found in the table are logged rather than thrown, and leave it empty or
 * without the bad rows.
 */
using System.Globalization;

namespace Sandtable.Engine.Localization;

/// <summary>
/// Texts from a CSV table: a header "key,en,zh-CN,zh-TW,ja,ko" (columns in any order after the
/// key) and one row per key. An empty cell falls back to English.
/// </summary>
public sealed class CsvLocalizationSource : ILocalizationSource
{
    public const string DefaultResourcePath = "WarLocalization";

    private readonly string m_name;
    private readonly Func<string?> m_loadText;
    /// <summary>
    /// Language to cell index within a row. Index 0 is the key, so "key,en,ja" gives en=1 and ja=2.
    /// </summary>
    private readonly Dictionary<string, int> m_columns = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Holds whole records, key cell included, so an index from m_columns applies without a shift.
    /// AddRow admits only rows as wide as the header, which keeps that index in range.
    /// </summary>
    private readonly Dictionary<string, string[]> m_rows = new(StringComparer.Ordinal);
    private bool m_loaded;

    /// <summary>A source reading the resource at <paramref name="resourcePath"/>: a .csv file under assets or assets/Localization.</summary>
    public CsvLocalizationSource(string resourcePath = DefaultResourcePath)
        : this(resourcePath, () => LocalizationLanguages.LoadResource(resourcePath, ".csv"))
    {
    }

    /// <param name="name">Names the table in log lines.</param>
    /// <param name="loadText">Gives the table's text, or null when there is none.</param>
    public CsvLocalizationSource(string name, Func<string?> loadText)
    {
        m_name = name;
        m_loadText = loadText;
    }

    public static CsvLocalizationSource FromText(string name, string text) => new(name, () => text);

    /// <summary>The languages of the header, in file order.</summary>
    public IReadOnlyList<string> Languages
    {
        get
        {
            EnsureLoaded();
            return m_columns.OrderBy(c => c.Value).Select(c => c.Key).ToList();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            EnsureLoaded();
            return m_rows.Keys;
        }
    }

    /// <summary>The raw cell of a key in one language, without fallback; null when absent.</summary>
    public string? GetCell(string key, string language)
    {
        EnsureLoaded();
        if (!m_rows.TryGetValue(key, out string[]? row) || !m_columns.TryGetValue(language, out int column))
            return null;
        return row[column];
    }

    public void Load(CultureInfo culture, IDictionary<string, string> texts)
    {
        EnsureLoaded();
        string language = LocalizationLanguages.For(culture);
        foreach (var (key, row) in m_rows)
        {
            // When both the language and English are empty the key is not written, so a text
            // already in the dictionary stays.
            string? text = LocalizationLanguages.Pick(lang => m_columns.TryGetValue(lang, out int c) ? row[c] : null, language);
            if (text != null)
                texts[key] = text;
        }
    }

    private void EnsureLoaded()
    {
        if (m_loaded)
            return;
        // Set before reading, so a missing or rejected table is logged once and not fetched again
        // on every call.
        m_loaded = true;
        string? text = m_loadText();
        if (text == null)
        {
            Log.Error($"Localisation table {m_name} not found");
            return;
        }
        var records = CsvReader.Read(text, (line, error) => Log.Warning($"Localisation table {m_name} line {line}: {error}; row skipped"));
        if (records.Count == 0)
        {
            Log.Error($"Localisation table {m_name} is empty");
            return;
        }
        if (!ReadHeader(records[0]))
            return;
        // Counts unnamed and repeated header cells too, so rows must supply a cell for those as
        // well.
        int width = records[0].Cells.Length;
        for (int r = 1; r < records.Count; r++)
            AddRow(records[r], width);
    }

    private bool ReadHeader(CsvRecord header)
    {
        if (header.Cells[0].Trim() != "key")
        {
            Log.Error($"Localisation table {m_name} has no header starting with \"key\"");
            return false;
        }
        for (int c = 1; c < header.Cells.Length; c++)
        {
            string language = header.Cells[c].Trim();
            // A blank name is passed over but still takes up its position: "key,en,,ja" gives en=1
            // and ja=3.
            if (language.Length > 0 && !m_columns.TryAdd(language, c))
                Log.Warning($"Localisation table {m_name}: language {language} appears twice; the first column is used");
        }
        if (!m_columns.ContainsKey(LocalizationLanguages.English))
        {
            Log.Error($"Localisation table {m_name} has no \"{LocalizationLanguages.English}\" column");
            // Languages read so far are dropped, so a rejected table shows neither languages nor
            // rows.
            m_columns.Clear();
            return false;
        }
        return true;
    }

    private void AddRow(CsvRecord record, int width)
    {
        string key = record.Cells[0].Trim();
        if (record.Cells.Length != width)
        {
            Log.Warning($"Localisation table {m_name} line {record.Line}: {record.Cells.Length} cells, expected {width}; row skipped");
            return;
        }
        if (key.Length == 0)
        {
            Log.Warning($"Localisation table {m_name} line {record.Line}: empty key; row skipped");
            return;
        }
        if (m_rows.ContainsKey(key))
            Log.Warning($"Localisation table {m_name} line {record.Line}: key {key} repeated; the later row is used");
        // Replaces the whole row: an empty cell here is not filled from the earlier row of the
        // same key.
        m_rows[key] = record.Cells;
    }
}

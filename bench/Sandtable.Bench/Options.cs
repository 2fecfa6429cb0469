/*
 * Splits the arguments into a dictionary once, in the constructor, so the lookups never fail: a
 * missing or non-numeric number gives the caller's fallback.
 */
namespace Sandtable.Bench;

/// <summary>Reads "--name value" pairs from a command line.</summary>
internal sealed class Options
{
    private readonly Dictionary<string, string> m_values = new();

    public Options(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
                continue;
            string key = args[i][2..];
            // A value starting with two dashes is taken as the next key, but "--seed -5" gives
            // "-5"; a repeated key keeps its last value.
            string value = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "true";
            m_values[key] = value;
        }
    }

    public bool Has(string key) => m_values.ContainsKey(key);

    public string? Get(string key) => m_values.GetValueOrDefault(key);

    public int GetInt(string key, int fallback) =>
        m_values.TryGetValue(key, out var v) && int.TryParse(v, out int n) ? n : fallback;
}

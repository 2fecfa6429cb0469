using System.Text.Json;

namespace Sandtable.Game.Player;

/// <summary>Serialisable wrapper around a list of soldier entries.</summary>
public sealed class SoldierDataList
{
    /// <summary>Both lists hold at most this many entries.</summary>
    public const int MaxCount = 100;

    public List<SoldierData> list { get; set; } = new();

    /// <summary>Compact JSON: {"list":[{"type":10,"level":1,"slot":2},...]}.</summary>
    public string ToJson() => JsonSerializer.Serialize(this);

    /// <summary>The list in a JSON text, or null when the text is not such a list.</summary>
    public static SoldierDataList? FromJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
            return null;
        SoldierDataList? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<SoldierDataList>(json);
        }
        catch (JsonException)
        {
            return null;
        }
        if (parsed == null)
            return null;
        parsed.list ??= new List<SoldierData>();
        // "[null]" would otherwise put holes into the army.
        parsed.list.RemoveAll(static entry => entry == null);
        return parsed;
    }
}

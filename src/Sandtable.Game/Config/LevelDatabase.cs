using System.Text.Json;
using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>
/// The PVE enemy layouts, entry i holding level i + 1. Past the last stored level the campaign
/// replays the last <see cref="ReplayCount"/> layouts with stronger soldiers.
/// </summary>
public sealed class LevelDatabase
{
    public const string ResourcePath = "Levels/LevelDatabase";
    public const int ReplayCount = 70;

    private static readonly JsonSerializerOptions s_json = new() { IncludeFields = false };

    public List<LevelEntry> levelEntries { get; set; } = new();

    /// <summary>Why the layouts could not be used, or null. Levels without enemies would be free wins, so the game does not start on such a database.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string? Problem { get; private set; }

    private static LevelDatabase Unusable(string problem) => new() { Problem = problem };

    /// <summary>The layouts shipped with the game; a missing or damaged asset gives an empty database with its <see cref="Problem"/>.</summary>
    public static LevelDatabase Load()
    {
        string? file = Resources.Find(ResourcePath, ".json");
        if (file == null)
            return Unusable($"the level layouts {ResourcePath}.json are not under {Resources.Root}; reinstall the game");
        string? text = InputFile.ReadText(file, Resources.MaxTextBytes, out string? error);
        if (text == null)
            return Unusable($"the level layouts {file} {error}; reinstall the game");
        return Parse(text, file);
    }

    /// <summary>Reads layouts from JSON; damaged text gives an empty database with its <see cref="Problem"/>.</summary>
    public static LevelDatabase Parse(string json, string name = "level layouts")
    {
        LevelDatabase? database;
        try
        {
            database = JsonSerializer.Deserialize<LevelDatabase>(json, s_json);
        }
        catch (JsonException e)
        {
            return Unusable($"the level layouts {name} are damaged: {e.Message}");
        }
        if (database?.levelEntries == null || database.levelEntries.Count == 0)
            return Unusable($"the level layouts {name} hold no list of levels");
        // A null level in the file would otherwise surface much later as a crash in battle setup.
        for (int i = 0; i < database.levelEntries.Count; i++)
        {
            if (database.levelEntries[i] == null)
            {
                Log.Warning($"Level layouts {name}: level {i + 1} is empty");
                database.levelEntries[i] = new LevelEntry();
            }
            else
            {
                database.levelEntries[i].soliderEntries ??= new List<SoldierEntry>();
            }
        }
        return database;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>
    /// The enemy army of a PVE level. Stored levels before the last 70 give the asset's own list;
    /// the last 70 give a copy with heroes one level up; later levels replay the last 70 with every
    /// soldier raised by one level per 70 levels, up to 9. The list must not be changed.
    /// </summary>
    public IReadOnlyList<SoldierEntry> LoadLevel(int level)
    {
        int n = levelEntries.Count;
        if (n == 0)
            return Array.Empty<SoldierEntry>();

        if (level <= n - ReplayCount)
            return levelEntries[Math.Clamp(level - 1, 0, n - 1)].soliderEntries;

        if (level <= n)
        {
            var source = levelEntries[Math.Clamp(level - 1, 0, n - 1)].soliderEntries;
            var copy = new List<SoldierEntry>(source.Count);
            foreach (var entry in source)
            {
                byte heroLevel = (byte)Math.Clamp(entry.level + 1, 1, 9);
                copy.Add(IsHero(entry.type) ? entry with { level = heroLevel } : entry);
            }
            return copy;
        }

        int k = level - n - 1;
        int a = Math.Clamp(k / ReplayCount + 2, 1, 9);
        int b = Math.Clamp(a + 1, 1, 9);
        var replay = levelEntries[Math.Clamp(n - ReplayCount + k % ReplayCount, 0, n - 1)].soliderEntries;
        var result = new List<SoldierEntry>(replay.Count);
        foreach (var entry in replay)
            result.Add(entry with { level = (byte)(IsHero(entry.type) ? b : a) });
        return result;
    }

    private static bool IsHero(SoldierType type) => (int)type > 10;
}

using System.Text.Json;
using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>
/// The balance tables: one stat row per soldier type and level, and the economy constants.
/// Built-in tables ship under assets/Json; a file of the same name in the data folder's Json
/// folder replaces one, so balance can change without a new build.
/// </summary>
public sealed class GameDataService : IGameDataService
{
    private const string TablePrefix = "Json/";
    private const string LevelTableName = "Level";
    private const string JsonExtension = ".json";

    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        // Override files are edited by hand; tolerate the usual slips that do not change meaning.
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<SoldierType, SoldierPropList> m_propData = new();
    private readonly string? m_dataFolder;
    private readonly Func<string, string?> m_loadResource;
    private LevelProp m_levelProp = new();

    /// <param name="dataFolder">The writable data folder holding overrides; the game's data folder when null.</param>
    /// <param name="loadResource">Reads a built-in resource by path ("Json/GongBing"); the assets folder when null.</param>
    public GameDataService(string? dataFolder = null, Func<string, string?>? loadResource = null)
    {
        m_dataFolder = dataFolder;
        m_loadResource = loadResource ?? (path => Resources.LoadText(path, JsonExtension));
    }

    /// <summary>
    /// Builds the JSON reader's picture of the tables' types ahead, on any thread; the first
    /// <see cref="Init"/> then only reads and parses (that picture is most of a first load's time).
    /// </summary>
    public static void Prime()
    {
        // One empty row each reaches the row types and their fields' readers too.
        TryParse<SoldierPropList>("[{}]", static _ => true, out _, out _);
        TryParse<LevelPropList>("[{}]", static _ => true, out _, out _);
    }

    public void Init()
    {
        string dataFolder = m_dataFolder ?? DataFolder.Path;
        for (var type = SoldierType.JianShi; type <= SoldierType.JingYingQiBing; type++)
            LoadSoldierTable(dataFolder, type);
        LoadLevelTable(dataFolder);
    }

    public SoldierProp? GetSoldierProp(SoldierType type, int level)
    {
        if (!m_propData.TryGetValue(type, out var table) || table.list == null)
            return null;
        int i = level - 1;
        if (i < 0 || i >= table.list.Count)
            return null;
        return table.list[i];
    }

    public LevelProp GetLevelProp() => m_levelProp;

    private void LoadSoldierTable(string dataFolder, SoldierType type)
    {
        string name = type.ToString();
        var table = LoadTable<SoldierPropList>(dataFolder, name, IsValidSoldierTable, out string source);
        if (table == null)
        {
            // An empty table (or a damaged one with nothing to fall back to) leaves the type without stats.
            m_propData.Remove(type);
            return;
        }
        foreach (var prop in table.list!)
        {
            prop.type = type;
            prop.projectile ??= "";
        }
        TableCheck.CheckSoldierRows(table.list, source);
        m_propData[type] = table;
    }

    private void LoadLevelTable(string dataFolder)
    {
        var table = LoadTable<LevelPropList>(dataFolder, LevelTableName, IsValidLevelTable, out string source);
        if (table?.list is { Count: > 0 } list)
        {
            m_levelProp = list[0];
            TableCheck.CheckLevelProp(m_levelProp, source);
        }
    }

    private static bool IsValidSoldierTable(SoldierPropList table) => AreRows(table.list);

    private static bool IsValidLevelTable(LevelPropList table) => AreRows(table.list);

    private static bool AreRows<TRow>(List<TRow>? rows) where TRow : class => rows != null && !rows.Contains(null!);

    /// <summary>
    /// Reads one table, the override file first; null when there is none, its text is empty, or
    /// neither the override nor the built-in text can be used.
    /// </summary>
    private T? LoadTable<T>(string dataFolder, string name, Func<T, bool> isValid, out string source) where T : class
    {
        string path = TablePrefix + name;
        string overrideFile = Path.Combine(dataFolder, "Json", name + JsonExtension);
        source = overrideFile;
        string? text = ReadOverride(overrideFile);
        if (text != null)
        {
            // A blank override is a slip (an emptied file), not a wish to remove the type from the game.
            if (IsEmpty(text))
                Log.Error($"Balance table override {overrideFile} is empty; using the built-in table");
            else if (TryParse(text, isValid, out T? table, out string? error))
                return table;
            else
                Log.Error($"Balance table override {overrideFile} is damaged ({error}); using the built-in table");
        }
        source = path;

        string? builtIn;
        try
        {
            builtIn = m_loadResource(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Balance table {path} could not be read: {e.Message}");
            builtIn = null;
        }
        if (builtIn == null || IsEmpty(builtIn))
            return null;
        if (TryParse(builtIn, isValid, out T? builtInTable, out string? builtInError))
            return builtInTable;
        Log.Error($"Built-in balance table {path} is damaged ({builtInError}); it is not used");
        return null;
    }

    private static string? ReadOverride(string file)
    {
        if (!File.Exists(file))
            return null;
        string? text = InputFile.ReadText(file, Resources.MaxTextBytes, out string? error);
        if (text == null)
            Log.Error($"Balance table override {file} could not be read ({error}); using the built-in table");
        return text;
    }

    private static bool IsEmpty(string text) => string.IsNullOrWhiteSpace(text);

    private static bool TryParse<T>(string text, Func<T, bool> isValid, out T? table, out string? error) where T : class
    {
        table = null;
        try
        {
            // The files hold a bare array of rows; the wrapper gives it the list field's name. The
            // line break keeps a trailing // comment from swallowing the closing brace.
            table = JsonSerializer.Deserialize<T>("{ \"list\": " + text + "\n}", s_jsonOptions);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        if (table == null || !isValid(table))
        {
            error = "expected an array of row objects";
            table = null;
            return false;
        }
        error = null;
        return true;
    }
}

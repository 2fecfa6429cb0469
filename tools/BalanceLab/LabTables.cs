using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.BalanceLab;

/// <summary>
/// The tables a run plays on: the shipped ones, or a folder that overrides some of them
/// (<c>Json/&lt;Type&gt;.json</c> balance tables, <c>Levels/LevelDatabase.json</c> layouts,
/// <c>SceneData.json</c> rewards and shops), each read the way the game reads its own.
/// </summary>
public sealed class LabTables
{
    private readonly string[] m_tableFiles;

    private LabTables(string name, string[] tableFiles, LevelDatabase? levels, Func<SceneData>? sceneData)
    {
        Name = name;
        m_tableFiles = tableFiles;
        Levels = levels;
        SceneData = sceneData;
    }

    public string Name { get; }

    /// <summary>The layouts to play; null for the shipped ones.</summary>
    public LevelDatabase? Levels { get; }

    /// <summary>The scene data to play with; null for the shipped one.</summary>
    public Func<SceneData>? SceneData { get; }

    public static LabTables Shipped { get; } = new("shipped", [], null, null);

    /// <summary>
    /// Reads an override folder. Anything the game would only log and replace by its built-in
    /// values (a damaged table, layout or scene section) is an error here: a tuning run on the
    /// wrong tables would report figures for tables nobody asked for.
    /// </summary>
    public static LabTables FromFolder(string folder)
    {
        if (!Directory.Exists(folder))
            throw new LabException($"tables folder {folder} does not exist");
        var errors = new List<string>();
        using (Log.AddSink((level, text) =>
        {
            if (level >= LogLevel.Warning)
                errors.Add(text);
        }))
        {
            string json = Path.Combine(folder, "Json");
            string[] tableFiles = Directory.Exists(json) ? Directory.GetFiles(json, "*.json") : [];
            Array.Sort(tableFiles, StringComparer.Ordinal);
            if (tableFiles.Length > 0)
            {
                // The game's own reader on a scratch folder holding just these overrides.
                var scratch = Directory.CreateTempSubdirectory("lab-tables-");
                try
                {
                    Directory.CreateDirectory(Path.Combine(scratch.FullName, "Json"));
                    foreach (string file in tableFiles)
                        File.Copy(file, Path.Combine(scratch.FullName, "Json", Path.GetFileName(file)));
                    new GameDataService(scratch.FullName).Init();
                }
                finally
                {
                    scratch.Delete(recursive: true);
                }
            }

            LevelDatabase? levels = null;
            string levelFile = Path.Combine(folder, "Levels", "LevelDatabase.json");
            if (File.Exists(levelFile))
            {
                levels = LevelDatabase.Parse(File.ReadAllText(levelFile), levelFile);
                if (levels.levelEntries.Count == 0)
                    errors.Add($"{levelFile} holds no levels");
            }

            Func<SceneData>? sceneData = null;
            string sceneFile = Path.Combine(folder, "SceneData.json");
            if (File.Exists(sceneFile))
            {
                string text = File.ReadAllText(sceneFile);
                Game.Config.SceneData.Parse(text, sceneFile);
                sceneData = () => Game.Config.SceneData.Parse(text, sceneFile);
            }
            if (errors.Count > 0)
                throw new LabException($"tables in {folder} cannot be used as they stand: {string.Join("; ", errors)}");
            return new LabTables(Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder))), tableFiles, levels, sceneData);
        }
    }

    /// <summary>Puts the balance-table overrides into a player's data folder, where the game looks for them.</summary>
    public void InstallInto(string dataFolder)
    {
        if (m_tableFiles.Length == 0)
            return;
        string json = Path.Combine(dataFolder, "Json");
        Directory.CreateDirectory(json);
        foreach (string file in m_tableFiles)
            File.Copy(file, Path.Combine(json, Path.GetFileName(file)), overwrite: true);
    }
}

/*
 * Parses the options, generates every level in memory, then prints a balance table before either
 * comparing or writing the JSON. The table appears in both modes, so a check run shows the same
 * figures as a write. Exit codes are 0 for success, 1 for a mismatch and 2 for a bad option.
 */
using Sandtable.Engine;
using Sandtable.Game.Config;
using Sandtable.LevelGen;

// Writes the campaign's enemy layouts. With the same seed and tables it reproduces the committed file byte for byte;
// --check only compares and fails when the file is out of step.
int seed = LevelGenerator.DefaultSeed;
int levels = LevelGenerator.DefaultLevels;
string output = Path.Combine(Resources.Root, "Levels", "LevelDatabase.json");
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    string arg = args[i];
    // Null after the last argument, so an option missing its value fails its guard and reaches the
    // usage error.
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (arg)
    {
        case "--seed" when int.TryParse(value, out int s):
            seed = s;
            i++;
            break;
        case "--levels" when int.TryParse(value, out int n) && n >= 1 && n <= 10000:
            levels = n;
            i++;
            break;
        case "--out" when value != null:
            output = Path.GetFullPath(value);
            i++;
            break;
        case "--check":
            check = true;
            break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{arg}'. Usage: LevelGen [--seed N] [--levels N] [--out FILE] [--check]");
            return 2;
    }
}

var data = BuiltInTables.Load();
var generator = new LevelGenerator(data, seed);
var database = generator.Generate(levels);
string json = LevelGenerator.ToJson(database);

Console.WriteLine($"Starting army strength {LevelGenerator.StartingArmyStrength(data):F0}");
Console.WriteLine("level  target  layout  units  heroes  groups");
// The list is fixed, so a small --levels leaves rows past the generated range; their target prints
// as a dash.
foreach (int level in new[] { 1, 2, 3, 4, 5, 10, 15, 20, 30, 50, 100, 150, 200, 201, 250, 270, 271, 340, 341, 500 })
{
    var entries = database.LoadLevel(level);
    int heroes = 0;
    foreach (var e in entries)
        heroes += (int)e.type > 10 ? 1 : 0;
    var cells = new HashSet<(int, int)>();
    // Integer division groups positions into 3 by 3 blocks: (4, 7) and (5, 6) both give (1, 2) and
    // count as one group.
    foreach (var e in entries)
        cells.Add((e.x / 3, (e.z) / 3));
    string target = level <= levels ? generator.TargetStrength(level).ToString("F0") : "-";
    Console.WriteLine($"{level,5}  {target,6}  {ArmyStrength.Of(data, entries),6:F0}  {entries.Count,5}  {heroes,6}  {cells.Count,6}");
}

if (check)
{
    // A missing file reads as empty text instead of throwing. The comparison is exact, so
    // differing line endings also count as a mismatch.
    string existing = File.Exists(output) ? File.ReadAllText(output) : "";
    if (existing != json)
    {
        Console.Error.WriteLine($"{output} is out of step with the generator (seed {seed}); run LevelGen to rewrite it.");
        return 1;
    }
    Console.WriteLine($"{output} matches seed {seed}.");
    return 0;
}

// WriteAllText does not create missing folders, so this must come first.
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
File.WriteAllText(output, json);
Console.WriteLine($"Wrote {levels} levels to {output}");
return 0;

using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sandtable.Engine;
using Sandtable.Engine.Storage;
using Sandtable.Game.Config;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Battle;

/// <summary>
/// A battle that can be fought again: both armies as they stood at the start, the modifiers, the
/// battle type, the battle's seed and the game version, and once it has ended the result line it
/// gave. Small JSON; loading refuses damaged or foreign files with a one-line reason.
/// </summary>
public sealed class BattleReplay
{
    public const string Format = "sandtable-replay";
    public const int CurrentFormatVersion = 1;

    /// <summary>The last finished battle's replay in the data folder.</summary>
    public const string LastFileName = "last-battle.replay.json";

    /// <summary>Larger files are not replays; they are refused before they are read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxUnits = 20_000;

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = false,
        Converters = { new JsonStringEnumConverter() },
        NumberHandling = JsonNumberHandling.Strict,
    };

    // Empty unless written by the game, so a file without it reads as foreign.
    public string format { get; set; } = "";
    public int formatVersion { get; set; } = CurrentFormatVersion;
    public string gameVersion { get; set; } = "";
    public BattleType battleType { get; set; } = BattleType.PVE;
    public int seed { get; set; }
    public BattleModifiers modifiers { get; set; } = BattleModifiers.Neutral;
    public List<ReplayUnit> units { get; set; } = new();

    /// <summary>The result line the battle gave; empty until it has ended.</summary>
    public string result { get; set; } = "";

    /// <summary>The units of the list as they stand now, before the modifiers touch them.</summary>
    public static BattleReplay Capture(List<SoldierUnit> list, BattleType battleType, BattleModifiers modifiers, int seed)
    {
        var replay = new BattleReplay
        {
            format = Format,
            gameVersion = BuildVersion.versionString,
            battleType = battleType,
            seed = seed,
            modifiers = modifiers,
            units = new List<ReplayUnit>(list.Count),
        };
        for (int i = 0; i < list.Count; i++)
        {
            SoldierUnit unit = list[i];
            replay.units.Add(new ReplayUnit
            {
                type = unit.prop.type,
                level = unit.prop.level,
                local = unit.local,
                pos = Vec(unit.soldierPos),
                localPos = Vec(unit.localPos),
                rot = [unit.soldierRot.X, unit.soldierRot.Y, unit.soldierRot.Z, unit.soldierRot.W],
                size = Vec(unit.maxSize),
                ghost = unit.ghost,
                neverDead = unit.neverDead,
                autoRelive = unit.autoRelive,
                killCoin = unit.killCoin,
            });
        }
        return replay;
    }

    public string ToJson() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Writes the file whole or not at all: a temporary file first, then renamed over the old one.</summary>
    public void Save(string path)
    {
        string temp = path + ".tmp";
        // Whatever sits at the temporary name is removed, never written through (a link) or waited on (a pipe).
        File.Delete(temp);
        using (var file = new FileStream(temp, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write)))
            file.Write(System.Text.Encoding.UTF8.GetBytes(ToJson()));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a replay file; null with a one-line reason when it cannot be used.</summary>
    public static BattleReplay? Load(string path, out string? error)
    {
        string name = Path.GetFileName(path);
        string? text = InputFile.ReadText(path, MaxFileBytes, out string? readError);
        if (text == null)
        {
            error = readError == InputFile.NoSuchFile ? $"replay {name}: {readError}" : $"replay {name}: not a readable replay file, {readError}";
            return null;
        }
        return Parse(text, name, out error);
    }

    /// <summary>Reads replay text; null with a one-line reason when it is damaged, foreign or from another format.</summary>
    public static BattleReplay? Parse(string text, string name, out string? error)
    {
        BattleReplay? replay;
        try
        {
            replay = JsonSerializer.Deserialize<BattleReplay>(text, s_json);
        }
        catch (JsonException e)
        {
            error = $"replay {name}: not a readable replay file (damaged at {Where(e)})";
            return null;
        }
        catch (NotSupportedException)
        {
            error = $"replay {name}: not a readable replay file";
            return null;
        }
        error = replay == null ? $"replay {name}: the file is empty" : replay.Problem();
        if (error != null)
        {
            error = error.StartsWith("replay ", StringComparison.Ordinal) ? error : $"replay {name}: {error}";
            return null;
        }
        return replay;
    }

    /// <summary>What makes this replay unusable, or null.</summary>
    private string? Problem()
    {
        if (format != Format)
            return "not a Sandtable replay";
        if (formatVersion != CurrentFormatVersion)
            return $"written in replay format {formatVersion}, this game reads format {CurrentFormatVersion}";
        if (battleType is not (BattleType.PVE or BattleType.PVP or BattleType.Boss))
            return $"battle type {battleType} cannot be replayed";
        if (modifiers == null || !modifiers.AllFinite())
            return "the battle modifiers are missing or not numbers";
        if (units == null || units.Count == 0)
            return "no soldiers";
        if (units.Count > MaxUnits)
            return $"{units.Count} soldiers are more than a battle holds";
        for (int i = 0; i < units.Count; i++)
        {
            ReplayUnit? u = units[i];
            if (u == null)
                return $"soldier {i + 1} is empty";
            if (u.type <= SoldierType.None || u.type >= SoldierType.Num || u.level < 1 || u.level > 9)
                return $"soldier {i + 1} is not a soldier kind and level ({u.type}, {u.level})";
            if (!Finite(u.pos, 3) || !Finite(u.localPos, 3) || !Finite(u.rot, 4) || !Finite(u.size, 3))
                return $"soldier {i + 1} has a damaged position, facing or size";
        }
        return null;
    }

    internal static Vector3 ToVector3(float[] v) => new(v[0], v[1], v[2]);

    internal static Quaternion ToRotation(float[] v)
    {
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // A facing that is not a rotation would skew the soldier; fall back to none.
        float length = q.Length();
        if (length < 1e-6f)
            return Quaternion.Identity;
        return MathF.Abs(length - 1f) < 1e-4f ? q : Quaternion.Normalize(q);
    }

    private static float[] Vec(Vector3 v) => [v.X, v.Y, v.Z];

    private static bool Finite(float[]? values, int length)
    {
        if (values == null || values.Length != length)
            return false;
        for (int i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
                return false;
        }
        return true;
    }

    private static string Where(JsonException e) =>
        e.LineNumber is long line ? string.Format(CultureInfo.InvariantCulture, "line {0}, byte {1}", line + 1, (e.BytePositionInLine ?? 0) + 1) : "an unknown place";
}

using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sandtable.Engine;
using Sandtable.Game.Config;

namespace Sandtable.Game.Battle;

/// <summary>
/// The baked animation strip of one soldier type: where each clip starts, how many frames it has
/// and how fast it plays. Units read it; the renderer turns a unit's animV into a baked frame.
/// Loaded from "Json/Animations/&lt;type&gt;"; missing or damaged data keeps the defaults.
/// </summary>
public sealed class GPUAnimationAsset
{
    private static readonly Dictionary<SoldierType, GPUAnimationAsset> s_cache = new();
    private static readonly JsonSerializerOptions s_json = new() { Converters = { new Vector3Converter() } };

    public SoldierType type { get; set; }
    public Vector3 blobShadowScale { get; set; } = Vector3.One;
    public int animFrameSum { get; set; } = 80;
    public int idleFrameStart { get; set; }
    public int idleFrame { get; set; } = 20;
    public float idleSpeed { get; set; } = 20f;
    public int runFrameStart { get; set; } = 20;
    public int runFrame { get; set; } = 20;
    public float runSpeed { get; set; } = 30f;
    public int attackFrameStart { get; set; } = 40;
    public int attackFrame { get; set; } = 20;
    public float attackSpeed { get; set; } = 30f;
    public int winFrameStart { get; set; } = 60;
    public int winFrame { get; set; } = 20;
    public float winSpeed { get; set; } = 20f;

    /// <summary>The asset of a type, read once and then shared.</summary>
    public static GPUAnimationAsset Get(SoldierType type)
    {
        lock (s_cache)
        {
            if (!s_cache.TryGetValue(type, out var asset))
            {
                asset = Load(type);
                s_cache[type] = asset;
            }
            return asset;
        }
    }

    /// <summary>Reads the asset of a type; a missing or unreadable file logs and gives the default strip.</summary>
    public static GPUAnimationAsset Load(SoldierType type)
    {
        string path = "Json/Animations/" + type;
        string? text = Resources.LoadText(path, ".json");
        if (text == null)
        {
            if (!Resources.Exists(path, ".json"))
                Log.Warning($"Animation asset {path} not found; using the default strip");
            return new GPUAnimationAsset { type = type };
        }
        var asset = Parse(text, path);
        asset.type = type;
        return asset;
    }

    /// <summary>Parses asset JSON; bad JSON or inconsistent frame ranges give the default strip.</summary>
    public static GPUAnimationAsset Parse(string json, string name = "animation asset")
    {
        GPUAnimationAsset? asset = null;
        try
        {
            asset = JsonSerializer.Deserialize<GPUAnimationAsset>(json, s_json);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Error($"Animation asset {name} is damaged: {e.Message}");
        }
        if (asset != null && !asset.IsValid(out string problem))
        {
            Log.Error($"Animation asset {name} is inconsistent: {problem}");
            asset = null;
        }
        return asset ?? new GPUAnimationAsset();
    }

    /// <summary>Every clip has frames, a positive speed and lies inside the strip.</summary>
    public bool IsValid(out string problem)
    {
        problem = CheckClip("idle", idleFrameStart, idleFrame, idleSpeed)
            ?? CheckClip("run", runFrameStart, runFrame, runSpeed)
            ?? CheckClip("attack", attackFrameStart, attackFrame, attackSpeed)
            ?? CheckClip("win", winFrameStart, winFrame, winSpeed)
            ?? "";
        return problem.Length == 0;
    }

    private string? CheckClip(string clip, int start, int frames, float speed)
    {
        if (frames <= 0 || start < 0 || start + frames > animFrameSum)
            return $"{clip} clip frames {start}+{frames} outside a strip of {animFrameSum}";
        if (!(speed > 0f) || float.IsInfinity(speed))
            return $"{clip} clip speed {speed} is not positive";
        return null;
    }

    // Vectors are written as [x, y, z].
    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("a vector must be an array of three numbers");
            Span<float> v = stackalloc float[3];
            int n = 0;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (n == 3)
                    throw new JsonException("a vector has three numbers");
                v[n++] = reader.GetSingle();
            }
            if (n != 3)
                throw new JsonException("a vector has three numbers");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }
}

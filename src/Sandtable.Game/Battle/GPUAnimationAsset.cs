using System.Numerics;
using System.Text.Json;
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
            asset = JsonSerializer.Deserialize<AssetFile>(json)?.ToAsset();
        }
        catch (JsonException e)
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

    // The file shape; vectors are written as [x, y, z].
    private sealed class AssetFile
    {
        public float[]? blobShadowScale { get; set; }
        public int animFrameSum { get; set; }
        public int idleFrameStart { get; set; }
        public int idleFrame { get; set; }
        public float idleSpeed { get; set; }
        public int runFrameStart { get; set; }
        public int runFrame { get; set; }
        public float runSpeed { get; set; }
        public int attackFrameStart { get; set; }
        public int attackFrame { get; set; }
        public float attackSpeed { get; set; }
        public int winFrameStart { get; set; }
        public int winFrame { get; set; }
        public float winSpeed { get; set; }

        public GPUAnimationAsset ToAsset() => new()
        {
            blobShadowScale = blobShadowScale is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One,
            animFrameSum = animFrameSum,
            idleFrameStart = idleFrameStart,
            idleFrame = idleFrame,
            idleSpeed = idleSpeed,
            runFrameStart = runFrameStart,
            runFrame = runFrame,
            runSpeed = runSpeed,
            attackFrameStart = attackFrameStart,
            attackFrame = attackFrame,
            attackSpeed = attackSpeed,
            winFrameStart = winFrameStart,
            winFrame = winFrame,
            winSpeed = winSpeed,
        };
    }
}

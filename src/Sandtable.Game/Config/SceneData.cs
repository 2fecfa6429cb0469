/*
 * Turns the tuning JSON into one object with a section per feature, using built-in values for
 * whatever cannot be used. Load fetches the text and hands it to Parse, which reads each section
 * on its own through Section. Sections that implement ISceneDataSection then go through Usable,
 * which keeps or replaces them whole, while Checked repairs the others once the object is built.
 * Values rejected along the way are logged, but a section that is absent or null falls back
 * silently.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Sandtable.Engine;
using Sandtable.Engine.Mvvm;

namespace Sandtable.Game.Config;

/// <summary>
/// The values the home-screen rewards and shops are tuned by, one section per feature, read from
/// assets/SceneData.json. A missing or damaged file, or a damaged section, is logged and leaves the
/// built-in values in place, so a bad edit never stops the game.
/// </summary>
public sealed record SceneData
{
    /// <summary>
    /// Has no extension: the parameterless Load adds ".json", while a caller's own loader receives
    /// the bare name.
    /// </summary>
    public const string ResourcePath = "SceneData";

    /// <summary>
    /// Applies to the sections only; Parse reads the whole text with its own options. The enum
    /// converter lets the file write names such as BoxIron but still accepts plain numbers, so
    /// Checked has to test the awards with Enum.IsDefined.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// The initialisers are the built-in values that new SceneData() gives. A new section needs a
    /// property here and a line in Parse, or the file's values for it are ignored.
    /// </summary>
    public LevelProgressData levelProgress { get; init; } = new();
    public LevelBoxData levelBoxes { get; init; } = new();
    public DoubleCoinData doubleCoin { get; init; } = new();
    public OfflineRewardData offlineReward { get; init; } = new();
    public SoldierCardData soldierCards { get; init; } = new();
    public PassCheckSceneData passCheck { get; init; } = new();
    public DailyShopSceneData dailyShop { get; init; } = new();
    public CoinShopSceneData coinShop { get; init; } = new();
    public RecycleSceneData recycle { get; init; } = new();
    public CommunitySceneData community { get; init; } = new();

    /// <summary>The scene data boot registered in the application context, else the shipped file.</summary>
    public static SceneData Current() => Context.GetApplicationContext().GetService<SceneData>() ?? Load();

    /// <summary>The shipped scene data, or the built-in values when it cannot be read.</summary>
    public static SceneData Load() => Load(path => Resources.LoadText(path, ".json"));

    /// <summary>Scene data read through <paramref name="loadResource"/>; a file that cannot be read keeps the built-in values.</summary>
    public static SceneData Load(Func<string, string?> loadResource)
    {
        string? text;
        try
        {
            // Only file and access errors are turned into built-in values; any other exception
            // from the loader reaches the caller.
            text = loadResource(ResourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Scene data {ResourcePath} could not be read ({e.Message}); the built-in values are used");
            return new SceneData();
        }
        // Null is how a loader says the resource does not exist. An empty text is not null and
        // fails in Parse as damaged JSON instead.
        if (text == null)
        {
            Log.Error($"Scene data {ResourcePath} not found; the built-in values are used");
            return new SceneData();
        }
        return Parse(text, ResourcePath);
    }

    /// <summary>Reads scene data section by section; a damaged section keeps its built-in values.</summary>
    public static SceneData Parse(string json, string name = "scene data")
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas must be allowed here too, because the whole text is
            // parsed before s_json comes into play.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Scene data {name} is damaged ({e.Message}); the built-in values are used");
            return new SceneData();
        }
        using (document)
        {
            // TryGetProperty throws on anything but an object, and Section calls it outside its
            // try block, so an array or a bare number must be turned away here.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Scene data {name} is not an object; the built-in values are used");
                return new SceneData();
            }
            // The element reads from the document's memory, so the sections must be deserialized
            // before the using block ends.
            var root = document.RootElement;
            return new SceneData
            {
                levelProgress = Section(root, "levelProgress", name, new LevelProgressData()),
                levelBoxes = Section(root, "levelBoxes", name, new LevelBoxData()),
                doubleCoin = Section(root, "doubleCoin", name, new DoubleCoinData()),
                offlineReward = Section(root, "offlineReward", name, new OfflineRewardData()),
                soldierCards = Section(root, "soldierCards", name, new SoldierCardData()),
                passCheck = Usable(Section(root, "passCheck", name, new PassCheckSceneData()), "passCheck", name),
                dailyShop = Usable(Section(root, "dailyShop", name, new DailyShopSceneData()), "dailyShop", name),
                coinShop = Usable(Section(root, "coinShop", name, new CoinShopSceneData()), "coinShop", name),
                recycle = Usable(Section(root, "recycle", name, new RecycleSceneData()), "recycle", name),
                community = Usable(Section(root, "community", name, new CommunitySceneData()), "community", name),
            }.Checked(name);
        }
    }

    /// <summary>
    /// Names match case-sensitively. Properties the section leaves out keep their initialisers:
    /// {"recycle":{"coinIcons":10}} still has priceDivisor 2. One value of the wrong type loses the
    /// whole section, but not its neighbours.
    /// </summary>
    private static T Section<T>(JsonElement root, string section, string name, T fallback) where T : class
    {
        if (!root.TryGetProperty(section, out var element))
            return fallback;
        try
        {
            // A section written as null deserializes to null and counts as absent.
            return element.Deserialize<T>(s_json) ?? fallback;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"Scene data {name}: section \"{section}\" is damaged ({e.Message}); its built-in values are used");
            return fallback;
        }
    }

    /// <summary>A section whose values break one of its rules is replaced whole by its built-in values.</summary>
    private static T Usable<T>(T section, string field, string name) where T : class, ISceneDataSection, new()
    {
        // With "recycle" holding priceDivisor 0 and coinIcons 10, Check names the divisor and both
        // values go back to the built-in 2 and 30, since the valid one is not kept.
        string? problem = section.Check();
        if (problem == null)
            return section;
        Log.Error($"Scene data {name}: section \"{field}\" is not usable ({problem}); its built-in values are used");
        return new T();
    }

    /// <summary>Puts back built-in values where a number would break a rule (no awards, negative times, a missing range).</summary>
    private SceneData Checked(string name)
    {
        // These section objects were made for this instance by Parse, so changing them in place
        // affects no other SceneData.
        var p = levelProgress;
        var pd = new LevelProgressData();
        if (p.levelAwards == null || p.levelAwards.Length == 0 || Array.Exists(p.levelAwards, a => !Enum.IsDefined(a)))
            Fix(name, "levelProgress.levelAwards", () => p.levelAwards = pd.levelAwards);
        p.rewardGold = Range(p.rewardGold, pd.rewardGold, name, "levelProgress.rewardGold");
        p.rewardGem = Range(p.rewardGem, pd.rewardGem, name, "levelProgress.rewardGem");

        var b = levelBoxes;
        var bd = new LevelBoxData();
        // Written as a negated comparison because every comparison with NaN is false: NaN fails
        // ">= 0" and is replaced, where "< 0" would let it through. Zero is allowed.
        if (!(b.boxOpenTime >= 0f) || float.IsInfinity(b.boxOpenTime))
            Fix(name, "levelBoxes.boxOpenTime", () => b.boxOpenTime = bd.boxOpenTime);
        if (!(b.adRemoveTime >= 0f) || float.IsInfinity(b.adRemoveTime))
            Fix(name, "levelBoxes.adRemoveTime", () => b.adRemoveTime = bd.adRemoveTime);
        if (b.openNeedCoin < 0)
            Fix(name, "levelBoxes.openNeedCoin", () => b.openNeedCoin = bd.openNeedCoin);
        // The upper limit also catches infinity, so no separate test is needed.
        if (!(b.showDuration >= 0f) || b.showDuration > 5f)
            Fix(name, "levelBoxes.showDuration", () => b.showDuration = bd.showDuration);
        b.ironCoin = Range(b.ironCoin, bd.ironCoin, name, "levelBoxes.ironCoin");
        b.ironGem = Range(b.ironGem, bd.ironGem, name, "levelBoxes.ironGem");
        b.goldCoin = Range(b.goldCoin, bd.goldCoin, name, "levelBoxes.goldCoin");
        b.goldGem = Range(b.goldGem, bd.goldGem, name, "levelBoxes.goldGem");
        // Levels are held to 1..9, the same span LevelDatabase clamps soldier levels to; a range
        // of 0..3 is replaced by the built-in 1..3.
        b.soliderLevel = Range(b.soliderLevel, bd.soliderLevel, name, "levelBoxes.soliderLevel", 1, 9);
        b.heroLevel = Range(b.heroLevel, bd.heroLevel, name, "levelBoxes.heroLevel", 1, 9);

        var d = doubleCoin;
        var dd = new DoubleCoinData();
        if (d.validLevel < 1)
            Fix(name, "doubleCoin.validLevel", () => d.validLevel = dd.validLevel);
        // Unlike the other times, zero is refused here.
        if (!(d.moveTime > 0f) || d.moveTime > 10f)
            Fix(name, "doubleCoin.moveTime", () => d.moveTime = dd.moveTime);

        if (!(soldierCards.bornDelay >= 0f) || soldierCards.bornDelay > 5f)
            Fix(name, "soldierCards.bornDelay", () => soldierCards.bornDelay = new SoldierCardData().bornDelay);

        var o = offlineReward;
        // One negative number replaces all eight values. The property is init-only, so a copy is
        // returned; it shares the other section objects and so keeps the repairs made above.
        if (o.coinPerMinute < 0 || o.coinCap < 0 || o.gemPerHour < 0 || o.gemCap < 0
            || o.vipCoinPerMinute < 0 || o.vipCoinCap < 0 || o.vipGemPerHour < 0 || o.vipGemCap < 0)
            return this with { offlineReward = Fixed(name, "offlineReward", new OfflineRewardData()) };
        return this;
    }

    /// <summary>
    /// Both ends must lie within the limits, but their order is not checked: 800..300 passes,
    /// because IntRange.Draw swaps the ends itself. Null, which the file can write explicitly,
    /// gives the fallback.
    /// </summary>
    private static IntRange Range(IntRange? range, IntRange fallback, string name, string field, int lowest = 0, int highest = int.MaxValue)
    {
        if (range != null && range.min >= lowest && range.max >= lowest && range.min <= highest && range.max <= highest)
            return range;
        Log.Error($"Scene data {name}: {field} is missing or out of range; the built-in {fallback.min}..{fallback.max} is used");
        return fallback;
    }

    /// <summary>
    /// Does no checking itself; the caller has already found the value bad and passes the
    /// assignment that restores it.
    /// </summary>
    private static void Fix(string name, string field, Action restore)
    {
        Log.Error($"Scene data {name}: {field} is out of range; the built-in value is used");
        restore();
    }

    /// <summary>
    /// Returns the replacement so that the log entry and the new value fit in one with expression.
    /// </summary>
    private static T Fixed<T>(string name, string field, T value)
    {
        Log.Error($"Scene data {name}: {field} has a negative value; the built-in values are used");
        return value;
    }
}

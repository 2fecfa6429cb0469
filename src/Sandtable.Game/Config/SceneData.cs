using System.Text.Json;
using System.Text.Json.Serialization;
using Sandtable.Engine;

namespace Sandtable.Game.Config;

/// <summary>
/// The values the reward screens and shops are tuned with, one section per feature, read from
/// assets/SceneData.json. A missing or damaged file, or a damaged section, is reported and that
/// part keeps the defaults written here, so a bad edit never stops the game.
/// </summary>
public sealed record SceneData
{
    public const string ResourcePath = "SceneData";

    private static readonly JsonSerializerOptions s_options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Reward kinds read best by name ("jinBi"); numbers work too.
        Converters = { new JsonStringEnumConverter() },
    };

    public PassCheckSceneData passCheck { get; init; } = new();
    public DailyShopSceneData dailyShop { get; init; } = new();
    public CoinShopSceneData coinShop { get; init; } = new();
    public RecycleSceneData recycle { get; init; } = new();

    /// <summary>What was wrong with the text these values were read from; empty when all of it was used.</summary>
    public IReadOnlyList<string> problems { get; init; } = [];

    /// <param name="loadResource">Reads a built-in resource by path; the assets folder when null.</param>
    public static SceneData Load(Func<string, string?>? loadResource = null)
    {
        string? text;
        try
        {
            text = (loadResource ?? (path => Resources.LoadText(path, ".json")))(ResourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Defaults($"Scene data could not be read ({e.Message}); using the built-in defaults");
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            return Defaults("Scene data is missing; using the built-in defaults");
        }
        return Parse(text);
    }

    /// <summary>Reads the sections of a scene-data text; a damaged one keeps its defaults.</summary>
    public static SceneData Parse(string text)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return Defaults($"Scene data is damaged ({e.Message}); using the built-in defaults");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Defaults("Scene data is not an object of sections; using the built-in defaults");
            }
            var root = document.RootElement;
            var problems = new List<string>();
            return new SceneData
            {
                passCheck = Section<PassCheckSceneData>(root, nameof(passCheck), problems),
                dailyShop = Section<DailyShopSceneData>(root, nameof(dailyShop), problems),
                coinShop = Section<CoinShopSceneData>(root, nameof(coinShop), problems),
                recycle = Section<RecycleSceneData>(root, nameof(recycle), problems),
                problems = problems,
            };
        }
    }

    private static SceneData Defaults(string problem)
    {
        Log.Error(problem);
        return new SceneData { problems = [problem] };
    }

    /// <summary>A missing section keeps its defaults quietly; a damaged or unusable one says so.</summary>
    private static T Section<T>(JsonElement root, string name, List<string> problems) where T : class, ISceneDataSection, new()
    {
        if (!root.TryGetProperty(name, out JsonElement element))
            return new T();
        string problem;
        try
        {
            var section = element.Deserialize<T>(s_options);
            string? check = section == null ? "it is empty" : section.Check();
            if (check == null)
                return section!;
            problem = $"Scene data section \"{name}\" is not usable ({check}); using its defaults";
        }
        catch (JsonException e)
        {
            problem = $"Scene data section \"{name}\" is damaged ({e.Message}); using its defaults";
        }
        Log.Error(problem);
        problems.Add(problem);
        return new T();
    }
}

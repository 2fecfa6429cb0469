namespace Sandtable.Game.Config;

/// <summary>The daily shop panel: its pop-up time and what the three items pay.</summary>
public sealed class DailyShopSceneData : ISceneDataSection
{
    /// <summary>Seconds the panel takes to pop up or away.</summary>
    public float showDuration { get; init; } = 0.3f;

    public int soldierBoxLevel { get; init; } = 1;
    public int gemReward { get; init; } = 20;
    public int gemIcons { get; init; } = 30;
    public int heroBoxLevel { get; init; } = 1;

    public string? Check()
    {
        if (!float.IsFinite(showDuration) || showDuration < 0f || showDuration > 5f)
            return "showDuration must be 0 to 5 seconds";
        if (soldierBoxLevel is < 1 or > 9 || heroBoxLevel is < 1 or > 9)
            return "box levels must lie within 1 to 9";
        if (gemReward < 0 || gemIcons < 0)
            return "gemReward and gemIcons must not be negative";
        return null;
    }
}

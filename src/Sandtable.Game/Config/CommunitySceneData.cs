namespace Sandtable.Game.Config;

/// <summary>Where players meet outside the game: the player group shown beside the outside login, if there is one.</summary>
public sealed class CommunitySceneData : ISceneDataSection
{
    /// <summary>The player group's number or name; empty hides the row.</summary>
    public string playerGroup { get; init; } = "";

    public string? Check() => playerGroup.Length > 64 ? "playerGroup must be at most 64 characters" : null;
}

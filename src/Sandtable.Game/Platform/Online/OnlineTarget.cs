namespace Sandtable.Game.Platform.Online;

/// <summary>Where the online service answers, and the per-launch secret of the server inside the game (null for any other).</summary>
public sealed record OnlineTarget(Uri Server, string? LaunchSecret);

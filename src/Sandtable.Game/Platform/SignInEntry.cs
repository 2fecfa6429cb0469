namespace Sandtable.Game.Platform;

/// <summary>What the player typed into the sign-in window: the display name and its secret.</summary>
public readonly record struct SignInEntry(string Name, string Secret);

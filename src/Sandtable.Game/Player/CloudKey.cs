namespace Sandtable.Game.Player;

/// <summary>One key of the cloud copy: how it is written, and how it is read back (null when it is not).</summary>
public sealed record CloudKey(Func<UserData, string, string> Write, Func<UserData, string, bool>? Read);

namespace Sandtable.Game.Platform.Online;

/// <summary>Another account as a search answer shows it.</summary>
public sealed record OnlineUserInfo(string ProfileId, string UserName, IReadOnlyDictionary<string, string> CustomData);

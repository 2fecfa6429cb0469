/*
 * Describes the logged-in account, which OutsideLogin reads when binding the player's record.
 */
namespace Sandtable.Game.Platform.Online;

public sealed record OnlineUser(string ProfileId, string UserName, string DisplayName, IReadOnlyDictionary<string, string> CustomData, bool Authenticated);

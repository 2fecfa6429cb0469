/*
 * Carries one leaderboard row to the callbacks of LoadLeaderboard and LoadUserScore.
 */
namespace Sandtable.Game.Platform.Online;

public sealed record LeaderboardScore(string ProfileId, string UserName, long Value, int Position, IReadOnlyDictionary<string, string> CustomData);

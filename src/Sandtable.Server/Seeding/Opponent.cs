namespace Sandtable.Server.Seeding;

/// <summary>One made-up opponent account: who it is, where it ranks and the army it fields.</summary>
internal sealed record Opponent(string UserName, string Name, int RankScore, int Level, string SoldiersJson);

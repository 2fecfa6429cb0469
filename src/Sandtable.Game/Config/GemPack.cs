namespace Sandtable.Game.Config;

/// <summary>Coins sold for gems.</summary>
public sealed record GemPack(int gem, int coin);

namespace Sandtable.Game.Player;

/// <summary>What an outside login answered: the account's id, kind (1 WeChat, 2 QQ), name and picture address.</summary>
public sealed record OutsideLoginInfo(string? ID, int Type, string? Name, string? Icon);

namespace Sandtable.Game.Platform;

/// <summary>
/// A login the outside provider confirmed (its "Code" was 200): the platform name for the online
/// service ("WX" or "QQ"), the SDK's login-type code (1 WeChat, 2 QQ) and the provider's fields.
/// </summary>
public sealed record ThirdLoginAnswer(string Platform, int LoginType, string UserID, string UserName, string PictureURL);

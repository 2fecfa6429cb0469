namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account side of the publisher SDK (the phone's WeChat or QQ app): a login started
/// here answers later, on the main thread, with the login JSON text; a login the player cancels
/// answers nothing. The account reports go to the SDK's own records.
/// </summary>
public interface IOutsideAccountApp
{
    /// <param name="platform">"WX" or "QQ".</param>
    void StartLogin(string platform, Action<string> completed);

    void ReportAccountLogin(string accountId, int loginType, string displayName, string avatarUrl);

    void RegisterAttribution(string accountId);
}

using System.Globalization;
using System.Text.Json;
using Sandtable.Engine;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Player;

namespace Sandtable.Game.Platform;

/// <summary>
/// Logging in with an outside account (WeChat or QQ) and binding it to the player's record. The
/// outside app answers a JSON text; with "Code" 200 its identity is proven to the online service,
/// the cloud copy is pulled, the account's fields go into the record and the record is saved at once.
/// </summary>
public sealed class OutsideLogin
{
    public const string WeChatPlatform = "WX";
    public const string QQPlatform = "QQ";

    /// <summary>The SDK's login-type codes, which are what the record keeps.</summary>
    public const int WeChatLoginType = 1;
    public const int QQLoginType = 2;

    private readonly IUserDataService m_userDataService;
    private readonly IOutsideAccountApp m_app;
    private readonly Func<WarNet?> m_warNet;

    public OutsideLogin(IUserDataService userDataService, IOutsideAccountApp app, Func<WarNet?>? warNet = null)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_app = app ?? throw new ArgumentNullException(nameof(app));
        m_warNet = warNet ?? (static () => WarNet.instance);
    }

    /// <summary>WeChat and QQ start the outside app's login; Facebook, Google and Apple do nothing.</summary>
    public void Start(LoginThirdType type)
    {
        switch (type)
        {
            case LoginThirdType.WeiXin:
                m_app.StartLogin(WeChatPlatform, json => OnLoginCompleted(json, WeChatPlatform));
                break;
            case LoginThirdType.QQ:
                m_app.StartLogin(QQPlatform, json => OnLoginCompleted(json, QQPlatform));
                break;
        }
    }

    /// <summary>The outside app's answer: anything but a JSON object with "Code" 200 is ignored.</summary>
    public void OnLoginCompleted(string json, string platform)
    {
        if (!IsSuccess(json, out var answer))
            return;
        var client = m_warNet()?.Client;
        if (client == null)
        {
            Log.Warning("Login failed: the online service is not available");
            return;
        }
        string proof = answer.GetValueOrDefault("Assertion") ?? "";
        client.AuthenticatePlatform(platform, proof, (ok, error) =>
        {
            if (!ok || client.LocalUser == null)
            {
                Log.Warning("Login failed: " + (error ?? "no account"));
                return;
            }
            Bind(client.LocalUser, answer, platform);
        });
    }

    private void Bind(OnlineUser user, IReadOnlyDictionary<string, string?> answer, string platform)
    {
        m_warNet()?.LoadNetData();
        var login = new OutsideLoginInfo(answer.GetValueOrDefault("UserID"), platform == QQPlatform ? QQLoginType : WeChatLoginType,
            answer.GetValueOrDefault("UserName"), answer.GetValueOrDefault("PictureURL"));
        m_userDataService.BindOutsideAccount(user.UserName, answer.GetValueOrDefault("UserName"), login);
        var data = m_userDataService.GetUserData();
        m_app.ReportAccountLogin(data.cnLoginID ?? "", data.cnLoginType, data.cnLoginName ?? "", data.cnLoginIcon ?? "");
        m_app.RegisterAttribution(data.cnLoginID ?? "");
        Log.Info("Login success: ID " + user.ProfileId);
        // The player sees the name they signed in with, not the account's id.
        string shown = LoggedInText(data.cnLoginName ?? data.name);
        Ui.Hud.GetSoldierTips.instance?.NewTips(Engine.Ui.UiColor.White, shown, 0f, false);
    }

    /// <summary>"Logged in as NAME" in the interface's language.</summary>
    public static string LoggedInText(string? name) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Engine.Localization.Localization.Current.GetText("login.loggedInAs"), name ?? "");

    /// <summary>Whether the text is a JSON object whose "Code", as an integer, is 200; its top-level values as text.</summary>
    public static bool IsSuccess(string? json, out Dictionary<string, string?> answer)
    {
        answer = new Dictionary<string, string?>();
        if (string.IsNullOrWhiteSpace(json))
            return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                answer[property.Name] = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => property.Value.GetRawText(),
                };
            }
        }
        catch (JsonException)
        {
            return false;
        }
        return answer.TryGetValue("Code", out string? code) && code != null
            && int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value == 200;
    }

    /// <summary>The "Error" of a failed answer, or its code.</summary>
    public static string ErrorOf(string? json)
    {
        IsSuccess(json, out var answer);
        if (answer.GetValueOrDefault("Error") is { Length: > 0 } error)
            return error;
        return answer.GetValueOrDefault("Code") is { } code ? "the outside app answered code " + code : "the outside app answered nothing readable";
    }
}

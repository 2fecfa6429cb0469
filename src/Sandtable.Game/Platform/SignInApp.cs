using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Platform.Sdk;

namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account app on the desktop: the sign-in window asks for a display name and its
/// secret, and the online service's identity provider signs it in and answers the login JSON. When
/// the provider cannot sign the name in, that is logged here once and the window says why and
/// stays up for another try; the game ignores the failed answer. The account
/// reports go to the publisher SDK's analytics as custom events.
/// </summary>
public sealed class SignInApp : IOutsideAccountApp
{
    public const string ContainerName = "SDK";
    public const string AccountLoginEvent = "Account.Login";
    public const string AttributionEvent = "Account.Attribution";

    private readonly Func<IOnlineClient?> m_provider;
    private readonly IPublisherSdk? m_sdk;
    private SignInWindow? m_window;

    /// <param name="provider">The client whose service signs names in; none answers a failure.</param>
    /// <param name="sdk">Where the account reports go; none drops them.</param>
    public SignInApp(Func<IOnlineClient?> provider, IPublisherSdk? sdk = null)
    {
        m_provider = provider ?? throw new ArgumentNullException(nameof(provider));
        m_sdk = sdk;
    }

    /// <summary>The sign-in window while it is open.</summary>
    public SignInWindow? Window => m_window is { Dismissed: false } ? m_window : null;

    public void StartLogin(string platform, Action<string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        // One sign-in at a time: a second press brings the open window back up.
        if (Window is { } open)
        {
            open.Show(false);
            return;
        }
        var window = new SignInWindow(UiCanvas.Main) { Platform = platform };
        WindowContainer.Create(ContainerName).Add(window);
        window.Submitted += entry => SignIn(platform, entry, window, completed);
        window.Cancelled += () => m_window = null;
        m_window = window;
        window.Create(false);
        window.Show(false);
    }

    public void ReportAccountLogin(string accountId, int loginType, string displayName, string avatarUrl) =>
        m_sdk?.CustomEvent(AccountLoginEvent, new Dictionary<string, string>
        {
            ["id"] = accountId,
            ["loginType"] = loginType.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["name"] = displayName,
            ["avatar"] = avatarUrl,
        });

    public void RegisterAttribution(string accountId) =>
        m_sdk?.CustomEvent(AttributionEvent, new Dictionary<string, string> { ["id"] = accountId });

    private void SignIn(string platform, SignInEntry entry, SignInWindow window, Action<string> completed)
    {
        var provider = m_provider();
        if (provider == null)
        {
            Log.Warning("Login failed: the online service is not available");
            window.ShowProblem(ProblemKey(0));
            return;
        }
        provider.SignIn(platform, entry.Name, entry.Secret, json =>
        {
            if (OutsideLogin.IsSuccess(json, out var answer))
            {
                if (m_window == window)
                    m_window = null;
                window.Finish();
            }
            else
            {
                Log.Warning("Login failed: " + OutsideLogin.ErrorOf(json));
                int code = int.TryParse(answer.GetValueOrDefault("Code"), System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int status) ? status : 0;
                window.ShowProblem(ProblemKey(code));
            }
            completed(json);
        });
    }

    /// <summary>What the sign-in window tells the player for the identity provider's answer status.</summary>
    public static string ProblemKey(int status) => status switch
    {
        401 => "login.wrongSecret",
        400 => "login.weakSecret",
        429 => "login.tooMany",
        _ => "login.unavailable",
    };
}

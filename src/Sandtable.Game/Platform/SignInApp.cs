using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Platform.Sdk;

namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account app on the desktop: the sign-in window asks for a display name and its
/// secret, and the online service's identity provider signs it in and answers the login JSON. When the provider
/// cannot sign the name in, that is logged here once; the game then ignores the answer. The account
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
        window.Answered += entry =>
        {
            m_window = null;
            if (entry is { } typed)
                SignIn(platform, typed, completed);
        };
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

    private void SignIn(string platform, SignInEntry entry, Action<string> completed)
    {
        var provider = m_provider();
        if (provider == null)
        {
            Log.Warning("Login failed: the online service is not available");
            return;
        }
        provider.SignIn(platform, entry.Name, entry.Secret, json =>
        {
            if (!OutsideLogin.IsSuccess(json, out _))
                Log.Warning("Login failed: " + OutsideLogin.ErrorOf(json));
            completed(json);
        });
    }
}

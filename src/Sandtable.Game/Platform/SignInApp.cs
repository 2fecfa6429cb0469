using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;
using Sandtable.Game.Platform.Online;

namespace Sandtable.Game.Platform;

/// <summary>
/// The outside-account app on the desktop: the sign-in window asks for a display name, and the
/// online service's identity provider signs it in and answers the login JSON. When the provider
/// cannot sign the name in, that is logged here once; the game then ignores the answer.
/// </summary>
public sealed class SignInApp : IOutsideAccountApp
{
    public const string ContainerName = "SDK";

    private readonly Func<IOnlineClient?> m_provider;
    private SignInWindow? m_window;

    /// <param name="provider">The client whose service signs names in; none answers a failure.</param>
    public SignInApp(Func<IOnlineClient?> provider) => m_provider = provider ?? throw new ArgumentNullException(nameof(provider));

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
        window.Answered += name =>
        {
            m_window = null;
            if (name != null)
                SignIn(platform, name, completed);
        };
        m_window = window;
        window.Create(false);
        window.Show(false);
    }

    public void ReportAccountLogin(string accountId, int loginType, string displayName, string avatarUrl) =>
        Log.Info($"SDK: account login reported (type {loginType})");

    public void RegisterAttribution(string accountId) => Log.Info("SDK: account registered for install attribution");

    private void SignIn(string platform, string name, Action<string> completed)
    {
        var provider = m_provider();
        if (provider == null)
        {
            Log.Warning("Login failed: the online service is not available");
            return;
        }
        provider.SignIn(platform, name, json =>
        {
            if (!OutsideLogin.IsSuccess(json, out _))
                Log.Warning("Login failed: " + OutsideLogin.ErrorOf(json));
            completed(json);
        });
    }
}

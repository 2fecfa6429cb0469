using Sandtable.Engine;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Platform.Online;
using Sandtable.Game.Shell;

namespace Sandtable.Game.Player;

/// <summary>
/// The cloud copy of the player's record. Created with the scene, it becomes <see cref="instance"/>;
/// once the services exist (<see cref="Start"/>) it connects the online client and logs the stored
/// account in, pulls the cloud copy when it is newer or belongs to another account, reads the rank
/// score from the board, and uploads the record whenever the user data service's cloud schedule
/// fires. Every online answer arrives on the main thread; a failure is only logged.
/// </summary>
public sealed class WarNet : ICloudSaver
{
    public const string DefaultRankID = "1";

    private readonly IOnlineClient m_client;
    private IUserDataService? m_userDataService;
    private IThirdPartSDKService? m_thirdPartSDKService;
    private bool m_loggingIn;
    // A change the service has not got yet (it was away, or the login was): sent once it answers.
    private bool m_uploadPending;
    private bool m_askedToSignIn;

    /// <summary>Localisation key of the tip that asks a bound player whose session has ended to sign in again.</summary>
    public const string SignInAgainKey = "login.expired";

    /// <summary>Shows a tip to the player (the scene hands in the floating tips); none in a bare test.</summary>
    public Action<string>? ShowTip { get; set; }

    public WarNet(IOnlineClient client)
    {
        m_client = client ?? throw new ArgumentNullException(nameof(client));
        instance = this;
        m_client.Reconnected += OnReconnected;
    }

    /// <summary>The live component.</summary>
    public static WarNet? instance
    {
        get => SceneComponents.Current.warNet;
        private set => SceneComponents.Current.warNet = value;
    }

    /// <summary>The rank leaderboard's id.</summary>
    public string rankID { get; set; } = DefaultRankID;

    public IOnlineClient Client => m_client;

    /// <summary>After the services exist: takes them from the player context and, when login is available, connects.</summary>
    public void Start(Context playerContext)
    {
        ArgumentNullException.ThrowIfNull(playerContext);
        m_userDataService = playerContext.GetService<IUserDataService>()
            ?? throw new InvalidOperationException("WarNet needs the user data service in the player context");
        m_thirdPartSDKService = playerContext.GetService<IThirdPartSDKService>()
            ?? throw new InvalidOperationException("WarNet needs the SDK service in the player context");
        m_userDataService.CloudSaver = this;
        if (m_thirdPartSDKService.HaveLogin())
            m_client.Connect(OnConnected);
    }

    /// <summary>Logs the stored account in: its session when the client kept one, else its user name and password.</summary>
    public void AutoLogin()
    {
        var data = m_userDataService?.GetUserData();
        if (data?.userName == null || !HasAccount(data) || m_loggingIn)
            return;
        if (data.bindAccount && !m_client.CanAutoLogin && string.IsNullOrEmpty(data.password))
        {
            // An outside account's session has ended: only the player can sign in again.
            AskToSignIn();
            return;
        }
        m_loggingIn = true;
        if (m_client.CanAutoLogin)
            m_client.AutoLogin(OnLogin);
        else
            m_client.Authenticate(data.userName, data.password ?? "", OnLogin);
    }

    /// <summary>Once a run: one tip, and a plain line in the log rather than a warning at every start.</summary>
    private void AskToSignIn()
    {
        if (m_askedToSignIn)
            return;
        m_askedToSignIn = true;
        Log.Info("Login: the saved sign-in has ended; the player is asked to sign in again");
        ShowTip?.Invoke(Engine.Localization.Localization.Current.GetText(SignInAgainKey));
    }

    /// <summary>Uploads the cloud copy when the account is bound and logged in; otherwise the request is dropped.</summary>
    public void SaveNetData(UserData userData)
    {
        ArgumentNullException.ThrowIfNull(userData);
        // The cloud schedule is the running game's heartbeat: a session near its end is renewed with it.
        m_client.KeepSessionAlive();
        if (!userData.bindAccount || m_thirdPartSDKService?.HaveLogin() != true)
            return;
        var user = m_client.LocalUser;
        if (!m_client.IsAuthenticated || user == null)
        {
            // A bound player whose login was lost (the service was away) logs in again once it answers, and uploads then.
            m_uploadPending = true;
            if (!m_loggingIn)
                m_client.Reconnect();
            return;
        }
        Upload(userData, user.UserName);
    }

    private void Upload(UserData userData, string userName)
    {
        m_uploadPending = false;
        var copy = CloudCopy.Write(userData, userName);
        m_client.UploadCustomData(copy, (ok, error) =>
        {
            if (ok)
            {
                Log.Info("Save success");
                return;
            }
            Log.Warning("Save failed: " + error);
            // Tried again as soon as the service answers again, not only at the next change.
            m_uploadPending = true;
            m_client.Reconnect();
        });
    }

    /// <summary>Cells of the grid the pulled army must stand on.</summary>
    public int GridSlotCount { get; set; } = BattleZoneProp.DefaultSlotCount;

    /// <summary>What the service missed while it or the login was away goes up now.</summary>
    private void UploadMissed()
    {
        var data = m_userDataService?.GetUserData();
        var user = m_client.LocalUser;
        if (data == null || user == null || !m_client.IsAuthenticated || !data.bindAccount || m_thirdPartSDKService?.HaveLogin() != true)
            return;
        bool behind = !user.CustomData.TryGetValue(CloudCopy.VersionKey, out string? text)
            || !CloudCopy.TryParseInt(text, out int cloudVersion) || cloudVersion < data.version;
        if (m_uploadPending || behind)
            Upload(data, user.UserName);
    }

    /// <summary>
    /// Takes the cloud copy when it is newer than the local record or belongs to another account,
    /// then applies the settings and rebuilds the army index. Requests no save by itself. A copy
    /// with a value out of bounds, or a save counter far ahead without the progress to show for
    /// it, is refused whole with one warning: the local record stays, in memory and on disk.
    /// </summary>
    public void LoadNetData()
    {
        var user = m_client.LocalUser;
        var service = m_userDataService;
        if (user == null || service == null)
            return;
        var data = service.GetUserData();
        var cloud = user.CustomData;
        bool differ = user.UserName != data.userName;
        int? version = null;
        if (cloud.TryGetValue(CloudCopy.VersionKey, out string? versionText))
        {
            // A version that is there but not a number counts as 0.
            version = CloudCopy.TryParseInt(versionText, out int v) ? v : 0;
            if (data.version >= version && !differ)
                return;
            if (PlayerRecordCheck.VersionProblem(data, version.Value, differ, cloud) is { } suspect)
            {
                Log.Warning($"Cloud copy refused: {suspect}; the local record stays as it is.");
                return;
            }
        }
        else if (!differ)
        {
            return;
        }
        if (CloudCopy.Apply(data, cloud, GridSlotCount) != null)
            return;
        if (version != null)
            data.version = version.Value;
        service.InitSettings();
        service.RebuildIndex();
    }

    private void OnConnected(bool connected)
    {
        if (connected)
        {
            AutoLogin();
            return;
        }
        // The automatic login could not even be tried; it counts as one failed attempt.
        var data = m_userDataService?.GetUserData();
        if (data != null && HasAccount(data))
            Log.Warning("Login failed: the online service cannot be reached");
    }

    /// <summary>
    /// Whether there is an account to sign in with: a kept session, a linked account or a password.
    /// A player who never linked one (the local name only) asks the service for nothing.
    /// </summary>
    private bool HasAccount(UserData data) =>
        !string.IsNullOrEmpty(data.userName) && (m_client.CanAutoLogin || data.bindAccount || !string.IsNullOrEmpty(data.password));

    private void OnReconnected()
    {
        if (m_userDataService?.GetUserData().bindAccount != true)
            return;
        if (!m_client.IsAuthenticated)
            AutoLogin();
        else
            UploadMissed();
    }

    private void OnLogin(bool ok, string? error)
    {
        m_loggingIn = false;
        var user = m_client.LocalUser;
        if (!ok || user == null)
        {
            var data = m_userDataService?.GetUserData();
            // A refused session is forgotten by the client: with no password to fall back on, the player must sign in.
            if (data is { bindAccount: true } && !m_client.CanAutoLogin && string.IsNullOrEmpty(data.password))
                AskToSignIn();
            else
                Log.Warning("Login failed: " + (error ?? "no account"));
            return;
        }
        m_client.LoadUserScore(rankID, user.ProfileId, score =>
        {
            if (score != null && m_userDataService != null)
                m_userDataService.SetRankScore(RankScore.Clamp(score.Value));
        });
        LoadNetData();
        Log.Info("Login success: ID " + user.ProfileId);
        UploadMissed();
    }
}

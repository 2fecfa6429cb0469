using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Platform;

/// <summary>
/// The SDK service. It takes the player-data and level services from the player context as it is
/// built, so boot creates it after both are registered. The data version is fixed per build.
/// </summary>
public sealed class ThirdPartSDKServiceInternal : IThirdPartSDKService
{
    /// <summary>This build ships the US economy.</summary>
    public const DataVersionType DefaultDataVersion = DataVersionType.US;

    private readonly IUserDataService m_userDataService;
    private readonly ILevelService m_levelService;
    private readonly DataVersionType m_dataVersionType;
    private readonly OutsideLogin m_outsideLogin;
    private readonly IDisposable m_loginThird;

    /// <param name="outsideAccounts">The outside-account app; the sign-in window over the online service's identity provider when null.</param>
    public ThirdPartSDKServiceInternal(Context playerContext, DataVersionType dataVersionType = DefaultDataVersion,
        IOutsideAccountApp? outsideAccounts = null)
    {
        ArgumentNullException.ThrowIfNull(playerContext);
        m_userDataService = playerContext.Container.Require<IUserDataService>();
        m_levelService = playerContext.Container.Require<ILevelService>();
        m_dataVersionType = dataVersionType;
        m_outsideLogin = new OutsideLogin(m_userDataService, outsideAccounts ?? new SignInApp(static () => WarNet.instance?.Client));
        // Held for the life of the service.
        m_loginThird = Messenger.Default.Subscribe<LoginThird>(m => m_outsideLogin.Start(m.type));
    }

    /// <summary>The outside-account login this service runs.</summary>
    public OutsideLogin OutsideLogin => m_outsideLogin;

    internal IUserDataService UserDataService => m_userDataService;
    internal ILevelService LevelService => m_levelService;

    public bool HaveLogin() => true;

    public bool HaveGoogleLogin() => false;

    public bool HaveFaceBookLogin() => false;

    public bool HaveQQLogin() => false;

    public bool HaveWXLogin() => true;

    public DataVersionType GetDataVersionType() => m_dataVersionType;

    /// <summary>Whether the video provider has a video loaded; none is connected unless one is given.</summary>
    public Func<bool> RewardedVideoReady { get; set; } = static () => false;

    public bool HasRewardedVideo() => RewardedVideoReady();
}

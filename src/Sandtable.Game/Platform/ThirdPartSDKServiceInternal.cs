using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;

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

    public ThirdPartSDKServiceInternal(Context playerContext, DataVersionType dataVersionType = DefaultDataVersion)
    {
        ArgumentNullException.ThrowIfNull(playerContext);
        m_userDataService = playerContext.Container.Require<IUserDataService>();
        m_levelService = playerContext.Container.Require<ILevelService>();
        m_dataVersionType = dataVersionType;
    }

    internal IUserDataService UserDataService => m_userDataService;
    internal ILevelService LevelService => m_levelService;

    public DataVersionType GetDataVersionType() => m_dataVersionType;

    /// <summary>No video provider is wired to this service yet, so none is ever ready.</summary>
    public bool HasRewardedVideo() => false;
}

/*
 * Reads the player's record and the level data once, at construction, and exposes them for
 * binding. Each add button's command publishes a ShowShopWindowMessage with its section, so the
 * model needs no reference to the shop.
 */
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Game.Battle;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Home;

/// <summary>The resource bar's model: the player's record, the battle counters and the add buttons that open the coin shop.</summary>
public sealed partial class ResourceViewModel : ObservableObject
{
    /// <summary>
    /// The section values travel unchanged in the shop message. ResourceWarningDialog sends the
    /// coin and gem ones too, so a change here also moves where that dialog leads.
    /// </summary>
    public const float CoinSection = 0f;
    public const float GemSection = 0.1495307f;
    public const float SoldierSection = 0.665976f;

    private readonly IUserDataService m_userDataService;
    private readonly IThirdPartSDKService? m_thirdPartSDKService;

    public ResourceViewModel(IUserDataService userDataService, ILevelService? levelService, IThirdPartSDKService? thirdPartSDKService)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_thirdPartSDKService = thirdPartSDKService;
        userData = userDataService.GetUserData();
        // Null when there is no level service, so readers must check it.
        levelData = levelService?.GetLevelData();
        OnCoinAddButton = new RelayCommand(() => OpenShop(CoinSection));
        OnGemAddButton = new RelayCommand(() => OpenShop(GemSection));
        OnSoldierAddButton = new RelayCommand(() => OpenShop(SoldierSection));
    }

    public UserData userData { get; }

    public LevelData? levelData { get; }

    public IRelayCommand OnCoinAddButton { get; }

    public IRelayCommand OnGemAddButton { get; }

    public IRelayCommand OnSoldierAddButton { get; }

    private void OpenShop(float section) => Messenger.Default.Publish(new ShowShopWindowMessage(section, this));
}

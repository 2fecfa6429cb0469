using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Home;

/// <summary>The home screen's model: the start and shop commands and the one-time tips.</summary>
public sealed partial class StartupViewModel : ObservableObject
{
    /// <summary>Coin shop section the home screen's shop button opens.</summary>
    public const float ShopSection = 1f;

    /// <summary>The levels of the one-time tips: PVP, then the three bosses.</summary>
    public static readonly int[] TipLevels = [30, 50, 100, 200];

    private readonly IUserDataService m_userDataService;

    [ObservableProperty]
    private UserData m_userData;

    public StartupViewModel(IUserDataService userDataService, ILevelService? levelService, IGameDataService? gameDataService)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_userData = userDataService.GetUserData();
        LevelService = levelService;
        GameDataService = gameDataService;
        OnStartBattle = new RelayCommand(() => StartBattleRequest.Raise(this));
        OnShangDian = new RelayCommand(() => Messenger.Default.Publish(new ShowShopWindowMessage(ShopSection, this)));
    }

    public ILevelService? LevelService { get; }

    public IGameDataService? GameDataService { get; }

    public InteractionRequest<StartupViewModel> StartBattleRequest { get; } = new();

    public IRelayCommand OnStartBattle { get; }

    public IRelayCommand OnShangDian { get; }

    /// <summary>
    /// The one-time tip due on showing the screen at the player's level, marked shown at once; -1
    /// for none. A level that is skipped never shows its tip; the PVP tip needs a login capability
    /// and stays unmarked without one.
    /// </summary>
    public int TakeTip(bool haveLogin)
    {
        int level = m_userDataService.GetLevel();
        if (!m_userDataService.GetPVPTips() && level == TipLevels[0] && haveLogin)
        {
            m_userDataService.SetPVPTips();
            return 0;
        }
        for (int boss = 0; boss < 3; boss++)
        {
            if (!m_userDataService.GetBossTips(boss) && level == TipLevels[boss + 1])
            {
                m_userDataService.SetBossTips(boss);
                return boss + 1;
            }
        }
        return -1;
    }
}

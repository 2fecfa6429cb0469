using Sandtable.Engine;
using System.Globalization;
using System.Numerics;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Results;

/// <summary>
/// What the win and lose windows share: the result as the battle split it into kill coins and
/// the fixed bonus, the rank change for PVP, and the two ways out. Nothing is credited before a
/// button.
/// </summary>
public abstract partial class ResultViewModel : ObservableObject
{
    /// <summary>Flying icons of a plain collect.</summary>
    public const int CollectIcons = 20;

    /// <summary>Flying icons of the VIP triple pay.</summary>
    public const int VipIcons = 30;

    private readonly IUserDataService m_userDataService;
    private bool m_done;

    [ObservableProperty]
    private int m_coin;

    [ObservableProperty]
    private int m_gem;

    [ObservableProperty]
    private BattleType m_battleOverType;

    [ObservableProperty]
    private int m_killCoin;

    [ObservableProperty]
    private int m_bonusCoin;

    [ObservableProperty]
    private int m_rankScore;

    [ObservableProperty]
    private bool m_showRank;

    protected ResultViewModel(IUserDataService userDataService)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        userData = userDataService.GetUserData();
        GuangGaoClick = new RelayCommand<Vector3>(OnGuangGao);
        NextLevelClick = new RelayCommand<Vector3>(OnNextLevel);
        m_quit = Messenger.Default.Subscribe<RewardsSettleMessage>(_ => CollectOnQuit());
    }

    private readonly IDisposable m_quit;

    /// <summary>Ending the game with the window up takes the plain collect: a won level is never lost.</summary>
    private void CollectOnQuit()
    {
        if (!Begin())
            return;
        Pay(1, CollectIcons);
        CollectedOnQuit?.Invoke();
    }

    /// <summary>The game ended with the window up and took its plain collect.</summary>
    public event Action? CollectedOnQuit;

    /// <summary>The window is gone: a later quit has nothing of it to pay.</summary>
    public void Detach() => m_quit.Dispose();

    public UserData userData { get; }

    public InteractionRequest<ResultViewModel> GuangGaoRequest { get; } = new();

    public InteractionRequest<ResultViewModel> NextLevelRequest { get; } = new();

    public IRelayCommand<Vector3> GuangGaoClick { get; }

    public IRelayCommand<Vector3> NextLevelClick { get; }

    /// <summary>Whether a button has been pressed; the window takes no second press.</summary>
    public bool Done => m_done;

    protected abstract bool IsWin { get; }

    protected abstract ADType AdType { get; }

    protected abstract string AdEventKey(BattleType type);

    /// <summary>Takes the battle's result as the battle split it: <paramref name="bonusCoin"/> of <paramref name="coin"/> are the bonus.</summary>
    public void Init(int coin, int gem, BattleType battleOverType, int bonusCoin, int rankScore)
    {
        Coin = coin;
        Gem = gem;
        BattleOverType = battleOverType;
        BonusCoin = bonusCoin;
        KillCoin = coin - bonusCoin;
        ShowRank = battleOverType == BattleType.PVP;
        // What the score will really move by: a loss at 0 takes nothing away, however large it would be.
        int score = m_userDataService.GetRankScore();
        RankScore = ShowRank ? Player.RankScore.Add(score, rankScore) - score : 0;
    }

    private void OnNextLevel(Vector3 buttonPosition)
    {
        if (!Begin())
            return;
        NextLevelRequest.Raise(this);
        Pay(1, CollectIcons);
    }

    private void OnGuangGao(Vector3 buttonPosition)
    {
        if (!Begin())
            return;
        GuangGaoRequest.Raise(this);
        if (m_userDataService.GetVIP())
        {
            Pay(3, VipIcons);
            return;
        }
        Pay(1, CollectIcons);
        Messenger.Default.Publish(new ShowRewardAD(AdType, 2 * Coin, 2 * Gem, AdEventKey(BattleOverType), this));
    }

    private bool Begin()
    {
        if (m_done)
            return false;
        m_done = true;
        if (IsWin && BattleOverType == BattleType.PVE)
            m_userDataService.SetLevel(m_userDataService.GetLevel() + 1);
        return true;
    }

    private void Pay(int times, int icons)
    {
        UserData user = m_userDataService.GetUserData();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Collected {0} coins and {1} gems at level {2}, holding {3} coins and {4} gems",
            times * Coin, times * Gem, m_userDataService.GetLevel(), user.coin, user.gem));
        // Credited now, with the level the win advanced, so both reach the same save; the bar only
        // shows the flight (told first, so its counters hold the credit back until the icons land).
        Messenger.Default.Publish(new ResAddMessage(times * Coin, times * Gem, icons,
            new Vector3(float.NegativeInfinity), RankScore, false, null, this) { prepaid = true });
        Messenger.Default.Publish(new ModifierUserResMSG(times * Coin, times * Gem, false, this));
    }
}

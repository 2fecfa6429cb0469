using System.Numerics;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Rewards;

/// <summary>
/// The pass: a step every ten levels, claimed in order, each once. A step pays its free reward
/// and, while the premium pass is held, two premium rewards; a box in a reward is opened at once.
/// </summary>
public sealed partial class PassCheckWindowViewModel : ObservableObject
{
    /// <summary>Levels between two steps; step i stands at level i × 10 + 10.</summary>
    public const int LevelsPerStep = 10;

    private readonly IUserDataService m_userDataService;
    private readonly PassCheckSceneData m_data;
    private readonly PassCheckRewardItem[] m_rewardItems;

    [ObservableProperty]
    private UserData m_userData;

    public PassCheckWindowViewModel(IUserDataService userDataService, PassCheckSceneData? data = null)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_data = data ?? new PassCheckSceneData();
        m_userData = userDataService.GetUserData();
        m_rewardItems = m_data.RewardItems();
        BuyClick = new RelayCommand<int>(OnBuyClick);
    }

    public IRelayCommand<int> BuyClick { get; }

    public InteractionRequest<GetPassItemData> BuyRequest { get; } = new();

    /// <summary>The reward table; step i pays row i modulo its length.</summary>
    public IReadOnlyList<PassCheckRewardItem> RewardItems => m_rewardItems;

    public int StepCount => m_data.stepCount;

    public bool Premium => m_userDataService.GetPassCheckVIP();

    public static int StepLevel(int step) => step * LevelsPerStep + LevelsPerStep;

    public PassCheckRewardItem RewardOf(int step) => m_rewardItems[step % m_rewardItems.Length];

    /// <summary>Whether the next unclaimed step of a pass of <paramref name="stepCount"/> steps has been reached.</summary>
    public static bool NextStepReached(IUserDataService userData, int stepCount)
    {
        int next = userData.GetPassCheckLevel() + LevelsPerStep;
        return next <= StepLevel(stepCount - 1) && Claimable(next, userData.GetLevel(), userData.GetPassCheckLevel());
    }

    /// <summary>Whether a step can be claimed now: it is the next one and the player's level has reached it.</summary>
    public bool CanClaim(int step) =>
        step >= 0 && Claimable(StepLevel(step), m_userDataService.GetLevel(), m_userDataService.GetPassCheckLevel());

    /// <summary>Whether the step at <paramref name="stepLevel"/> is the next after the last claimed one and has been reached.</summary>
    public static bool Claimable(int stepLevel, int level, int claimedLevel) =>
        stepLevel == claimedLevel + LevelsPerStep && level >= stepLevel;

    /// <summary>Claims step <paramref name="buyLevel"/>; a step that is not the next reached one is refused.</summary>
    public void OnBuyClick(int buyLevel)
    {
        // The buttons offer only the next step, but a stale tap must not claim twice or skip ahead.
        if (!CanClaim(buyLevel))
        {
            Log.Warning($"Pass step {buyLevel} cannot be claimed at level {m_userDataService.GetLevel()} with step level {m_userDataService.GetPassCheckLevel()}");
            return;
        }
        m_userDataService.SetPassCheckLevel(StepLevel(buyLevel));

        var reward = new Reward();
        PassCheckRewardItem item = RewardOf(buyLevel);
        Add(ref reward, item.reward1, item.reward1Num);
        if (Premium)
        {
            Add(ref reward, item.reward2, item.reward2Num);
            Add(ref reward, item.reward3, item.reward3Num);
        }
        Messenger.Default.Publish(new ResAddMessage(reward.Coin, reward.Gem, m_data.claimIcons, new Vector3(float.NegativeInfinity), 0, false,
            reward.Soldiers, this));
        if (reward.Cards > 0)
            m_userDataService.SetDoubleCoinCount(m_userDataService.GetDoubleCoinCount() + reward.Cards);
        BuyRequest.Raise(new GetPassItemData(buyLevel, reward.Cards > 0));
    }

    private void Add(ref Reward reward, PassCheckRewardType type, int count)
    {
        switch (type)
        {
            case PassCheckRewardType.jinBi:
                reward.Coin += count;
                break;
            case PassCheckRewardType.zuanShi:
                reward.Gem += count;
                break;
            case PassCheckRewardType.shuangBeiJinBi:
                reward.Cards += count;
                break;
            // A box opens once, whatever its count.
            case PassCheckRewardType.tieXiangZi:
                switch (Rng.Shared.Range(0, 4))
                {
                    case 0: reward.Coin += m_data.ironCoin.Draw(Rng.Shared); break;
                    case 1: reward.Gem += m_data.ironGem.Draw(Rng.Shared); break;
                    case 2: reward.AddSoldier(m_data.ironSoldierLevel.Draw(Rng.Shared)); break;
                    default: reward.Cards += 1; break;
                }
                break;
            case PassCheckRewardType.jinXiangZi:
                switch (Rng.Shared.Range(0, 3))
                {
                    case 0: reward.Coin += m_data.goldCoin.Draw(Rng.Shared); break;
                    case 1: reward.Gem += m_data.goldGem.Draw(Rng.Shared); break;
                    default: reward.AddSoldier(m_data.goldHeroLevel.Draw(Rng.Shared)); break;
                }
                break;
        }
    }

    private struct Reward
    {
        public int Coin;
        public int Gem;
        public int Cards;
        public List<SoldierData>? Soldiers;

        public void AddSoldier(int level) =>
            (Soldiers ??= new List<SoldierData>()).Add(new SoldierData(SoldierTypeGenerator.RandomSoldier(), level, -1));
    }
}

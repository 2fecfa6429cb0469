using System.Numerics;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Shops;

/// <summary>
/// The coin shop's model: coins for gems, the gem hero box, the free video coins and a month of
/// the premium pass or of VIP for gems. A purchase
/// the player cannot afford does nothing; gems go at once, coins fly in and land at the counter.
/// </summary>
public sealed partial class JinBiShangDianViewModel : ObservableObject
{
    private readonly IUserDataService m_userDataService;
    private readonly CoinShopSceneData m_data;

    [ObservableProperty]
    private UserData m_userData;

    public JinBiShangDianViewModel(IUserDataService userDataService, CoinShopSceneData? data = null)
    {
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_data = data ?? new CoinShopSceneData();
        m_userData = userDataService.GetUserData();
        BuyClick = new RelayCommand<BuyType>(OnBuyClick);
        OnCloseButton = new RelayCommand(() => CloseRequest.Raise(this));
    }

    public InteractionRequest<JinBiShangDianViewModel> CloseRequest { get; } = new();

    public IRelayCommand<BuyType> BuyClick { get; }

    public IRelayCommand OnCloseButton { get; }

    public CoinShopSceneData Prices => m_data;

    /// <summary>The gem pack behind a coin item, or null for the other items.</summary>
    public GemPack? PackOf(BuyType buyType) => buyType switch
    {
        BuyType.BuyCoin7 => m_data.buyCoin7,
        BuyType.BuyCoin8 => m_data.buyCoin8,
        BuyType.BuyCoin9 => m_data.buyCoin9,
        _ => null,
    };

    public void OnBuyClick(BuyType buyType)
    {
        var bus = Messenger.Default;
        switch (buyType)
        {
            case BuyType.BuyCoinFree:
                if (m_userDataService.GetVIP())
                {
                    bus.Publish(Coins(m_data.freeCoin));
                    m_userDataService.SetADCoinCount(m_userDataService.GetADCoinCount() - 1);
                }
                else
                {
                    bus.Publish(new ShowRewardAD(ADType.FreeCoin, m_data.freeCoin, 0, ThirdPartSDK.adSceneShangDianMianFei, this));
                }
                break;
            case BuyType.BuyCoin7:
            case BuyType.BuyCoin8:
            case BuyType.BuyCoin9:
                GemPack pack = PackOf(buyType)!;
                if (m_userDataService.GetUserData().gem < pack.gem)
                    return;
                bus.Publish(new ModifierUserResMSG(0, pack.gem, true, this));
                bus.Publish(Coins(pack.coin));
                break;
            case BuyType.PremiumPass:
                // A month counts from now, so a second purchase while one runs would waste gems.
                if (m_userDataService.GetPassCheckVIP() || !Spend(m_data.premiumPassGem))
                    return;
                m_userDataService.SetPassCheckVIP(true);
                break;
            case BuyType.VipMonth:
                if (m_userDataService.GetVIP() || !Spend(m_data.vipMonthGem))
                    return;
                m_userDataService.SetVIP(true);
                break;
            case BuyType.ZuanShiYingXiong:
                if (m_userDataService.GetUserData().gem < m_data.heroBoxGem)
                    return;
                bus.Publish(new ModifierUserResMSG(0, m_data.heroBoxGem, true, this));
                bus.Publish(new ShowViewMessage(ShowViewType.OpenHeroBoxGoldView, m_data.heroBoxLevel, this));
                break;
        }
    }

    /// <summary>Whether a month item can be bought now: not while one runs.</summary>
    public bool CanBuyMonth(BuyType buyType) => buyType switch
    {
        BuyType.PremiumPass => !m_userDataService.GetPassCheckVIP(),
        BuyType.VipMonth => !m_userDataService.GetVIP(),
        _ => true,
    };

    private bool Spend(int gem)
    {
        if (m_userDataService.GetUserData().gem < gem)
            return false;
        Messenger.Default.Publish(new ModifierUserResMSG(0, gem, true, this));
        return true;
    }

    /// <summary>
    /// Carries coins only: the gem amount is 0 and there is no soldier list.
    /// </summary>
    private ResAddMessage Coins(int coin) =>
        new(coin, 0, m_data.coinIcons, new Vector3(float.NegativeInfinity), 0, false, null, this);
}

using System.Collections;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Routines;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Platform;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Hud;

/// <summary>The army screen before a fight: drawing soldiers for coins, placing cards, starting.</summary>
public sealed class BattleViewModel : ObservableObject
{
    /// <summary>Seconds the draw button stays locked after a draw, so a double tap buys one soldier.</summary>
    public const float ChouBingLock = 0.5f;

    /// <summary>Seconds before a drawn soldier's group pops up on the grid.</summary>
    public const float BornDelay = 0.5f;

    private readonly IUserDataService m_userDataService;
    private readonly IGameDataService m_gameDataService;
    private readonly ILevelService m_levelService;
    private readonly IThirdPartSDKService? m_thirdPartSDKService;
    private readonly RelayCommand m_chouBingClick;
    private bool m_chouBingLocked;
    private int m_chouBingCoin;

    public BattleViewModel(IUserDataService userDataService, IGameDataService gameDataService, ILevelService levelService,
        IThirdPartSDKService? thirdPartSDKService)
    {
        ArgumentNullException.ThrowIfNull(userDataService);
        ArgumentNullException.ThrowIfNull(gameDataService);
        ArgumentNullException.ThrowIfNull(levelService);
        m_userDataService = userDataService;
        m_gameDataService = gameDataService;
        m_levelService = levelService;
        m_thirdPartSDKService = thirdPartSDKService;
        userData = userDataService.GetUserData();
        m_chouBingClick = new RelayCommand(OnChouBing, () => !m_chouBingLocked);
        RefreshChouBingCion();
    }

    public UserData userData { get; }

    public IRelayCommand ChouBingClick => m_chouBingClick;

    public InteractionRequest<object?> StartBattleRequest { get; } = new();

    /// <summary>Raised after every draw attempt: the new soldier, or null when coins were short.</summary>
    public InteractionRequest<SoldierData?> ChouBingRequest { get; } = new();

    /// <summary>Raised after a card was placed on the grid.</summary>
    public InteractionRequest<SoldierData> SoldierCardRequest { get; } = new();

    /// <summary>No free cell: the view shows the field-full pop-up.</summary>
    public InteractionRequest<object?> FieldFullRequest { get; } = new();

    /// <summary>Seconds before a placed card's group pops up.</summary>
    public float CardBornDelay { get; set; } = BornDelay;

    /// <summary>The price of the next draw.</summary>
    public int chouBingCoin { get => m_chouBingCoin; private set => SetProperty(ref m_chouBingCoin, value); }

    /// <summary>The player holds at least the price of a draw.</summary>
    public bool CanAffordChouBing => userData.coin >= m_chouBingCoin;

    public void OnStartBattle() => StartBattleRequest.Raise(null);

    public void OnAutoMerge()
    {
        // The selected group drops where it stands before the merge.
        DragGroup.currSelected?.DoDeselect();
        m_levelService.AutoMergedAll();
    }

    /// <summary>Writes the price for the player's draw count into the level table.</summary>
    public void RefreshChouBingCion()
    {
        var version = m_thirdPartSDKService?.GetDataVersionType() ?? ThirdPartSDKServiceInternal.DataVersion;
        int price = GetVersionData.GetChouBingCoin(version, userData.chouBingCount);
        m_gameDataService.GetLevelProp().chouBingCoin = price;
        chouBingCoin = price;
    }

    /// <summary>Places a soldier card of that tier; nothing without a free cell or such a card.</summary>
    public void CallSoliderCard(int level)
    {
        int slot = m_levelService.GetEmptySlot();
        if (slot < 0)
        {
            FieldFullRequest.Raise(null);
            return;
        }
        var card = m_userDataService.PopSoldierCard(level);
        if (card == null)
            return;
        card.slot = slot;
        m_levelService.AddSoldierInLevel(card, false, CardBornDelay);
        SoldierCardRequest.Raise(card);
    }

    private void OnChouBing()
    {
        if (userData.coin < m_gameDataService.GetLevelProp().chouBingCoin)
        {
            ChouBingRequest.Raise(null);
            return;
        }
        RoutineScheduler.Main.Start(ChouBingRoutine());
    }

    private IEnumerator ChouBingRoutine()
    {
        SetLocked(true);
        int slot = m_levelService.GetEmptySlot();
        if (slot < 0)
            FieldFullRequest.Raise(null);
        else
        {
            int price = m_gameDataService.GetLevelProp().chouBingCoin;
            m_userDataService.AddChouBingCount();
            var soldier = new SoldierData(SoldierTypeGenerator.RandomSoldier(), 1, slot);
            m_levelService.AddSoldierInLevel(soldier, false, BornDelay);
            Messenger.Default.Publish(new ModifierUserResMSG(price, 0, true, this));
            RefreshChouBingCion();
            ChouBingRequest.Raise(soldier);
        }
        yield return new WaitForSeconds(ChouBingLock);
        SetLocked(false);
    }

    private void SetLocked(bool locked)
    {
        if (m_chouBingLocked == locked)
            return;
        m_chouBingLocked = locked;
        m_chouBingClick.NotifyCanExecuteChanged();
    }
}

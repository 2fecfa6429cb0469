using System.Numerics;
using CommunityToolkit.Mvvm.ComponentModel;
using CommunityToolkit.Mvvm.Input;
using Sandtable.Engine.Messaging;
using Sandtable.Engine.Mvvm;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Player;
using Sandtable.Game.Shell.Messages;

namespace Sandtable.Game.Ui.Shops;

/// <summary>
/// Selling one group for coins. The sale goes through only while the group still stands on the
/// grid as the record it was opened for, and never takes the player's last group.
/// </summary>
public sealed partial class HuiShouViewModel : ObservableObject
{
    private readonly ILevelService m_levelService;
    private readonly IUserDataService m_userDataService;
    private readonly RecycleSceneData m_data;
    private DragGroup? m_dragGroup;
    private SoldierData? m_soldierData;
    private int m_huiShouCoin;

    public HuiShouViewModel(ILevelService levelService, IUserDataService userDataService, RecycleSceneData? data = null)
    {
        m_levelService = levelService ?? throw new ArgumentNullException(nameof(levelService));
        m_userDataService = userDataService ?? throw new ArgumentNullException(nameof(userDataService));
        m_data = data ?? new RecycleSceneData();
        OnHuiShouButton = new RelayCommand(HuiShou);
    }

    public InteractionRequest<HuiShouViewModel> HuiShouRequest { get; } = new();

    public IRelayCommand OnHuiShouButton { get; }

    public DragGroup? DragGroup => m_dragGroup;

    public int HuiShouCoin => m_huiShouCoin;

    /// <summary>What a group sells for at a soldier price.</summary>
    public int PriceFor(int chouBingCoin) => Math.Max(0, chouBingCoin) / m_data.priceDivisor;

    /// <summary>Keeps the group, the record it stands for now, and the price.</summary>
    public void Init(DragGroup? huiShouUnit, int coin)
    {
        m_dragGroup = huiShouUnit;
        m_soldierData = huiShouUnit?.soldierData;
        m_huiShouCoin = coin;
    }

    private void HuiShou()
    {
        HuiShouRequest.Raise(this);
        DragGroup? group = m_dragGroup;
        SoldierData? record = m_soldierData;
        if (group == null || record == null || !StillStands(group, record))
            return;
        if (m_userDataService.GetMySoldierData().Count < m_data.minGroups)
            return;
        // Once sold, a second press finds the record gone.
        m_dragGroup = null;
        m_soldierData = null;
        Messenger.Default.Publish(new ResAddMessage(m_huiShouCoin, 0, m_data.coinIcons, new Vector3(float.NegativeInfinity), 0, false, null, this));
        m_userDataService.RemoveMySoldierData(record);
        m_levelService.RemoveDragGroup(group);
    }

    /// <summary>
    /// Groups are pooled: the object the dialog was opened for may since have been merged away or
    /// reused for another record, so it must still hold the same saved record in its cell.
    /// </summary>
    private bool StillStands(DragGroup group, SoldierData record) =>
        !group.tmp && ReferenceEquals(group.soldierData, record) && group.node.Active && m_userDataService.GetMySoldierData().Contains(record);
}

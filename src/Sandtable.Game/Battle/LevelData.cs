using System.ComponentModel;
using CommunityToolkit.Mvvm.ComponentModel;

namespace Sandtable.Game.Battle;

/// <summary>
/// Per-battle counters of the level service: unit counts written by the AI manager and the spin
/// modifiers written by the spin. Screens bind to the properties by name.
/// </summary>
public sealed class LevelData : ObservableObject
{
    private int m_myUnitMaxNum;
    private int m_enemyUnitMaxNum;
    private int m_myUnitNum;
    private int m_enemyUnitNum;
    private int m_jinBiSpin = 1;
    private int m_zuanShiSpin = 1;
    private int m_tianShenHuYouSpin;
    private int m_tianShenZuZhouSpin;
    private int m_shiQiGaoZhangSpin;
    private int m_tianJiangQiBingSpin;
    private int m_zhaoMuQiSpin;
    private int m_yiDongJiaSu;
    private int m_gongJiJiaSu;
    private int m_qiBingHuJia;
    private int m_jiNengTiSu;
    private bool m_doubleCoin;

    // The unit counters change every time a unit dies, inside the simulation step; cached event
    // arguments keep that step free of allocation.
    private static readonly PropertyChangingEventArgs s_myUnitMaxNumChanging = new(nameof(myUnitMaxNum));
    private static readonly PropertyChangedEventArgs s_myUnitMaxNumChanged = new(nameof(myUnitMaxNum));
    private static readonly PropertyChangingEventArgs s_enemyUnitMaxNumChanging = new(nameof(enemyUnitMaxNum));
    private static readonly PropertyChangedEventArgs s_enemyUnitMaxNumChanged = new(nameof(enemyUnitMaxNum));
    private static readonly PropertyChangingEventArgs s_myUnitNumChanging = new(nameof(myUnitNum));
    private static readonly PropertyChangedEventArgs s_myUnitNumChanged = new(nameof(myUnitNum));
    private static readonly PropertyChangingEventArgs s_enemyUnitNumChanging = new(nameof(enemyUnitNum));
    private static readonly PropertyChangedEventArgs s_enemyUnitNumChanged = new(nameof(enemyUnitNum));

    /// <summary>The player's units at battle start.</summary>
    public int myUnitMaxNum { get => m_myUnitMaxNum; set => SetCounter(ref m_myUnitMaxNum, value, s_myUnitMaxNumChanging, s_myUnitMaxNumChanged); }

    /// <summary>Enemy units at battle start.</summary>
    public int enemyUnitMaxNum { get => m_enemyUnitMaxNum; set => SetCounter(ref m_enemyUnitMaxNum, value, s_enemyUnitMaxNumChanging, s_enemyUnitMaxNumChanged); }

    /// <summary>The player's units alive now.</summary>
    public int myUnitNum { get => m_myUnitNum; set => SetCounter(ref m_myUnitNum, value, s_myUnitNumChanging, s_myUnitNumChanged); }

    /// <summary>Enemy units alive now.</summary>
    public int enemyUnitNum { get => m_enemyUnitNum; set => SetCounter(ref m_enemyUnitNum, value, s_enemyUnitNumChanging, s_enemyUnitNumChanged); }

    /// <summary>Kill-coin multiplier.</summary>
    public int jinBiSpin { get => m_jinBiSpin; set => SetProperty(ref m_jinBiSpin, value); }

    /// <summary>Win-gem multiplier.</summary>
    public int zuanShiSpin { get => m_zuanShiSpin; set => SetProperty(ref m_zuanShiSpin, value); }

    /// <summary>Percent extra hit points of the player's units.</summary>
    public int tianShenHuYouSpin { get => m_tianShenHuYouSpin; set => SetProperty(ref m_tianShenHuYouSpin, value); }

    /// <summary>Percent hit points taken from enemy units.</summary>
    public int tianShenZuZhouSpin { get => m_tianShenZuZhouSpin; set => SetProperty(ref m_tianShenZuZhouSpin, value); }

    /// <summary>Percent extra damage enemy units take.</summary>
    public int shiQiGaoZhangSpin { get => m_shiQiGaoZhangSpin; set => SetProperty(ref m_shiQiGaoZhangSpin, value); }

    /// <summary>Cavalry granted by the spin.</summary>
    public int tianJiangQiBingSpin { get => m_tianJiangQiBingSpin; set => SetProperty(ref m_tianJiangQiBingSpin, value); }

    /// <summary>Recruits granted by the spin.</summary>
    public int zhaoMuQiSpin { get => m_zhaoMuQiSpin; set => SetProperty(ref m_zhaoMuQiSpin, value); }

    /// <summary>Percent movement speed bonus.</summary>
    public int yiDongJiaSuSpin { get => m_yiDongJiaSu; set => SetProperty(ref m_yiDongJiaSu, value); }

    /// <summary>Percent attack speed bonus.</summary>
    public int gongJiJiaSu { get => m_gongJiJiaSu; set => SetProperty(ref m_gongJiJiaSu, value); }

    /// <summary>Percent hit point bonus of cavalry.</summary>
    public int qiBingHuJia { get => m_qiBingHuJia; set => SetProperty(ref m_qiBingHuJia, value); }

    /// <summary>Percent skill cooldown bonus.</summary>
    public int jiNengTiSu { get => m_jiNengTiSu; set => SetProperty(ref m_jiNengTiSu, value); }

    /// <summary>A double-coin period is active.</summary>
    public bool doubleCoin { get => m_doubleCoin; set => SetProperty(ref m_doubleCoin, value); }

    private void SetCounter(ref int field, int value, PropertyChangingEventArgs changing, PropertyChangedEventArgs changed)
    {
        if (field == value)
            return;
        OnPropertyChanging(changing);
        field = value;
        OnPropertyChanged(changed);
    }
}

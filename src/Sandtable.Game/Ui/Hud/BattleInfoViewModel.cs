using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// The two living-soldier counts and the two armies' Power, and the merge-all action of the
/// army screen. A merge lowers the head count and raises the Power, so the panel shows both.
/// </summary>
public sealed partial class BattleInfoViewModel(ILevelService levelService) : ObservableObject
{
    public ILevelService levelService { get; } = levelService ?? throw new ArgumentNullException(nameof(levelService));

    public LevelData levelData { get; } = levelService.GetLevelData();

    /// <summary>The Power of the player's soldiers on the field.</summary>
    [ObservableProperty]
    private int m_myPower;

    /// <summary>The Power of the enemy placed for the coming battle.</summary>
    [ObservableProperty]
    private int m_enemyPower;

    /// <summary>Reads both Powers again; equal values raise nothing, so it is cheap to call every frame.</summary>
    public void RefreshPower()
    {
        MyPower = levelService.GetFightPower(true);
        EnemyPower = levelService.GetFightPower(false);
    }

    /// <summary>Lets go of the selected group first, so it is merged from its cell rather than from under the finger.</summary>
    public void OnAutoMerge()
    {
        DragGroup.currSelected?.DoDeselect();
        levelService.AutoMergedAll();
    }
}

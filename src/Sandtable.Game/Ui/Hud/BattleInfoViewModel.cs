using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Battle;
using Sandtable.Game.Player;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// The two living-soldier counts and the two armies' strength, and the merge-all action of
/// the army screen. A merge lowers the head count but never the strength, so the panel shows both.
/// </summary>
public sealed partial class BattleInfoViewModel(ILevelService levelService, IUserDataService? userDataService = null) : ObservableObject
{
    public ILevelService levelService { get; } = levelService ?? throw new ArgumentNullException(nameof(levelService));

    public LevelData levelData { get; } = levelService.GetLevelData();

    /// <summary>The player's strength (the saved army's), 0 without player data.</summary>
    [ObservableProperty]
    private int m_myStrength;

    /// <summary>The strength of the enemy placed for the coming battle.</summary>
    [ObservableProperty]
    private int m_enemyStrength;

    /// <summary>Reads both strengths again; equal values raise nothing, so it is cheap to call every frame.</summary>
    public void RefreshStrength()
    {
        MyStrength = userDataService?.GetUserData().GetArmyStrength() ?? 0;
        EnemyStrength = levelService.GetEnemyStrength();
    }

    /// <summary>Lets go of the selected group first, so it is merged from its cell rather than from under the finger.</summary>
    public void OnAutoMerge()
    {
        DragGroup.currSelected?.DoDeselect();
        levelService.AutoMergedAll();
    }
}

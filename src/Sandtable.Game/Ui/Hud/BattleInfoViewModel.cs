using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Hud;

/// <summary>The two living-soldier counts, and the merge-all action of the army screen.</summary>
public sealed class BattleInfoViewModel(ILevelService levelService) : ObservableObject
{
    public ILevelService levelService { get; } = levelService ?? throw new ArgumentNullException(nameof(levelService));

    public LevelData levelData { get; } = levelService.GetLevelData();

    /// <summary>Lets go of the selected group first, so it is merged from its cell rather than from under the finger.</summary>
    public void OnAutoMerge()
    {
        DragGroup.currSelected?.DoDeselect();
        levelService.AutoMergedAll();
    }
}

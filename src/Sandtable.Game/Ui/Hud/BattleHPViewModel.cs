using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Ui.Hud;

/// <summary>The level's counters as the battle HUD reads them.</summary>
public sealed class BattleHPViewModel(ILevelService levelService) : ObservableObject
{
    public ILevelService levelService { get; } = levelService ?? throw new ArgumentNullException(nameof(levelService));

    public LevelData levelData { get; } = levelService.GetLevelData();
}

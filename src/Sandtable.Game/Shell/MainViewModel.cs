using CommunityToolkit.Mvvm.ComponentModel;
using Sandtable.Game.Battle;

namespace Sandtable.Game.Shell;

/// <summary>The root window's view model; the window's state lives in the window itself.</summary>
public sealed class MainViewModel(ILevelService? levelService) : ObservableObject
{
    public ILevelService? LevelService { get; } = levelService;
}

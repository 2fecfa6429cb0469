using CommunityToolkit.Mvvm.ComponentModel;

namespace Sandtable.Game.Player;

/// <summary>
/// Whether the player's progress is reaching the disk. A failing save keeps its reason here
/// until a later save succeeds, so the screen can say so for as long as it lasts.
/// </summary>
public sealed partial class SaveStatus : ObservableObject
{
    /// <summary>What keeps the progress from being saved, for the player; null while saves work.</summary>
    [ObservableProperty]
    private string? m_problem;

    /// <summary>The saved copy could not be read at start, so the game holds back from writing over it.</summary>
    [ObservableProperty]
    private bool m_heldBack;

    public bool Failing => Problem != null;

    internal void Failed(string problem)
    {
        Problem = problem;
    }

    internal void Succeeded()
    {
        Problem = null;
    }
}

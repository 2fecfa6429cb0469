namespace Sandtable.Game.Ui.Rewards;

/// <summary>Where the opening view stands with a box.</summary>
public enum LevelBoxOpenState
{
    None = 0,

    /// <summary>A gold box whose cool-down is still running.</summary>
    OpenInTime = 1,

    /// <summary>A gold box whose cool-down is over.</summary>
    OpenOutTime = 2,

    Opened = 3,
}

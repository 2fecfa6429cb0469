using Sandtable.Game.Shell;

namespace Sandtable.Game.Ui;

/// <summary>A long-lived screen shown for one kind of battle (the spin wheel, the battle HUD).</summary>
public interface IBattleShowableView
{
    void Show(bool show, BattleType type);
}

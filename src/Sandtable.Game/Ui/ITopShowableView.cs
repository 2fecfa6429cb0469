namespace Sandtable.Game.Ui;

/// <summary>A panel shown either at the top of the screen or in its battle place (the spin modifiers).</summary>
public interface ITopShowableView
{
    void Show(bool show, bool top);
}

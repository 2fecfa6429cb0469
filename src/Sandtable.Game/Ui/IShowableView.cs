namespace Sandtable.Game.Ui;

/// <summary>A long-lived screen the root window slides in and out on state changes.</summary>
public interface IShowableView
{
    void Show(bool show);
}

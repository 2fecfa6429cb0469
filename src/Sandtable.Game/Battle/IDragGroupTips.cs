namespace Sandtable.Game.Battle;

/// <summary>The unit tips a selected group shows above itself: name, level and the recycle button.</summary>
public interface IDragGroupTips
{
    /// <summary>Shows the tips for the group (type colour and name, level, at the soldiers' height).</summary>
    void Show(DragGroup group);

    void Hide();

    void ShowRecycle(bool show);
}

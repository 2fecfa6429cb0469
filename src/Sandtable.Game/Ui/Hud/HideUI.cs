using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Hud;

/// <summary>Hides or shows the whole interface at once, for a clear look at the battlefield.</summary>
public sealed class HideUI(Widget? rootCanvas)
{
    public Widget? rootCanvas { get; } = rootCanvas;

    public void OnHide()
    {
        if (rootCanvas == null)
            return;
        rootCanvas.Alpha = rootCanvas.Alpha >= 1f ? 0f : 1f;
    }
}

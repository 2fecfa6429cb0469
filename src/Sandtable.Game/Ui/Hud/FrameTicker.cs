using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Hud;

/// <summary>An invisible widget that hands the canvas's frame step to a screen while it is shown.</summary>
public sealed class FrameTicker(Action<float> tick) : Widget("FrameTicker")
{
    protected override void Update(float deltaTime) => tick(deltaTime);
}

using Sandtable.Engine.Mvvm;
using Sandtable.Engine.Ui;

namespace Sandtable.Game.Ui.Hud;

/// <summary>
/// A long-lived screen of the root window drawn as a widget tree on the interface canvas. It
/// starts hidden; its visibility switches the tree on and off. Without a canvas it still works
/// and draws nowhere, which is how tests drive it.
/// </summary>
public abstract class CanvasView : View
{
    protected CanvasView(UiCanvas? canvas)
    {
        Canvas = canvas ?? UiCanvas.Main;
        Root = new Widget(GetType().Name);
        Root.Stretch();
        Root.Active = false;
        SetVisible(false);
        Canvas?.Root.Add(Root);
    }

    public UiCanvas? Canvas { get; }

    public Widget Root { get; }

    /// <summary>The named widget of this screen, or null.</summary>
    public T? Find<T>(string name) where T : Widget => Root.Find(name) as T;

    protected override void OnVisibleChanged(bool visible)
    {
        Root.Active = visible;
        if (visible)
            Root.BringToFront();
    }

    // Its widgets go for good, and every tween and delayed step they started ends with them.
    protected override void OnDispose() => Root.Destroy();
}

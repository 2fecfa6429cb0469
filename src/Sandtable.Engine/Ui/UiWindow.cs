using Sandtable.Engine.Mvvm;

namespace Sandtable.Engine.Ui;

/// <summary>
/// A window whose content is a widget tree on a canvas. Its <see cref="Root"/> fills the canvas;
/// showing the window puts the root above the other windows, hiding it switches it off, and
/// dismissing takes it off the canvas. Build the content in <see cref="Build"/>.
/// Without a canvas the window still works, it just draws nowhere.
/// </summary>
public abstract class UiWindow : Window
{
    private readonly UiCanvas? m_canvas;
    private bool m_closing;

    protected UiWindow(UiCanvas? canvas = null)
    {
        m_canvas = canvas ?? UiCanvas.Main;
        Root = new Widget(GetType().Name) { Active = false };
        Root.Stretch();
    }

    public Widget Root { get; }

    public UiCanvas? Canvas => m_canvas;

    /// <summary>The entry/exit animation, when the window has one (registered in both roles).</summary>
    public IWindowAnimation? Animation
    {
        get => m_animation;
        protected set
        {
            m_animation = value;
            SetAnimation(AnimationType.Entry, value);
            SetAnimation(AnimationType.Exit, value);
        }
    }

    private IWindowAnimation? m_animation;

    protected override bool CanAnimate => m_canvas != null;

    /// <summary>Plays the exit animation, then dismisses the window (at once without animation or canvas).</summary>
    public void Close()
    {
        if (Dismissed || m_closing)
            return;
        if (ExitAnimation == null || m_canvas == null || !Visible)
        {
            Dismiss(ignoreAnimation: true);
            return;
        }
        m_closing = true;
        // The window takes no pointers while it goes.
        Root.Interactable = false;
        PlayAnimation(AnimationType.Exit, () => Dismiss(ignoreAnimation: true));
    }

    protected abstract void Build(Widget root);

    protected override void OnCreate(bool ignoreAnimation)
    {
        Build(Root);
        // A dialog authored for the tall reference canvas shrinks to fit a short window instead of running off it.
        var centre = new System.Numerics.Vector2(0.5f, 0.5f);
        foreach (var child in Root.Children)
        {
            if (child.AnchorMin == centre && child.AnchorMax == centre)
                child.FitToParent = true;
        }
        m_canvas?.Root.Add(Root);
    }

    protected override void OnShow(bool ignoreAnimation)
    {
        if (EntryAnimation == null)
            return;
        if (ignoreAnimation || m_canvas == null)
            (EntryAnimation as IWindowAnimation)?.Finish();
        else
            PlayAnimation(AnimationType.Entry);
    }

    protected override void OnVisibleChanged(bool visible)
    {
        Root.Active = visible;
        if (visible)
            Root.BringToFront();
    }

    // Showing a window that is already visible brings it up through activation.
    protected override void OnActivated() => Root.BringToFront();

    protected override void OnDispose()
    {
        EntryAnimation?.Kill();
        ExitAnimation?.Kill();
        ActivationAnimation?.Kill();
        DeactivationAnimation?.Kill();
        // Ends every tween and delayed step the window's widgets started.
        Root.Destroy();
    }
}

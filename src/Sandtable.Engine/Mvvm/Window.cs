namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A window: a view opened in a <see cref="WindowContainer"/>. Lifecycle: <see cref="Create"/>
/// (runs <see cref="OnCreate"/> once), then <see cref="Show"/> and <see cref="Hide"/> any number
/// of times, then <see cref="Dismiss"/>, which takes it out of its container and disposes it.
/// The top visible window of a container is the activated one.
/// </summary>
public class Window : View
{
    // A window starts hidden; it becomes visible through Show.
    public Window() => SetVisibleCore(false);

    public bool Created { get; private set; }

    public bool Dismissed => Disposed;

    public bool Activated { get; private set; }

    public WindowContainer? Container { get; internal set; }

    public IViewAnimation? ActivationAnimation { get; private set; }

    public IViewAnimation? DeactivationAnimation { get; private set; }

    public override IViewAnimation? GetAnimation(AnimationType role) => role switch
    {
        AnimationType.Activation => ActivationAnimation,
        AnimationType.Deactivation => DeactivationAnimation,
        _ => base.GetAnimation(role),
    };

    private protected override bool StoreAnimation(AnimationType role, IViewAnimation? animation)
    {
        switch (role)
        {
            case AnimationType.Activation:
                ActivationAnimation = animation;
                return true;
            case AnimationType.Deactivation:
                DeactivationAnimation = animation;
                return true;
            default:
                return base.StoreAnimation(role, animation);
        }
    }

    /// <summary>Whether the window may animate now (a window drawn nowhere does not).</summary>
    protected virtual bool CanAnimate => true;

    /// <summary>Raised once the window has been dismissed.</summary>
    public event Action<Window>? WindowDismissed;

    public void Create(bool ignoreAnimation)
    {
        if (Created || Dismissed)
            return;
        Created = true;
        OnCreate(ignoreAnimation);
    }

    /// <summary>Shows the window on top of its container (creating it first if needed).</summary>
    public void Show(bool ignoreAnimation)
    {
        if (Dismissed)
            return;
        if (!Created)
            Create(ignoreAnimation);
        Container?.BringToFront(this);
        bool wasVisible = Visible;
        SetVisible(true);
        if (!wasVisible)
            OnShow(ignoreAnimation);
        // A window shown on its own, in no container, is the top one.
        if (Container != null)
            Container.RefreshActivation();
        else
            SetActivated(true);
    }

    public void Hide(bool ignoreAnimation = false)
    {
        if (Dismissed || !Visible)
            return;
        SetVisible(false);
        OnHide(ignoreAnimation);
        if (Container != null)
            Container.RefreshActivation();
        else
            SetActivated(false);
    }

    public void Dismiss(bool ignoreAnimation = false)
    {
        if (Dismissed)
            return;
        if (Visible)
            OnHide(ignoreAnimation);
        var container = Container;
        // A window that goes away does not play its deactivation.
        SetActivated(false, animate: false);
        Dispose();
        container?.Remove(this);
        Container = null;
        WindowDismissed?.Invoke(this);
    }

    internal void SetActivated(bool activated, bool animate = true)
    {
        if (Activated == activated)
            return;
        Activated = activated;
        if (activated)
            OnActivated();
        else
            OnDeactivated();
        if (animate && Visible && CanAnimate)
        {
            // A role's animation takes over from the opposite one still running.
            GetAnimation(activated ? AnimationType.Deactivation : AnimationType.Activation)?.Kill();
            PlayAnimation(activated ? AnimationType.Activation : AnimationType.Deactivation);
        }
    }

    protected virtual void OnCreate(bool ignoreAnimation)
    {
    }

    protected virtual void OnShow(bool ignoreAnimation)
    {
    }

    protected virtual void OnHide(bool ignoreAnimation)
    {
    }

    protected virtual void OnActivated()
    {
    }

    protected virtual void OnDeactivated()
    {
    }
}

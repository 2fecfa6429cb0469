namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A piece of interface with a lifetime. It owns what it subscribes (binding sets, bus
/// subscriptions) and releases all of it when disposed. No drawing lives here.
/// </summary>
public class View : IDisposable
{
    private readonly List<IDisposable> m_owned = new();
    private bool m_visible = true;

    public string Name { get; set; } = "";

    public bool Visible => m_visible && !Disposed;

    public bool Disposed { get; private set; }

    /// <summary>Arguments the template was built with, if any.</summary>
    public object? Data { get; set; }

    /// <summary>Played when the view comes on screen, and when it goes.</summary>
    public IViewAnimation? EntryAnimation { get; private set; }

    public IViewAnimation? ExitAnimation { get; private set; }

    /// <summary>The role whose animation is running (between its start and its end), if any.</summary>
    public AnimationType? Animating { get; private set; }

    /// <summary>
    /// Registers an animation in a role (null clears it). Every view has the entry and exit roles;
    /// a window also has activation and deactivation. A role the view lacks registers nothing and
    /// returns false.
    /// </summary>
    public bool SetAnimation(AnimationType role, IViewAnimation? animation)
    {
        if (!StoreAnimation(role, animation))
            return false;
        animation?.OnRegistered(this, role);
        return true;
    }

    /// <summary>The animation registered in a role, or null.</summary>
    public virtual IViewAnimation? GetAnimation(AnimationType role) => role switch
    {
        AnimationType.Entry => EntryAnimation,
        AnimationType.Exit => ExitAnimation,
        _ => null,
    };

    private protected virtual bool StoreAnimation(AnimationType role, IViewAnimation? animation)
    {
        switch (role)
        {
            case AnimationType.Entry:
                EntryAnimation = animation;
                return true;
            case AnimationType.Exit:
                ExitAnimation = animation;
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Plays the role's animation, marking the view as animating from its start to its end;
    /// without one the end comes at once. False when nothing was played.
    /// </summary>
    public bool PlayAnimation(AnimationType role, Action? ended = null)
    {
        IViewAnimation? animation = Disposed ? null : GetAnimation(role);
        if (animation == null)
        {
            ended?.Invoke();
            return false;
        }
        animation.Play(role, () => Animating = role, () =>
        {
            if (Animating == role)
                Animating = null;
            ended?.Invoke();
        });
        return true;
    }

    public void SetVisible(bool visible)
    {
        if (Disposed || m_visible == visible)
            return;
        m_visible = visible;
        OnVisibleChanged(visible);
    }

    /// <summary>Sets the flag without the change hook (for a view's initial state).</summary>
    private protected void SetVisibleCore(bool visible) => m_visible = visible;

    /// <summary>Keeps a subscription until the view is disposed (disposed at once if it already is).</summary>
    public T Own<T>(T disposable) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        if (Disposed)
            disposable.Dispose();
        else
            m_owned.Add(disposable);
        return disposable;
    }

    public void Dispose()
    {
        if (Disposed)
            return;
        Disposed = true;
        OnDispose();
        // Latest first, as subscriptions usually depend on what was set up before them.
        for (int i = m_owned.Count - 1; i >= 0; i--)
        {
            try
            {
                m_owned[i].Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"View {Name}: releasing a subscription failed: {e.Message}");
            }
        }
        m_owned.Clear();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnVisibleChanged(bool visible)
    {
    }

    protected virtual void OnDispose()
    {
    }
}

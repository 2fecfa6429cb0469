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

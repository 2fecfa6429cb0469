namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A named stack of windows ("MAIN" holds the root window and everything opened over it).
/// The last shown window is on top; the top visible window is the activated one, and dismissing
/// it activates the one below.
/// </summary>
public sealed class WindowContainer
{
    private readonly List<Window> m_windows = new();

    public WindowContainer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Windows from the bottom of the stack to the top.</summary>
    public IReadOnlyList<Window> Windows => m_windows;

    public int Count => m_windows.Count;

    /// <summary>The top visible window, or null.</summary>
    public Window? Current
    {
        get
        {
            for (int i = m_windows.Count - 1; i >= 0; i--)
            {
                if (m_windows[i].Visible)
                    return m_windows[i];
            }
            return null;
        }
    }

    /// <summary>Creates a container and registers it with the global window manager, when there is one.</summary>
    public static WindowContainer Create(string name) =>
        GlobalWindowManager.Instance?.CreateContainer(name) ?? new WindowContainer(name);

    /// <summary>Puts a window on top of this container (taking it out of any other one).</summary>
    public void Add(Window window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (window.Dismissed)
            throw new InvalidOperationException($"Window {window.Name} was dismissed and cannot be opened again.");
        if (window.Container != null && window.Container != this)
            window.Container.Remove(window);
        window.Container = this;
        BringToFront(window);
        RefreshActivation();
    }

    public bool Contains(Window window) => m_windows.Contains(window);

    public T? Find<T>() where T : Window
    {
        for (int i = m_windows.Count - 1; i >= 0; i--)
        {
            if (m_windows[i] is T match)
                return match;
        }
        return null;
    }

    /// <summary>Dismisses every window, top first.</summary>
    public void DismissAll()
    {
        for (int i = m_windows.Count - 1; i >= 0; i--)
        {
            if (i < m_windows.Count)
                m_windows[i].Dismiss(ignoreAnimation: true);
        }
    }

    internal void BringToFront(Window window)
    {
        int index = m_windows.IndexOf(window);
        if (index == m_windows.Count - 1 && index >= 0)
            return;
        if (index >= 0)
            m_windows.RemoveAt(index);
        m_windows.Add(window);
    }

    internal void Remove(Window window)
    {
        if (m_windows.Remove(window))
            RefreshActivation();
    }

    internal void RefreshActivation()
    {
        var current = Current;
        for (int i = 0; i < m_windows.Count; i++)
        {
            if (m_windows[i] != current)
                m_windows[i].SetActivated(false);
        }
        current?.SetActivated(true);
    }
}

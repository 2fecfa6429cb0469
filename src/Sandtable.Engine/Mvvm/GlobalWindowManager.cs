namespace Sandtable.Engine.Mvvm;

/// <summary>
/// The one window manager of the interface. Creating it makes it <see cref="Instance"/>; boot
/// refuses to start without one.
/// </summary>
public sealed class GlobalWindowManager : IWindowManager
{
    private readonly List<WindowContainer> m_containers = new();

    public GlobalWindowManager() => SceneWorld.Current.WindowManager = this;

    /// <summary>The current world's window manager (<see cref="SceneWorld.WindowManager"/>).</summary>
    public static GlobalWindowManager? Instance => SceneWorld.Current.WindowManager;

    public IReadOnlyList<WindowContainer> Containers => m_containers;

    /// <summary>Forgets the current instance; tests use it to boot without one.</summary>
    public static void ResetInstance() => SceneWorld.Current.WindowManager = null;

    public WindowContainer CreateContainer(string name)
    {
        var existing = GetContainer(name);
        if (existing != null)
            return existing;
        var container = new WindowContainer(name);
        m_containers.Add(container);
        return container;
    }

    public WindowContainer? GetContainer(string name)
    {
        foreach (var container in m_containers)
        {
            if (container.Name == name)
                return container;
        }
        return null;
    }
}

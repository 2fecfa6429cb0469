namespace Sandtable.Engine.Mvvm;

/// <summary>
/// The one window manager of the interface. Creating it makes it <see cref="Instance"/>; boot
/// refuses to start without one.
/// </summary>
public sealed class GlobalWindowManager : IWindowManager
{
    private readonly List<WindowContainer> m_containers = new();

    public GlobalWindowManager() => Instance = this;

    public static GlobalWindowManager? Instance { get; private set; }

    public IReadOnlyList<WindowContainer> Containers => m_containers;

    /// <summary>Forgets the current instance; tests use it to boot without one.</summary>
    public static void ResetInstance() => Instance = null;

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

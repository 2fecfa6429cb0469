namespace Sandtable.Engine.Mvvm;

/// <summary>Keeps the window containers by name.</summary>
public interface IWindowManager
{
    IReadOnlyList<WindowContainer> Containers { get; }

    /// <summary>The container of that name, created on first use.</summary>
    WindowContainer CreateContainer(string name);

    WindowContainer? GetContainer(string name);
}

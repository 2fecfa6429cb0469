using Sandtable.Engine.Mvvm;

namespace Sandtable.Game.Tests.Ui.Flow;

/// <summary>A stand-in window for a path whose real window is not built: it records what opened it.</summary>
internal sealed class ProbeWindow(string path, List<(string Path, object? Data)> opened) : Window
{
    protected override void OnCreate(bool ignoreAnimation) => opened.Add((path, Data));

    /// <summary>Registers a probe at each path in the running game's view locator.</summary>
    public static List<(string Path, object? Data)> Register(params string[] paths)
    {
        var opened = new List<(string, object?)>();
        var locator = (ViewLocator)Context.GetApplicationContext().GetService<IViewLocator>()!;
        foreach (string path in paths)
            locator.Register(path, () => new ProbeWindow(path, opened));
        return opened;
    }
}

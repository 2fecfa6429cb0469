/*
 * Turns resource paths into views by running the factory stored for each path. Register fills the
 * table, and both load methods go through Build, which logs an error and returns null when the
 * path is unknown, the factory throws or the result has the wrong type. LoadWindow also puts the
 * window in its container.
 */
namespace Sandtable.Engine.Mvvm;

/// <summary>Templates are factories registered by resource path; each load builds a fresh object.</summary>
public sealed class ViewLocator : IViewLocator
{
    private readonly Dictionary<string, Func<View>> m_templates = new(StringComparer.Ordinal);

    public void Register<T>(string path, Func<T> factory) where T : View
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(factory);
        // Registering a path again replaces its factory; views already built are unaffected.
        m_templates[path] = factory;
    }

    public bool IsRegistered(string path) => m_templates.ContainsKey(path);

    public T? LoadWindow<T>(WindowContainer container, string path) where T : Window
    {
        ArgumentNullException.ThrowIfNull(container);
        var window = Build<T>(path);
        if (window == null)
            return null;
        // Adding puts the window on top of the stack but does not show it; a new window stays
        // hidden until Show.
        container.Add(window);
        return window;
    }

    public T? LoadView<T>(string path) where T : View => Build<T>(path);

    private T? Build<T>(string path) where T : View
    {
        if (!m_templates.TryGetValue(path, out var factory))
        {
            Log.Error($"ViewLocator: no template at \"{path}\".");
            return null;
        }
        View built;
        try
        {
            built = factory();
        }
        catch (Exception e)
        {
            Log.Error($"ViewLocator: building \"{path}\" failed: {e}");
            return null;
        }
        if (built is T typed)
        {
            // A name set by the factory wins over the path.
            if (string.IsNullOrEmpty(typed.Name))
                typed.Name = path;
            return typed;
        }
        Log.Error($"ViewLocator: the template at \"{path}\" builds {built?.GetType().Name ?? "nothing"}, not {typeof(T).Name}.");
        // The rejected view never reaches the caller, so it is disposed here to release what it
        // owns.
        built?.Dispose();
        return null;
    }
}

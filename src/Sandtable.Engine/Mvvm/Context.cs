namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A service context. One global application context lives for the whole process; named
/// contexts (such as the player context) are added to it by name.
/// </summary>
public class Context
{
    private static ApplicationContext s_application = new();
    private static readonly Dictionary<string, Context> s_named = new();

    public Context(ServiceContainer? container = null) => Container = container ?? new ServiceContainer();

    public ServiceContainer Container { get; }

    public ServiceContainer GetContainer() => Container;

    public T? GetService<T>() where T : class => Container.Resolve<T>();

    public static ApplicationContext GetApplicationContext() => s_application;

    public static void AddContext(string name, Context context) => s_named[name] = context;

    public static Context? GetContext(string name) => s_named.GetValueOrDefault(name);

    /// <summary>Drops every context; tests call it before booting a fresh game.</summary>
    public static void ResetAll()
    {
        s_application = new ApplicationContext();
        s_named.Clear();
    }
}

public sealed class ApplicationContext : Context
{
}

/// <summary>A context bound to one player, created for a user name.</summary>
public sealed class PlayerContext(string userName) : Context
{
    public string UserName { get; } = userName;
}

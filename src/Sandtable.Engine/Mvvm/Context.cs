namespace Sandtable.Engine.Mvvm;

/// <summary>
/// A service context. Each world has one application context; named contexts (such as the
/// player context) are added to the world by name.
/// </summary>
public class Context
{
    public Context(ServiceContainer? container = null) => Container = container ?? new ServiceContainer();

    public ServiceContainer Container { get; }

    public ServiceContainer GetContainer() => Container;

    public T? GetService<T>() where T : class => Container.Resolve<T>();

    /// <summary>The current world's application context (<see cref="SceneWorld.ApplicationContext"/>).</summary>
    public static ApplicationContext GetApplicationContext() => SceneWorld.Current.ApplicationContext;

    public static void AddContext(string name, Context context) => SceneWorld.Current.AddContext(name, context);

    public static Context? GetContext(string name) => SceneWorld.Current.GetContext(name);

    /// <summary>Drops every context of the current world; tests call it before booting a fresh game.</summary>
    public static void ResetAll() => SceneWorld.Current.ClearContexts();
}

public sealed class ApplicationContext : Context
{
}

/// <summary>A context bound to one player, created for a user name.</summary>
public sealed class PlayerContext(string userName) : Context
{
    public string UserName { get; } = userName;
}

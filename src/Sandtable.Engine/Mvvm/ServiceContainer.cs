namespace Sandtable.Engine.Mvvm;

/// <summary>Maps a service type to its one instance within a context.</summary>
public sealed class ServiceContainer
{
    private readonly Dictionary<Type, object> m_services = new();

    public void Register<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        m_services[typeof(T)] = instance;
    }

    public T? Resolve<T>() where T : class =>
        m_services.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Resolves a service that must exist; a missing registration is a boot-order bug.</summary>
    public T Require<T>() where T : class =>
        Resolve<T>() ?? throw new InvalidOperationException($"Service {typeof(T).Name} is not registered.");
}

namespace Halvorin.Engine;

/// <summary>The services the host gave one world, by type: the game reaches its platform through these.</summary>
public sealed class WorldServices
{
    private readonly Dictionary<Type, object> services = new();

    public void Set<T>(T service) where T : class => services[typeof(T)] = service;

    public void Remove<T>() where T : class => services.Remove(typeof(T));

    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}

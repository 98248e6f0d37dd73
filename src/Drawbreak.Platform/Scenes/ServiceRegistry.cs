namespace Drawbreak.Platform.Scenes;

/// <summary>Platform services the host provides to components (pointer, camera, store, phone
/// services), one instance per type. Filled by the host before the first scene loads.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Register<T>(T service) where T : class => services[typeof(T)] = service;

    public T Get<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s)
            ? (T)s
            : throw new InvalidOperationException($"no {typeof(T).Name} service is registered with the engine");

    public T? TryGet<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}

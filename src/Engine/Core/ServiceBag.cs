namespace QuokkaHops.Engine.Core;

/// <summary>The runtime's subsystems (physics world, audio, input, renderer ...) by type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T Get<T>()
        where T : class =>
        TryGet(out T? service) ? service : throw new InvalidOperationException($"no {typeof(T).Name} service in this runtime");

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? found))
        {
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }
}

/*
 * Keeps one object per type key in a dictionary that Set fills, Get and TryGet read, and
 * DisposeAll closes and empties.
 */
namespace QuokkaHops.Engine.Core;

/// <summary>The runtime's subsystems (physics world, audio, input, renderer ...) by type.</summary>
public sealed class ServiceBag
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>
    /// The key is T as the caller states or infers it, not the object's runtime type: a service set
    /// under an interface isn't found by its class. Setting T again replaces the entry.
    /// </summary>
    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T Get<T>()
        where T : class =>
        TryGet(out T? service) ? service : throw new InvalidOperationException($"no {typeof(T).Name} service in this runtime");

    /// <summary>Disposes the services that hold resources, in reverse order of registration.</summary>
    internal void DisposeAll()
    {
        foreach (object service in _services.Values.Reverse())
        {
            // Caught per service, so one failing Dispose is logged and the rest still get theirs.
            try
            {
                (service as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Logging.Log.Error($"{service.GetType().Name} failed while closing: {e.Message}");
            }
        }

        _services.Clear();
    }

    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? service)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out object? found))
        {
            // The cast holds because Set stores only a T under typeof(T).
            service = (T)found;
            return true;
        }

        service = null;
        return false;
    }
}

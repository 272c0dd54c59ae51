namespace Ropeway.Platform.Services;

/// <summary>
/// The outside services of one engine (analytics, ads, sharing, the Android bridge), each set by
/// the shell or a test and looked up by its interface.
/// </summary>
public sealed class ServiceRegistry
{
    readonly Dictionary<Type, object> _services = [];
    readonly object _gate = new();

    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        lock (_gate)
            _services[typeof(T)] = service;
    }

    public T? Get<T>() where T : class
    {
        lock (_gate)
            return _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>The registered service, or <paramref name="fallback"/> registered now and returned.</summary>
    public T GetOrAdd<T>(Func<T> fallback) where T : class
    {
        lock (_gate)
        {
            if (_services.TryGetValue(typeof(T), out var s))
                return (T)s;
            var made = fallback();
            _services[typeof(T)] = made;
            return made;
        }
    }
}

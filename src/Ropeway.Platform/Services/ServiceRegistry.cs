namespace Ropeway.Platform.Services;

/// <summary>
/// The outside services of one engine (analytics, ads, sharing, the Android bridge), each set by
/// the shell or the headless game before the game starts and looked up by its interface. The
/// game only asks; it never chooses a stand-in of its own.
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

    /// <summary>
    /// The registered service. Whoever starts the game registers every service first, so a
    /// missing one is a fault of the start-up, named here rather than papered over.
    /// </summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException(
            $"No {typeof(T).Name} is registered: the launch (or the headless game) registers every outside service before the game starts.");
}

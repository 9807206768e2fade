namespace Skyhop.Engine.Core;

/// <summary>
/// The platform pieces a world runs with (content store, prefs, web client, device facts),
/// one object per type. Hosts fill it at start-up; engine code and game code look them up
/// instead of reaching for globals, so a test world can run with stand-ins.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> byType = [];

    public void Set<T>(T service)
        where T : class => byType[typeof(T)] = service;

    public T? Find<T>()
        where T : class => byType.TryGetValue(typeof(T), out var service) ? (T)service : null;

    /// <summary>Takes the <typeparamref name="T"/> away; false when there was none.</summary>
    public bool Remove<T>()
        where T : class => byType.Remove(typeof(T));

    public T Get<T>()
        where T : class => Find<T>() ?? throw new InvalidOperationException($"the world has no {typeof(T).Name}");
}

using Velmarsh.Engine.Diagnostics;

namespace Velmarsh.Story.Runtime;

/// <summary>
/// The story engine's services, found by type. A service registered under a type is found by that
/// type and by every type it derives from or implements (the one registered under the exact type
/// wins). <see cref="Set{T}"/> replaces the service held under a type, which is how a UI layer puts
/// its printer, stage or UI manager in place of the headless defaults.
/// </summary>
public sealed class StoryServices
{
    private readonly Dictionary<Type, object> _byKey = new();
    private readonly List<object> _ordered = new();

    /// <summary>Every service, in registration order.</summary>
    public IReadOnlyList<object> All => _ordered;

    /// <summary>Registers <paramref name="service"/> under <typeparamref name="T"/>, replacing the one held there.</summary>
    public T Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (_byKey.TryGetValue(typeof(T), out var previous) && !ReferenceEquals(previous, service))
        {
            _byKey.Remove(typeof(T));
            // the previous holder stays findable only while it is still registered under another type
            if (!_byKey.Values.Contains(previous)) _ordered.Remove(previous);
        }
        _byKey[typeof(T)] = service;
        if (!_ordered.Contains(service)) _ordered.Add(service);
        return service;
    }

    /// <summary>The service registered under <typeparamref name="T"/>, else the first one assignable to it; null when none.</summary>
    public T? Get<T>() where T : class
    {
        if (_byKey.TryGetValue(typeof(T), out var exact)) return (T)exact;
        foreach (var service in _ordered)
        {
            if (service is T found) return found;
        }
        return null;
    }

    /// <summary>Like <see cref="Get{T}"/> but throws <see cref="InvalidOperationException"/> when there is none.</summary>
    public T GetRequired<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The story engine has no service of type {typeof(T).Name}.");

    internal IEnumerable<IStoryService> Lifecycle => _ordered.OfType<IStoryService>().ToArray();

    internal void ResetAll()
    {
        foreach (var service in Lifecycle)
        {
            try { service.ResetService(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    internal void DestroyAll()
    {
        foreach (var service in Lifecycle.Reverse())
        {
            try { service.DestroyService(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _byKey.Clear();
        _ordered.Clear();
    }
}

using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine;

/// <summary>
/// The components a runtime has exactly one of (the level flow, the cat, the save system…), by
/// type. A component registers itself when it is created, or is found by one scene search on the
/// first look-up and kept; a destroyed entry is dropped on the next look-up. Look-ups of a live
/// entry are a dictionary read: no scene search, no allocation.
/// </summary>
public sealed class SingletonRegistry
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<Type, Component> _entries = new(32);

    internal SingletonRegistry(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Makes <paramref name="component"/> the runtime's <typeparamref name="T"/>.</summary>
    public void Set<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (!ReferenceEquals(component.Runtime, _runtime))
            throw new ArgumentException($"{typeof(T).Name} belongs to another runtime", nameof(component));
        _entries[typeof(T)] = component;
    }

    /// <summary>Sets <paramref name="component"/> only when no live <typeparamref name="T"/> is registered.</summary>
    public void SetIfAbsent<T>(T component) where T : Component
    {
        if (Get<T>() == null) Set(component);
    }

    /// <summary>Forgets <paramref name="component"/> if it is the registered <typeparamref name="T"/>.</summary>
    public void Clear<T>(T component) where T : Component
    {
        if (_entries.TryGetValue(typeof(T), out var c) && ReferenceEquals(c, component)) _entries.Remove(typeof(T));
    }

    /// <summary>The registered live <typeparamref name="T"/>, or null; never searches.</summary>
    public T? Get<T>() where T : Component
    {
        if (!_entries.TryGetValue(typeof(T), out var c)) return null;
        if (c.Exists()) return (T)c;
        _entries.Remove(typeof(T));
        return null;
    }

    /// <summary>The registered live entry of type <typeparamref name="T"/> (a component or an interface it was found by), or null.</summary>
    internal T? Lookup<T>() where T : class
    {
        if (!_entries.TryGetValue(typeof(T), out var c)) return null;
        if (c.Exists()) return c as T;
        _entries.Remove(typeof(T));
        return null;
    }

    /// <summary>The registered live <typeparamref name="T"/>, else the first one in the loaded scenes (kept for later).</summary>
    public T? Find<T>(bool includeInactive) where T : Component
    {
        var known = Get<T>();
        if (known != null) return known;
        var found = _runtime.Scenes.FindFirst<T>(includeInactive);
        if (found != null) _entries[typeof(T)] = found;
        return found;
    }
}

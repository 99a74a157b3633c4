namespace Sneakpaw.Game.Services;

/// <summary>
/// Per-runtime storage for the game's static faces (instances set on creation, static events).
/// Several runtimes share one process in tests, so nothing static may outlive or cross a runtime.
/// </summary>
internal static class RuntimeScoped
{
    /// <summary>The <typeparamref name="T"/> kept by <paramref name="runtime"/>, made on first use.</summary>
    public static T Of<T>(GameRuntime runtime) where T : class, new()
    {
        var value = runtime.GetService<T>();
        if (value == null) runtime.SetService(value = new T());
        return value;
    }

    /// <summary>The runtime of this thread; static operations without one are a programming error.</summary>
    public static GameRuntime Current(string what)
        => GameRuntime.Current ?? throw new InvalidOperationException($"{what} needs a game runtime on this thread");
}

/// <summary>The one component a runtime registers as its instance (set on creation).</summary>
internal sealed class InstanceSlot<T> where T : Component
{
    public T? Value;

    public static T? Get()
    {
        var runtime = GameRuntime.Current;
        if (runtime == null) return null;
        var v = runtime.GetService<InstanceSlot<T>>()?.Value;
        return v.Exists() ? v : null;
    }

    public static void Set(T component) => RuntimeScoped.Of<InstanceSlot<T>>(component.Runtime).Value = component;

    public static void Clear(T component)
    {
        var slot = component.Runtime.GetService<InstanceSlot<T>>();
        if (slot != null && ReferenceEquals(slot.Value, component)) slot.Value = null;
    }
}

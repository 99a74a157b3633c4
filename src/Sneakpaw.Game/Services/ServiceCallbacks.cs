namespace Sneakpaw.Game.Services;

/// <summary>
/// Delivers the answers of the local outside-service stand-ins on the main thread after a delay
/// in real seconds, as their SDKs would: the answer never arrives inside the call that asked.
/// </summary>
public sealed class ServiceCallbacks : IRuntimeSystem
{
    private readonly List<(double Due, Action Call)> _pending = new();
    private readonly List<Action> _due = new();
    private GameRuntime? _runtime;

    public static ServiceCallbacks Of(GameRuntime runtime)
    {
        var callbacks = runtime.GetService<ServiceCallbacks>();
        if (callbacks != null) return callbacks;
        callbacks = new ServiceCallbacks { _runtime = runtime };
        runtime.SetService(callbacks);
        runtime.AddSystem(RuntimePhase.Input, callbacks, order: 100);
        return callbacks;
    }

    public int PendingCount => _pending.Count;

    /// <summary>Runs <paramref name="call"/> on a later frame, once <paramref name="realSeconds"/> have passed (0: the next frame).</summary>
    public void After(float realSeconds, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        double now = _runtime!.Time.RealtimeSinceStartup;
        _pending.Add((now + Math.Max(0f, realSeconds), call));
    }

    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (_pending.Count == 0) return;
        double now = runtime.Time.RealtimeSinceStartup + 1e-5;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Due > now) continue;
            _due.Add(_pending[i].Call);
            _pending.RemoveAt(i--);
        }
        for (int i = 0; i < _due.Count; i++)
        {
            try { _due[i](); }
            catch (Exception e) { runtime.Log.Exception(e); }
        }
        _due.Clear();
    }
}

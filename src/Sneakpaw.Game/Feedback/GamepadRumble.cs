namespace Sneakpaw.Game.Feedback;

/// <summary>Vibration of a game pad, where the platform can make one rumble.</summary>
public interface IGamepadRumble
{
    /// <summary>Rumbles both motors at <paramref name="strength"/> (0..1) for <paramref name="seconds"/>.</summary>
    void Rumble(float strength, float seconds);
}

/// <summary>
/// The rumble of a runtime: the host's when it set one, else one that only keeps the latest
/// requests. Raylib's desktop (GLFW) build has no vibration, so the desktop program keeps this one.
/// </summary>
public static class GamepadRumble
{
    public static IGamepadRumble Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.GetService<IGamepadRumble>();
        if (r != null) return r;
        r = new RecordingGamepadRumble();
        runtime.SetService(r);
        return r;
    }
}

/// <summary>Keeps the last requests (for tests and a look in the debugger); rumbles nothing.</summary>
public sealed class RecordingGamepadRumble : IGamepadRumble
{
    public const int Capacity = 32;
    private readonly Queue<(float Strength, float Seconds)> _requests = new(Capacity);

    public int Count { get; private set; }
    public IReadOnlyCollection<(float Strength, float Seconds)> Requests => _requests;

    public void Rumble(float strength, float seconds)
    {
        if (_requests.Count == Capacity) _requests.Dequeue();
        _requests.Enqueue((Math.Clamp(strength, 0f, 1f), MathF.Max(0f, seconds)));
        Count++;
    }
}

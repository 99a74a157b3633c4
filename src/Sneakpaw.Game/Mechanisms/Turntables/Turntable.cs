namespace Sneakpaw.Game.Mechanisms.Turntables;

/// <summary>
/// Spins its object (and whatever stands on it as a child: a guard, a gun) about its own up axis.
/// </summary>
public sealed class Turntable : Behaviour
{
    /// <summary>The frame the authored speed was tuned at.</summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>Degrees per 1/60 s of game time (a frame at 60 frames per second).</summary>
    public float speed = 10f;

    // Turned by scaled time, not per frame: the same turn at any frame rate, and none while paused.
    protected override void Update()
    {
        float degrees = speed * (Time.DeltaTime / ReferenceFrameTime);
        if (degrees == 0f) return;
        Transform.Rotate(new Vector3(0f, degrees, 0f));
    }
}

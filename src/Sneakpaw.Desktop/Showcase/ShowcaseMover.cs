using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Desktop.Showcase;

/// <summary>Walks its object round a loop of floor points in fixed steps, facing where it goes.</summary>
internal sealed class ShowcaseMover : Behaviour
{
    public Vector3[] Waypoints { get; set; } = [];
    public float Speed { get; set; } = 1.5f;
    public float TurnDegreesPerSecond { get; set; } = 360f;
    private int _next;

    protected internal override void FixedUpdate()
    {
        if (Waypoints.Length < 2) return;
        var pos = Transform.Position;
        var target = Waypoints[_next];
        float dt = Time.DeltaTime;
        var to = target - pos;
        to.Y = 0f;
        if (to.Length() < 0.05f) { _next = (_next + 1) % Waypoints.Length; return; }
        var want = MathQ.LookRotation(to);
        Transform.Rotation = MathQ.RotateTowards(Transform.Rotation, want, TurnDegreesPerSecond * dt);
        Transform.Position = MathQ.MoveTowards(pos, new Vector3(target.X, pos.Y, target.Z), Speed * dt);
    }
}

/// <summary>Sweeps its object's yaw back and forth, as a guard standing watch does.</summary>
internal sealed class ShowcaseSweep : Behaviour
{
    public float CenterYaw { get; set; }
    public float Amplitude { get; set; } = 60f;
    public float Period { get; set; } = 4f;
    public float Phase { get; set; }

    protected internal override void FixedUpdate()
    {
        float t = Time.TimeSinceStart / Period + Phase;
        Transform.Rotation = MathQ.Yaw(CenterYaw + Amplitude * MathF.Sin(t * 2f * MathF.PI));
    }
}

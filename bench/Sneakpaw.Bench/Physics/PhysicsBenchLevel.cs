/*
 * Builds a repeatable physics scene for the benchmarks: a floor, randomly placed boxes, guard eye
 * points and a fan of ray directions. The random values come from one seeded sequence that each
 * call to Next moves on, so the order of calls fixes the layout. Callers may go on drawing from it
 * after construction, and must dispose the level to end its runtime.
 */
using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Bench.Physics;

/// <summary>A headless runtime holding a level-sized set of static boxes (walls and props).</summary>
internal sealed class PhysicsBenchLevel : IDisposable
{
    public const int Guards = 20;
    public const int RaysPerGuard = 61;

    private uint _seed = 12345;

    public PhysicsBenchLevel(int staticBoxes)
    {
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = 1,
            Clock = new ManualClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            EchoLogToStandardError = false,
        });
        Scene = Runtime.Scenes.CreateScene("bench");
        var floor = Scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80, 1, 80);
        for (int i = 0; i < staticBoxes; i++)
        {
            var go = Scene.CreateObject("wall" + i);
            go.Transform.SetPositionAndRotation(new Vector3(Next(-30, 30), 1f, Next(-30, 30)), MathQ.Yaw(Next(0, 90)));
            go.AddComponent<BoxCollider>().Size = new Vector3(Next(0.5f, 4f), 2f, Next(0.3f, 1f));
        }
        // Drawn after the boxes, which take five values each, so another box count also moves the
        // eyes.
        for (int g = 0; g < Guards; g++)
            GuardEyes[g] = new Vector3(Next(-28, 28), 1f, Next(-28, 28));
        for (int r = 0; r < RaysPerGuard; r++)
        {
            // Spreads the rays evenly over 90 degrees about +Z: ray 0 is at -45, ray 30 at 0 and
            // ray 60 at +45, in steps of 1.5 degrees.
            float a = (r / (float)(RaysPerGuard - 1) - 0.5f) * 90f * Mathf.Deg2Rad;
            FanDirections[r] = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        }
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public Vector3[] GuardEyes { get; } = new Vector3[Guards];
    public Vector3[] FanDirections { get; } = new Vector3[RaysPerGuard];

    /// <summary>Deterministic pseudo-random value in [min, max).</summary>
    public float Next(float min, float max)
    {
        // The uint product wraps on overflow, which the sequence relies on. The upper 24 bits
        // divided by 2^24 give a fraction below 1.
        _seed = _seed * 1664525u + 1013904223u;
        return min + (max - min) * ((_seed >> 8) / 16777216f);
    }

    public void Dispose() => Runtime.Dispose();
}

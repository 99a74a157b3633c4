/*
 * Sets up a runtime without a display for the physics tests and builds objects in its one scene.
 * Box and Sphere go through Object and give static colliders; passing one to Body makes it dynamic
 * or kinematic. Steps then advances the runtime, and disposing the harness disposes the runtime
 * with it.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>A headless runtime with one empty scene and quick builders for physics objects.</summary>
internal sealed class PhysicsHarness : IDisposable
{
    /// <summary>
    /// Fifty steps make one second; the tests work out their expected distances from this.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsHarness()
    {
        // The fixed seed and the hand-driven clock keep runs repeatable.
        Runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = 1,
            Clock = new ManualClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            EchoLogToStandardError = false,
        });
        Scene = Runtime.Scenes.CreateScene("physics");
    }

    public GameRuntime Runtime { get; }
    public Scene Scene { get; }
    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>
    /// Rotation is nullable because a default Quaternion is all zeros, which is no rotation; null
    /// becomes identity. Layer and pose are set before the caller adds a collider.
    /// </summary>
    public GameObject Object(string name, Vector3 position, Quaternion? rotation = null, int layer = 0)
    {
        var go = Scene.CreateObject(name);
        go.Layer = layer;
        go.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        return go;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, Quaternion? rotation = null, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, rotation, layer).AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Object(name, position, null, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Angular drag is cleared, but linear drag keeps the component's default, so set it on the
    /// result where it matters.
    /// </summary>
    public static Rigidbody Body(Collider c, float mass = 1f, bool gravity = true, bool kinematic = false)
    {
        var rb = c.GameObject.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        rb.AngularDrag = 0f;
        return rb;
    }

    public void Steps(int frames) => Runtime.Step(frames, Dt);

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes every trigger call it gets as "enter|stay|exit other".</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Calls are kept in the order they arrive and never cleared, so a test can compare the whole
    /// sequence.
    /// </summary>
    public List<string> Events { get; } = new();
    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("stay " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);
}

/*
 * Covers what the renderer reads from the game: which meshes are live, where they are drawn
 * between fixed steps, and how trails, particles, dynamic meshes and camera framing behave. Most
 * tests build a small runtime, advance it by frames of a chosen length, and read the component's
 * state afterwards. The two private movers separate motion made in fixed steps, which is smoothed,
 * from motion made each frame, which is not. The frame lengths are picked against the 0.02 s fixed
 * step, so changing one alters how many steps land.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    private sealed class FixedMover : Behaviour
    {
        public float Speed = 1f;
        /// <summary>
        /// Time.DeltaTime is the fixed step's length in here, not the frame's: at speed 1 one step
        /// adds 0.02.
        /// </summary>
        protected internal override void FixedUpdate() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0f, 0f);
    }

    private sealed class FrameMover : Behaviour
    {
        protected internal override void Update() => Transform.Position += new Vector3(Time.DeltaTime, 0f, 0f);
    }

    [Fact]
    public void Renderers_are_listed_while_live_only()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("Box");
        var mesh = go.AddComponent<MeshRenderer>();
        var registry = RenderRegistry.Of(t.Runtime);
        Assert.Equal(1, registry.Meshes.Count);
        mesh.Enabled = false;
        Assert.Equal(0, registry.Meshes.Count);
        mesh.Enabled = true;
        go.SetActive(false);
        Assert.Equal(0, registry.Meshes.Count);
        go.SetActive(true);
        Component.Destroy(go);
        // Destroying takes effect at the end of a frame, so the count is checked only after a
        // step, whereas disabling and deactivating show at once.
        t.Step();
        Assert.Equal(0, registry.Meshes.Count);
    }

    [Fact]
    public void Fixed_step_motion_is_drawn_between_the_last_two_step_poses()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("Mover");
        var r = go.AddComponent<MeshRenderer>();
        go.AddComponent<FixedMover>().Speed = 1f;
        t.Step(1, 0.02f);          // one step: x = 0.02
        t.Step(1, 0.01f);          // no step, half way to the next one
        Assert.Equal(0.02f, go.Transform.Position.X, 5);
        Assert.Equal(0.01f, r.DrawPosition.X, 4); // between 0 and 0.02, game logic still sees 0.02
        t.Step(1, 0.01f);          // a second step lands: x = 0.04, alpha 0
        Assert.Equal(0.02f, r.DrawPosition.X, 4);
    }

    /// <summary>
    /// Three frames of 0.013 s make 0.039 s, which holds a single fixed step with 0.019 s left
    /// over. Blending would draw the jumper at about 9.5 instead of 10, so the check fails if a
    /// teleport is smeared. The frame mover has to be drawn at its current 0.039.
    /// </summary>
    [Fact]
    public void Frame_motion_and_jumps_are_drawn_as_they_are()
    {
        using var t = new TestRuntime();
        var a = t.Scene.CreateObject("FrameMoved");
        var ra = a.AddComponent<MeshRenderer>();
        a.AddComponent<FrameMover>();
        var b = t.Scene.CreateObject("Jumper");
        var rb = b.AddComponent<MeshRenderer>();
        b.AddComponent<FixedMover>().Speed = 500f; // 10 units per step: a teleport
        t.Step(3, 0.013f);
        Assert.Equal(a.Transform.Position.X, ra.DrawPosition.X, 5);
        Assert.Equal(b.Transform.Position.X, rb.DrawPosition.X, 5);
    }

    [Fact]
    public void Trail_keeps_points_for_its_lifetime_and_stops_recording_when_not_emitting()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("Cat");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.05f;
        // Each frame moves 0.1, beyond the 0.05 minimum, so distance never holds back a point. The
        // loop lasts 0.6 s against a lifetime of 0.5 s, so the oldest points must already have
        // gone: about 25 remain.
        for (int i = 0; i < 30; i++) { go.Transform.Position += new Vector3(0.1f, 0f, 0f); t.Step(1, 0.02f); }
        int recorded = trail.PointCount;
        Assert.InRange(recorded, 20, 31);
        Assert.True(trail.GetPointTime(recorded - 1) - trail.GetPointTime(0) <= 0.5f + 1e-4f);
        trail.Emitting = false;
        // A move this long would surely add a point if the trail were still recording. The 40
        // frames that follow last 0.8 s, longer than any remaining point may live.
        go.Transform.Position += new Vector3(5f, 0f, 0f);
        t.Step(1, 0.02f);
        Assert.True(trail.PointCount <= recorded);
        t.Step(40, 0.02f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Particles_repeat_exactly_for_a_seed_and_respect_the_pool()
    {
        static (int Count, Vector3 First) Run(int seed)
        {
            using var t = new TestRuntime(seed: seed);
            var ps = t.Scene.CreateObject("Fx").AddComponent<ParticleSystem>();
            // The burst of 10 and 0.6 s at 100 per second ask for about 70 particles, so the pool
            // limit of 50 is really reached. With a lifetime of 10 s none dies during the run, and
            // the count stays at the limit.
            ps.MaxParticles = 50;
            ps.EmissionRate = 100f;
            ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
            ps.SetBursts([new ParticleBurst(0f, 10)]);
            t.Step(30, 0.02f);
            return (ps.ParticleCount, ps.GetPosition(0));
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.Equal(50, a.Count);
        Assert.NotEqual(a.First, Run(8).First);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_once_stopped()
    {
        using var t = new TestRuntime();
        var ps = t.Scene.CreateObject("Fx").AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.StartLifetimeMin = ps.StartLifetimeMax = 0.3f;
        ps.Emit(12);
        Assert.Equal(12, ps.ParticleCount);
        // Ten frames reach 0.2 s, short of the 0.3 s lifetime; six more reach 0.32 s, just past
        // it.
        t.Step(10, 0.02f);
        Assert.Equal(12, ps.ParticleCount);
        t.Step(6, 0.02f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    /// <summary>
    /// Filling both capacities exactly is allowed. Each refused call oversteps just one of them, 9
    /// over 8 or 5 over 4, so both limits are tested on their own.
    /// </summary>
    [Fact]
    public void Dynamic_mesh_rejects_counts_beyond_its_capacity()
    {
        var m = new DynamicMesh(8, 4);
        m.SetCounts(8, 4);
        Assert.Equal(1, m.Version);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(9, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCounts(3, 5));
    }

    [Fact]
    public void Framing_keeps_the_whole_area_in_view_with_z_up_the_screen()
    {
        var (pos, rot) = Camera.ComputeFraming(new Vector2(-6f, -10f), new Vector2(6f, 10f), 9f / 16f, 15f, 1f, 40f, false, out _);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Assert.True(forward.Y < -0.9f);             // looking down
        Assert.True(up.Z > 0.9f);                  // screen-up is world +z
        Assert.True(Vector3.Cross(up, forward).X > 0.9f); // screen-right is world +x (left-handed)
        // CreateLookAt gives a right-handed view that looks along -z, so -v.Z is the depth of a
        // corner. Dividing by it gives the tangent to compare with half of the 40 degree view
        // angle: about 0.364 vertically and, times 9/16, 0.205 horizontally. The 1% allows for
        // rounding.
        var view = Matrix4x4.CreateLookAt(pos, pos + forward, up);
        float tanHalf = MathF.Tan(20f * Mathf.Deg2Rad);
        foreach (var corner in new[] { new Vector3(-6, 0, -10), new Vector3(6, 0, -10), new Vector3(-6, 0, 10), new Vector3(6, 0, 10) })
        {
            var v = Vector3.Transform(corner, view);
            Assert.True(MathF.Abs(v.Y / -v.Z) <= tanHalf * 1.01f, $"corner {corner} is outside vertically");
            Assert.True(MathF.Abs(v.X / -v.Z) <= tanHalf * 9f / 16f * 1.01f, $"corner {corner} is outside horizontally");
        }
    }
}

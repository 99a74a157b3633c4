/*
 * Tests the moving and reacting mechanisms without a full level: a TestRuntime supplies the scene,
 * physics and clock, and the helpers build just the objects needed. A test usually steps a few
 * frames to let contacts register, samples a velocity or position, steps a known time and compares
 * the change with a hand-calculated figure. Fixed frame times make those figures exact enough to
 * check. Components that read their fields on waking are built on inactive objects and switched on
 * last.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Mechanisms;
using Sneakpaw.Game.Mechanisms.Belts;
using Sneakpaw.Game.Mechanisms.Decorations;
using Sneakpaw.Game.Mechanisms.Effects;
using Sneakpaw.Game.Mechanisms.Pushables;
using Sneakpaw.Game.Mechanisms.SoundTriggers;
using Sneakpaw.Game.Mechanisms.Turntables;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Mechanisms.Movers;

/// <summary>Belts, rails and pushables, turntables, decorations, delayed kills and sounds on entry, each on a bare runtime.</summary>
public class MoverTests
{
    /// <summary>
    /// Belts filter by these layers, so a block has to be on a layer in the belt's mask to be
    /// pushed.
    /// </summary>
    private const int TriggerLayer = 13, PushableLayer = 15, CatLayer = 8, PoliceLayer = 9;
    /// <summary>
    /// Fifty frames make one second, so 25 frames are 0.5 s and 10 are 0.2 s in the sums below.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>An object built switched off, so its components wake only once their fields are set.</summary>
    private static GameObject Inactive(TestRuntime t, string name, Vector3 position)
    {
        var go = t.Scene.CreateObject(name);
        // Must come before any component is added. The caller switches the object on again when
        // the fields are set.
        go.SetActive(false);
        go.Transform.Position = position;
        return go;
    }

    private static ConveyorBelt AddBelt(TestRuntime t, Vector3 centre, Vector3 size, float speed, float yaw = 0f)
    {
        var go = Inactive(t, "Belt", centre);
        go.Layer = TriggerLayer;
        go.Transform.Rotation = MathQ.Yaw(yaw);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var belt = go.AddComponent<ConveyorBelt>();
        belt._layerMask = LayerMask.FromLayers(PushableLayer, CatLayer);
        belt._speed = speed;
        // Comes last, so the belt wakes with its mask, speed and trigger already in place.
        go.SetActive(true);
        return belt;
    }

    /// <summary>A floating block (no gravity, no drag) on the Pushable layer; extra colliders sit on children at the given x offsets.</summary>
    private static Rigidbody AddBlock(TestRuntime t, Vector3 position, float mass, params float[] childColliderX)
    {
        var go = t.Scene.CreateObject("Block");
        go.Layer = PushableLayer;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        // With no offsets the block has one collider on its own object. With offsets the root has
        // none, and the child colliders all belong to this one body.
        if (childColliderX.Length == 0) go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        foreach (float x in childColliderX)
        {
            var child = new GameObject("Part", go.Transform) { Layer = PushableLayer };
            child.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            child.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        }
        return body;
    }

    // --- belt ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(1f)]
    [InlineData(25f)]
    public void A_belt_adds_its_speed_per_second_of_velocity_along_its_forward_whatever_the_mass(float mass)
    {
        using var t = new TestRuntime(frameTime: Dt);
        AddBelt(t, new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 40f), speed: 5f, yaw: 90f); // runs along +x
        var body = AddBlock(t, Vector3.Zero, mass);
        // Three frames let the trigger notice the block before the first sample, so the measured
        // gain covers only steady pushing.
        t.Step(3);
        var before = body.Velocity;
        t.Step(25); // half a second on the belt
        var gained = body.Velocity - before;
        // 5 units a second per second for 0.5 s gives 2.5, for a mass of 1 and of 25 alike. A
        // plain force would give the heavy block a twenty-fifth of that.
        Assert.Equal(2.5f, gained.X, 3);
        Assert.Equal(0f, gained.Z, 3);
    }

    /// <summary>
    /// Covers the two ways off a belt: moving away, and being destroyed while still listed. The
    /// second must not leave a dead entry for later pushes to trip over.
    /// </summary>
    [Fact]
    public void Leaving_the_belt_ends_the_push_and_a_body_destroyed_on_it_is_dropped_without_error()
    {
        using var t = new TestRuntime(frameTime: Dt);
        var belt = AddBelt(t, Vector3.Zero, new Vector3(4f, 2f, 4f), speed: 5f);
        var leaver = AddBlock(t, Vector3.Zero, 1f);
        var doomed = AddBlock(t, new Vector3(1f, 0f, 0f), 1f);
        t.Step(5);
        Assert.Equal(2, belt.RigidsInside.Count);

        leaver.Transform.Position = new Vector3(10f, 0f, 0f);
        Component.Destroy(doomed.GameObject);
        // Lets the exit be noticed before the velocity is sampled; from then on it has to stay
        // constant, as the block has neither drag nor gravity.
        t.Step(3);
        var v = leaver.Velocity;
        t.Step(10);
        Assert.Equal(v.Z, leaver.Velocity.Z, 4);
        Assert.Empty(belt.RigidsInside);
        // Searches the log as well, so an error recorded there fails the test even if stepping
        // carried on.
        Assert.DoesNotContain(t.Runtime.Log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// The belt must track bodies by their touching colliders. Counting each collider as a body
    /// would double the push, and dropping the body at the first exit would end it too early.
    /// </summary>
    [Fact]
    public void A_body_with_two_colliders_is_pushed_once_per_step_and_until_its_last_collider_leaves()
    {
        using var t = new TestRuntime(frameTime: Dt);
        // A narrow belt round x = 0; the body's colliders sit at x - 0.6 and x + 0.6.
        var belt = AddBelt(t, Vector3.Zero, new Vector3(1f, 2f, 60f), speed: 5f);
        // The belt covers x from -0.5 to 0.5. The colliders are 0.5 wide and centred at -0.6 and
        // 0.6, so each overlaps an edge by 0.15.
        var body = AddBlock(t, Vector3.Zero, 1f, -0.6f, 0.6f);
        t.Step(3);
        Assert.Single(belt.RigidsInside);
        var before = body.Velocity;
        t.Step(10);
        Assert.Equal(1f, (body.Velocity - before).Z, 3); // 5 × 0.2 s, not twice that

        // The left collider now spans 0.05 to 0.55 and still touches, while the right one starts
        // at 1.25. The present z is kept because the body has been carried along the belt.
        body.Transform.Position = new Vector3(0.9f, 0f, body.Transform.Position.Z); // the right collider leaves, the left one stays on
        t.Step(2);
        before = body.Velocity;
        t.Step(10);
        Assert.Single(belt.RigidsInside);
        Assert.Equal(1f, (body.Velocity - before).Z, 3);

        // The colliders are now centred at 2.4 and 3.6, both clear of the belt, so the body has to
        // leave the list.
        body.Transform.Position = new Vector3(3f, 0f, body.Transform.Position.Z);
        t.Step(2);
        Assert.Empty(belt.RigidsInside);
    }

    /// <summary>
    /// Measures a belt under continual entry and exit, since a list that grows or is rebuilt on
    /// contact would only show up then.
    /// </summary>
    [Fact]
    public void A_belt_carrying_bodies_on_and_off_allocates_nothing_per_frame()
    {
        using var t = new TestRuntime(frameTime: Dt);
        var go = Inactive(t, "Belt", Vector3.Zero);
        go.Layer = TriggerLayer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        // Gives the belt a surface to scroll, so the cost of the texture movement is measured too.
        var surface = new GameObject("Surface", go.Transform).AddComponent<MeshRenderer>();
        var belt = go.AddComponent<ConveyorBelt>();
        belt.rend = surface;
        belt._layerMask = LayerMask.FromLayers(PushableLayer);
        belt._speed = 3f;
        go.SetActive(true);
        // The second block has two colliders, so the tracking of several contacts per body is
        // included.
        var bodies = new[] { AddBlock(t, Vector3.Zero, 1f), AddBlock(t, new Vector3(0.5f, 0f, 0f), 2f, -0.2f, 0.2f) };
        int frame = 0;
        // The counter is raised before it is divided: call 1 gives 1 / 10 = 0, an even number, and
        // puts the bodies on the belt; call 11 gives 1 and takes them off. One full cycle is 20
        // calls.
        void Frame()
        {
            // Every 10 frames the bodies are put back on the belt or taken off it.
            if (frame++ % 10 == 0)
                for (int i = 0; i < bodies.Length; i++)
                    bodies[i].Transform.Position = (frame / 10) % 2 == 0 ? new Vector3(i * 0.5f, 0f, 0f) : new Vector3(6f + i, 0f, 0f);
            t.Step(1);
        }
        // Three full cycles of warm-up let collections reach their final size before anything is
        // measured.
        for (int i = 0; i < 60; i++) Frame();
        // A window of 40 calls spans two full cycles, so it contains entries as well as exits.
        Assert.Equal(0, Allocations.SteadyStateBytes(Frame, stepsPerWindow: 40));
    }

    /// <summary>
    /// The result includes 0 but not 1: 0.5 + 2.25 = 2.75 wraps to 0.75, 0.1 - 0.3 = -0.2 wraps to
    /// 0.8, and exactly 1 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.98f, 0.05f, 0.03f)]
    [InlineData(0.5f, 2.25f, 0.75f)]  // a long frame runs past 1 more than once
    [InlineData(0.1f, -0.3f, 0.8f)]   // a belt running backwards
    [InlineData(0f, 1f, 0f)]
    public void The_scroll_position_wraps_into_zero_to_one(float position, float step, float expected)
        => Assert.Equal(expected, ConveyorBelt.WrapScroll(position + step), 4);

    /// <summary>
    /// Two belts start from the same material. If they scrolled it directly, their offsets would
    /// mix and the shared one would change.
    /// </summary>
    [Fact]
    public void Each_belt_scrolls_its_own_copy_of_the_material_repeated_once_per_unit_of_length()
    {
        using var t = new TestRuntime(frameTime: 0.1f);
        var shared = new Material { TextureName = BeltPictures.Chevrons };
        ConveyorBelt Make(float speed, float length)
        {
            var go = Inactive(t, "Belt", Vector3.Zero);
            // The length is taken from the z scale, and the texture is expected to repeat that
            // many times: 6 for the fast belt.
            go.Transform.LocalScale = new Vector3(1f, 1f, length);
            var surface = new GameObject("Surface", go.Transform).AddComponent<MeshRenderer>();
            surface.Material = shared;
            var belt = go.AddComponent<ConveyorBelt>();
            belt.rend = surface;
            belt._speed = speed;
            belt._textureOffsetSpeedCoef = 0.5f;
            go.SetActive(true);
            return belt;
        }
        var fast = Make(2f, 6f);
        var still = Make(0f, 3f);
        t.Step(7); // 0.7 s × 2 × 0.5 = 0.7 of a tile
        Assert.NotSame(shared, fast.BeltMaterial);
        Assert.NotSame(fast.BeltMaterial, still.BeltMaterial);
        Assert.Equal(new Vector2(1f, 6f), fast.BeltMaterial!.TextureScale);
        // The offset runs negative while the belt runs forward, by speed times coefficient times
        // time.
        Assert.Equal(-0.7f, fast.BeltMaterial.TextureOffset.Y, 3);
        Assert.Equal(0f, still.BeltMaterial!.TextureOffset.Y);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.True(GeneratedTextures.Of(t.Runtime).Contains(BeltPictures.Chevrons));
    }

    // --- rail and pushable --------------------------------------------------------------------

    private static (Rail Rail, PushableObject Crate) AddRail(TestRuntime t, float trackLength, float crateX)
    {
        // Crate and track are children of the rail, so the crate's local x is its position along
        // the rail. The track's x scale supplies the length. The limits and the link back to the
        // rail come from the rail waking, so it is switched on only once both fields are set.
        var go = Inactive(t, "Rail", new Vector3(0f, 0f, 0f));
        var track = new GameObject("Track", go.Transform);
        track.Transform.LocalScale = new Vector3(trackLength, 1f, 1f);
        var crateGo = new GameObject("Crate", go.Transform) { Layer = PushableLayer };
        crateGo.Transform.LocalPosition = new Vector3(crateX, 0f, 0f);
        var body = crateGo.AddComponent<Rigidbody>();
        body.Mass = 10f;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        crateGo.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
        var crate = crateGo.AddComponent<PushableObject>();
        crate._rigidbody = body;
        var rail = go.AddComponent<Rail>();
        rail._relatedObject = crate;
        rail._scalable = track;
        go.SetActive(true);
        return (rail, crate);
    }

    /// <summary>
    /// The limits lie 0.8 in from each end: 0 + 0.8 and 5 - 0.8 = 4.2. Both ends are tried, since
    /// each has its own clamp.
    /// </summary>
    [Fact]
    public void A_rail_of_length_5_keeps_a_crate_of_width_1_between_0_8_and_4_2_and_stops_it_dead_at_each_end()
    {
        using var t = new TestRuntime(frameTime: Dt);
        var (rail, crate) = AddRail(t, 5f, 2.5f);
        Assert.Equal(0.8f, rail.MinX, 5);
        Assert.Equal(4.2f, rail.MaxX, 5);
        Assert.Same(rail, crate.RelatedRail);

        // At 6 units a second for 0.8 s the crate would cover 4.8, far more than the 1.7 to its
        // limit. The sideways part must vanish as well, which the exact position below checks.
        crate.Rigidbody!.Velocity = new Vector3(6f, 0f, 1.5f); // along the rail and a little across it
        t.Step(40);
        Assert.Equal(new Vector3(4.2f, 0f, 0f), crate.Transform.LocalPosition);
        Assert.Equal(0f, crate.Rigidbody.Velocity.X, 4);

        // 9 units a second for 0.8 s would be 7.2, against 3.4 available.
        crate.Rigidbody.Velocity = new Vector3(-9f, 0f, 0f);
        t.Step(40);
        Assert.Equal(0.8f, crate.Transform.LocalPosition.X, 5);
        Assert.Equal(Vector3.Zero, crate.Rigidbody.Velocity);
    }

    /// <summary>
    /// The push follows the struck face, and it must act as a force over one step, not as an
    /// impulse.
    /// </summary>
    [Fact]
    public void A_bullet_pushes_a_crate_away_from_the_face_it_struck_with_a_force_for_one_step()
    {
        using var t = new TestRuntime(frameTime: Dt);
        // The crate starts in the middle of a long rail, so neither limit interferes with the
        // speed being measured.
        var (_, crate) = AddRail(t, 20f, 10f);
        t.Step(1);
        // A shot along +x strikes the crate's -x face.
        var from = crate.Transform.Position + new Vector3(-3f, 0f, 0f);
        // A real ray supplies the hit, so the normal comes from the physics and not from the test.
        Assert.True(t.Runtime.Physics.Raycast(from, Vector3.UnitX, out var hit, 10f, LayerMask.Everything));
        Assert.Equal(-1f, hit.Normal.X, 4);
        var bullet = t.Scene.CreateObject("Bullet");
        ((IBulletHitReceiver)crate).OnBulletHit(new BulletHit(bullet.AddComponent<Rigidbody>(), in hit, Vector3.UnitX, 7f));
        t.Step(1);
        // 3000 for 0.02 s on 10 units of mass: 6 units a second (an impulse of 3000 would give 300).
        Assert.Equal(6f, crate.Rigidbody!.Velocity.X, 2);
        // A force still at work would have doubled the speed to 12 by now.
        t.Step(1);
        Assert.Equal(6f, crate.Rigidbody.Velocity.X, 2); // the force lasted one step only
    }

    // --- decoration ---------------------------------------------------------------------------

    [Fact]
    public void A_decoration_jumps_away_from_the_bullet_and_a_little_upward_and_one_without_a_body_ignores_the_hit()
    {
        // Uses one decoration with a body and one without; both receive the same hit, and the
        // second must simply do nothing.
        using var t = new TestRuntime(frameTime: Dt);
        var go = t.Scene.CreateObject("Plant");
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var deco = go.AddComponent<DecorationBulletHit>();
        var bare = t.Scene.CreateObject("Painted plant").AddComponent<DecorationBulletHit>();
        t.Step(1);
        Assert.Same(body, deco.Body);

        deco.DecorationHitByBullet(Vector3.UnitZ);
        bare.DecorationHitByBullet(Vector3.UnitZ);
        t.Step(1);
        var v = body.Velocity;
        // Strength 15 from one unit behind, radius 2, measured to the near face 0.75 away: about 9.4 of impulse on 2 units of mass.
        Assert.InRange(v.Z, 4f, 5f);
        // Proves that there is some lift but far less than the forward push; sideways there must
        // be none, as the shot has no x part.
        Assert.InRange(v.Y, 0.05f, 1f);
        Assert.Equal(0f, v.X, 3);
    }

    // --- turntable ----------------------------------------------------------------------------

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_turntable_turns_its_speed_per_sixtieth_of_a_second_at_any_frame_rate(int fps)
    {
        // The rate is scaled by frame time: 0.5 degrees per sixtieth is 30 a second, and 2 × fps
        // frames are two seconds, so 60 degrees at any of the three rates.
        using var t = new TestRuntime(frameTime: 1f / fps);
        var table = t.Add<Turntable>("Turntable");
        table.speed = 0.5f; // 30 degrees a second
        // The starting angle is read after the first frame, which keeps start-up out of the
        // measurement.
        t.Step(1);
        float start = table.Transform.EulerAngles.Y;
        t.Step(2 * fps);
        Assert.Equal(60f, Mathf.DeltaAngle(start, table.Transform.EulerAngles.Y), 1);
    }

    /// <summary>
    /// With the time scale at 0 no game time passes, so 120 frames must leave the rotation exactly
    /// as it was.
    /// </summary>
    [Fact]
    public void A_turntable_stands_still_while_the_game_is_paused()
    {
        using var t = new TestRuntime(frameTime: 1f / 60f);
        var table = t.Add<Turntable>("Turntable");
        t.Step(3);
        var rotation = table.Transform.Rotation;
        t.Runtime.Time.TimeScale = 0f;
        t.Step(120);
        Assert.Equal(rotation, table.Transform.Rotation);
    }

    // --- delayed kill and sound on entry ------------------------------------------------------

    [Fact]
    public void A_delayed_kill_destroys_its_object_its_kill_time_after_its_first_frame()
    {
        using var t = new TestRuntime(frameTime: 0.05f);
        t.Step(4); // the clock has moved on: the delay counts from the object's own first frame
        var go = Inactive(t, "Puff", Vector3.Zero);
        go.AddComponent<DelayedKill>().killTime = 0.5f;
        go.SetActive(true);
        // This is the object's first frame, from which the delay counts. Nine more make 0.45 s,
        // when it must still exist, and the tenth reaches 0.5 s.
        t.Step(1);
        t.Step(9);
        Assert.True(go.Exists());
        t.Step(1);
        Assert.False(go.Exists());
    }

    /// <summary>
    /// Tests the layer filter and the once-per-entry rule together; leaving and returning counts as
    /// a new entry.
    /// </summary>
    [Fact]
    public void A_sound_trigger_plays_once_for_each_entry_of_its_layers_and_never_for_others()
    {
        using var t = new TestRuntime(frameTime: Dt);
        var go = Inactive(t, "Doormat", Vector3.Zero);
        go.Layer = TriggerLayer;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var trigger = go.AddComponent<PlaySoundOnEnter>();
        trigger.soundToPlay = "squeak";
        trigger._layerMask = LayerMask.FromLayers(CatLayer);
        go.SetActive(true);
        var sound = (RecordingSoundBackend)SoundManager.Of(t.Runtime).Backend;

        var guard = AddBlock(t, new Vector3(5f, 0f, 0f), 1f);
        // AddBlock puts blocks on the pushable layer, so the layer is replaced before the first
        // step lets the trigger see them.
        guard.GameObject.Layer = PoliceLayer;
        var cat = AddBlock(t, new Vector3(-5f, 0f, 0f), 1f);
        cat.GameObject.Layer = CatLayer;
        t.Step(2);
        guard.Transform.Position = Vector3.Zero;
        t.Step(3);
        Assert.Equal(0, sound.PlayCount("squeak"));

        cat.Transform.Position = Vector3.Zero;
        // Five frames inside must still give one sound, so staying does not count as entering
        // again.
        t.Step(5);
        Assert.Equal(1, sound.PlayCount("squeak"));
        cat.Transform.Position = new Vector3(-5f, 0f, 0f);
        t.Step(2);
        cat.Transform.Position = Vector3.Zero;
        t.Step(2);
        Assert.Equal(2, sound.PlayCount("squeak"));
    }
}

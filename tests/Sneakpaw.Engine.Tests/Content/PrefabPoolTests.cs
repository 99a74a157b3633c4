/*
 * Checks a prefab pool that hands out built objects again instead of making new ones. Each test
 * takes the pool from a fresh test runtime, rents Shape objects from it, returns them and steps
 * frames, since a return takes effect only when a frame ends. Shape counts its builds, which tells
 * reuse from construction, and its Ticker records Starts and update order. Tests must therefore
 * step between a return and the rent that is meant to reuse the object.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Tests.Content;

public sealed class PrefabPoolTests
{
    /// <summary>Logs its updates and its Starts, so update order and restarts show.</summary>
    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// Shared by every Ticker and not reset between tests, so a test that reads it has to clear
        /// it first.
        /// </summary>
        public static readonly List<string> Log = new();
        /// <summary>
        /// Kept per instance across reuse, so 2 means that the same component was started for a
        /// second life.
        /// </summary>
        public int Starts;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Log.Add(GameObject.Name);
    }

    /// <summary>A root with a ticker and a child whose scale and active flag are authored.</summary>
    private sealed class Shape : IPrefab
    {
        /// <summary>
        /// Counts both ways of building, because Instantiate goes through InstantiateInactive.
        /// </summary>
        public int Built;
        public string Name => "Shape";

        public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
        {
            var go = InstantiateInactive(scene);
            // Placed before it is activated, so nothing that wakes with the object sees the wrong
            // position.
            go.Transform.SetPositionAndRotation(position, rotation);
            go.SetActive(true);
            return go;
        }

        public GameObject InstantiateInactive(Scene scene)
        {
            Built++;
            // Created inactive so that the components added below do not wake during the build.
            var go = scene.CreateObject("Shape", active: false);
            go.AddComponent<Ticker>();
            var child = new GameObject("Flash", go.Transform);
            // A scale other than one shows whether reuse restores the authored value or merely
            // resets to a default.
            child.Transform.LocalScale = new Vector3(2f);
            child.AddComponent<TrailRenderer>();
            return go;
        }
    }

    [Fact]
    public void A_returned_object_comes_back_as_new_at_the_end_of_the_frame_and_not_before()
    {
        using var t = new TestRuntime();
        var pool = PrefabPool.Of(t.Runtime);
        var shape = new Shape();
        var first = pool.Rent(shape, t.Scene, new Vector3(1, 0, 0), Quaternion.Identity);
        t.Step();
        var child = first.Transform.GetChild(0);
        // Scale, active flag and trail are all spoiled here, and each is checked again after the
        // reuse.
        child.LocalScale = Vector3.Zero;
        child.GameObject.SetActive(false);
        child.GameObject.GetComponent<TrailRenderer>()!.Record(Vector3.One, 0f);
        pool.Return(first);
        // Until the frame ends the object is still in play and a rent builds another.
        Assert.True(first.ActiveSelf);
        // This is the second build. It stays rented, so after the step only the first object is
        // free.
        var other = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, other);
        t.Step();
        Assert.False(first.ActiveSelf);

        var again = pool.Rent(shape, t.Scene, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(PrefabPool.IsReused(again));
        Assert.Equal(2, shape.Built);
        Assert.Equal(new Vector3(5, 0, 0), again.Transform.Position);
        Assert.Equal(new Vector3(2f), child.LocalScale);
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Equal(0, child.GameObject.GetComponent<TrailRenderer>()!.PointCount);
        t.Step();
        // One Start came from the step after the first rent, the other from the step just above.
        Assert.Equal(2, again.GetComponent<Ticker>()!.Starts);
    }

    [Fact]
    public void A_reused_object_updates_after_the_objects_made_before_its_rent()
    {
        using var t = new TestRuntime();
        var pool = PrefabPool.Of(t.Runtime);
        var shape = new Shape();
        var a = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        // The new name survives the return and the second rent, which is how the log below can
        // tell the two objects apart.
        a.Name = "a";
        t.Step();
        pool.Return(a);
        t.Step();
        var b = t.Scene.CreateObject("b");
        b.AddComponent<Ticker>();
        var again = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        t.Step();
        // Drops the entries of earlier frames, so the log holds exactly one frame's updates.
        Ticker.Log.Clear();
        t.Step();
        Assert.Same(a, again);
        Assert.Equal(["b", "a"], Ticker.Log);
    }

    [Fact]
    public void A_delayed_return_of_an_earlier_life_leaves_the_next_life_alone()
    {
        using var t = new TestRuntime();
        var pool = PrefabPool.Of(t.Runtime);
        var shape = new Shape();
        var go = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        // The delayed return is queued first, then the immediate one ends this life before the
        // second is up.
        pool.Return(go, 1f);
        pool.Return(go);
        t.Step();
        Assert.Same(go, pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity));
        // 120 steps of 0.02 make 2.4 seconds, so the old one-second return would have come due by
        // now.
        t.Step(120, 0.02f); // past the first life's second
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void Prewarmed_objects_wake_only_when_rented_and_a_destroyed_one_is_never_handed_out()
    {
        using var t = new TestRuntime();
        var pool = PrefabPool.Of(t.Runtime);
        var shape = new Shape();
        pool.Prewarm(shape, t.Scene, 2);
        t.Step();
        Assert.Equal(2, shape.Built);
        var awake = new List<Ticker>();
        t.Scene.FindAll(awake, includeInactive: false);
        Assert.Empty(awake);
        var a = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        t.Runtime.Destroy(a);
        pool.Return(a); // a destroy in the same frame wins
        t.Step();
        Assert.False(a.IsAlive);
        // One of the two prewarmed objects was destroyed, so b takes the other and c needs a third
        // build.
        var b = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        var c = pool.Rent(shape, t.Scene, Vector3.Zero, Quaternion.Identity);
        Assert.True(b.IsAlive);
        Assert.NotSame(b, c);
        Assert.Equal(3, shape.Built);
    }
}

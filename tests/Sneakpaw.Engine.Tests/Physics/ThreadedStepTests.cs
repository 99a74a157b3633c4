/*
 * Steps the same pile of crates with threading off and with threading forced on, and requires
 * equal final positions. Run builds a fresh world for each call, so the runs share no state and
 * differ only in the threshold passed in. The last test checks that a new, empty world stays
 * single-threaded at the default threshold.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>A big world steps on worker threads; the outcome is the one thread's, bit for bit.</summary>
public class ThreadedStepTests
{
    private static Vector3[] Run(int threshold, int bodies)
    {
        using var t = new TestRuntime(withDataFolder: false, enter: false);
        var floor = t.Scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var crates = new Transform[bodies];
        for (int i = 0; i < bodies; i++)
        {
            // Index i picks the layer first, then the column, then the row: crate 64 is layer 1 of
            // column 1 in row 1, at (-10.8, 1.65, -4.8).
            var go = t.Scene.CreateObject("crate" + i);
            // Piles of three, turned, so boxes push each other about.
            go.Transform.SetPositionAndRotation(new Vector3((i / 3 % 20) * 1.2f - 12f, 0.6f + (i % 3) * 1.05f, (i / 60) * 1.2f - 6f), MathQ.Yaw(i * 13f));
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            crates[i] = go.Transform;
        }
        t.Runtime.Physics.ThreadedStepBodies = threshold;
        for (int s = 0; s < 80; s++)
        {
            // Checked before each step, so a run that quietly used the other mode cannot pass as a
            // comparison.
            Assert.Equal(threshold == 0, t.Runtime.Physics.UsesThreads);
            t.Step();
        }
        var result = new Vector3[bodies];
        for (int i = 0; i < bodies; i++) result[i] = crates[i].Position;
        return result;
    }

    [Fact]
    public void A_threaded_step_gives_the_single_threaded_result_exactly()
    {
        const int bodies = 300;
        var one = Run(int.MaxValue, bodies);
        var threaded = Run(0, bodies);
        // A second threaded run catches results that depend on how the workers happened to be
        // scheduled.
        var again = Run(0, bodies);
        Assert.Equal(one, threaded);
        Assert.Equal(threaded, again);
        Assert.Contains(one, p => p.Y > 1.2f); // the piles still stand: the step really had contacts to solve
    }

    [Fact]
    public void Only_worlds_of_many_bodies_use_threads()
    {
        using var t = new TestRuntime(withDataFolder: false, enter: false);
        Assert.False(t.Runtime.Physics.UsesThreads);
        Assert.Equal(PhysicsWorld.DefaultThreadedStepBodies, t.Runtime.Physics.ThreadedStepBodies);
    }
}

using System.Numerics;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>
/// Contact pairs that form for the first time in play find their storage made: Jitter 2.13 grows
/// its pair collections as pairs come, so the world reserves them at its first step.
/// </summary>
public class ContactReserveTests
{
    // Thirty boxes pushed into a wall and into each other: pairs form, islands merge and split.
    private static long PlayAndMeasure()
    {
        using var h = new PhysicsHarness();
        h.Box("wall", new Vector3(0, 0.5f, 6f), new Vector3(40, 1, 1));
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 30; i++)
        {
            h.Box("b" + i, new Vector3(i - 15, 0.5f, (i % 3) * 1.5f), new Vector3(0.8f, 0.8f, 0.8f));
            var rb = h.Scene.RootList[^1].AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.Drag = 1f;
            rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            boxes.Add(rb);
        }
        h.Steps(2); // the first steps: the world makes its room
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < 200; s++)
        {
            for (int i = 0; i < boxes.Count; i++)
                boxes[i].AddForce(s < 120 ? new Vector3((i % 2 == 0 ? 0.2f : -0.2f), 0, 1f) : new Vector3(0, 0, -1f), ForceMode.Impulse);
            h.Steps(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Pairs_forming_and_breaking_after_the_first_step_allocate_nothing()
    {
        PlayAndMeasure(); // the code on the way compiled, the process-wide types made
        // The quietest of three plays counts: under a loaded machine the runtime now and then
        // allocates on this thread for itself (a method tiering up); a leak shows in every play.
        long quietest = long.MaxValue;
        for (int i = 0; i < 3; i++) quietest = Math.Min(quietest, PlayAndMeasure());
        Assert.Equal(0, quietest);
    }
}

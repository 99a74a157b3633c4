using System.Text;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// A level's warm frames allocate nothing: no garbage collection ever breaks into play. Each
/// solution is played twice through the engine headless; the first run warms every path (code
/// compiled, pools and buffers at their size), the second is measured frame by frame from a
/// second after the player can act to the outcome.
/// <para>Every level with a solution is measured but those listed in <see cref="StillAllocating"/>,
/// each with what still allocates there; the failure message lists the frames.</para>
/// </summary>
[Collection(AllocationCollection.Name)]
public class PlayAllocationTests
{
    /// <summary>Frames after the player can act that may still allocate (the level's first frames set up their buffers).</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Levels that still allocate in some warm frame, with what does it.</summary>
    private static readonly Dictionary<string, string> StillAllocating = new()
    {
        // A blown-away wall part shrinks its box collider and PhysicsWorld.RebuildShape makes a new
        // Jitter shape. Its new id (Jitter's process-wide counter) is what orders its contacts in
        // the solver, so a shape made ahead or resized in place would change the simulation.
        ["brick-wall"] = "breaking wall: new collider shapes, 1 KB",
        ["brick-cell"] = "breaking wall: new collider shapes, 1 KB",
    };

    /// <summary>Every level with a solution, but those still allocating.</summary>
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string level in LevelNames()) data.Add(level);
        return data;
    }

    /// <summary>The names <see cref="Levels"/> holds.</summary>
    public static List<string> LevelNames()
    {
        var names = new List<string>();
        foreach (string level in SolutionTests.Levels())
        {
            if (!StillAllocating.ContainsKey(level)) names.Add(level);
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Warm_frames_of_the_solution_allocate_nothing(string level)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        Play(tape, measure: false);
        var allocating = Play(tape, measure: true);
        Assert.True(allocating.Length == 0, $"{level}: warm frames allocated: {allocating}");
    }

    private static string Play(ReplayTape tape, bool measure)
    {
        var report = new StringBuilder();
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        while (run.Step())
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            // A collection started by another test's thread retires this thread's allocation buffer,
            // and its unused rest reads as allocated by the frame: such a frame says nothing.
            int nowCollections = GC.CollectionCount(0);
            bool collected = nowCollections != collections;
            collections = nowCollections;
            if (run.Watch.Outcome != null) break;
            bool warm = run.Watch.PlayerCanActAt != null && run.Watch.Frames > run.Watch.PlayerCanActFrame + WarmUpFrames;
            if (measure && warm && now != before && !collected) report.Append($"frame {run.Watch.Frames}: {now - before} B; ");
            before = GC.GetAllocatedBytesForCurrentThread();
        }
        return report.ToString();
    }
}

/// <summary>
/// Allocation measures and the tests on virtual screens run alone, after the parallel tests: under
/// the other tests' load a frame now and then reads kilobytes that are not the game's, and two
/// screens started at once may take one display number.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measures";
}

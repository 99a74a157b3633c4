using System.Globalization;
using Xunit.Abstractions;

namespace Sneakpaw.Game.Tests.Cards;

/// <summary>
/// The seeded walk over the game. The test command walks a short fixed seed; CI sets
/// SNEAKPAW_WALK_STEPS (and SNEAKPAW_WALK_SEED, else a fresh seed, printed) for a long one.
/// </summary>
public sealed class ScreenWalkTests(ITestOutputHelper output)
{
    // A seed whose walk plays a win, a fail and the wheel with the title as it is (a new title button reroutes every walk).
    public const int FixedSeed = 3;
    public const int FixedSteps = 800;

    [Fact]
    public void A_seeded_walk_through_the_real_input_path_never_leaves_the_game_in_a_wrong_state()
    {
        string? stepsVar = Environment.GetEnvironmentVariable("SNEAKPAW_WALK_STEPS");
        string? seedVar = Environment.GetEnvironmentVariable("SNEAKPAW_WALK_SEED");
        bool isLong = !string.IsNullOrEmpty(stepsVar);
        int steps = isLong ? ParseVar("SNEAKPAW_WALK_STEPS", stepsVar!) : FixedSteps;
        // "fresh" asks for a new seed by name, as CI's runner takes it.
        bool freshAsked = string.Equals(seedVar, "fresh", StringComparison.OrdinalIgnoreCase);
        int seed = !string.IsNullOrEmpty(seedVar) && !freshAsked ? ParseVar("SNEAKPAW_WALK_SEED", seedVar)
            : isLong || freshAsked ? FreshSeed() : FixedSeed;
        // Printed first, so a run that dies still names its seed.
        Console.WriteLine($"walk: seed {seed}, {steps} steps (SNEAKPAW_WALK_SEED={seed} SNEAKPAW_WALK_STEPS={steps} reproduces it)");
        using var walk = new ScreenWalk(seed);
        walk.Walk(steps);
        output.WriteLine("walk: " + walk.Summary);
        Console.WriteLine("walk: " + walk.Summary);
        if (!isLong)
        {
            // The fixed seed plays a win, a fail and the wheel, so all of them are walked through.
            Assert.True(walk.Wins > 0, walk.Summary);
            Assert.True(walk.Fails > 0, walk.Summary);
            Assert.True(walk.WheelVisits > 0, walk.Summary);
        }
    }

    private static int ParseVar(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0 ? n
            : throw new ArgumentException($"{name}='{value}' is not a whole number (SNEAKPAW_WALK_SEED may also be 'fresh')");

    // A seed no earlier run had: from a new unique id, not the clock or a shared generator.
    private static int FreshSeed() => (BitConverter.ToInt32(Guid.NewGuid().ToByteArray(), 0) & int.MaxValue) | 1;

    [Fact]
    public void The_same_seed_walks_the_same_way()
    {
        using var a = new ScreenWalk(7);
        a.Walk(40);
        using var b = new ScreenWalk(7);
        b.Walk(40);
        Assert.Equal(a.Summary, b.Summary);
        Assert.Equal(a.FramesWalked, b.FramesWalked);
        Assert.Equal(a.States.OrderBy(s => s, StringComparer.Ordinal), b.States.OrderBy(s => s, StringComparer.Ordinal));
    }
}

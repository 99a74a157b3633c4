/*
 * Checks how a frame's length turns into fixed steps, scaled time and wall-clock time, and that
 * seeded random sequences repeat. The timing tests build a TestRuntime, feed it frames through
 * Step(frames, dt), then read the counter component or the runtime's Time. Frame time passes
 * through a cap of a third of a second and is then multiplied by TimeScale before it pays for
 * fixed steps of 0.02 s. TimeScale must therefore be set before the frames are stepped.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class FrameTimingTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Time.DeltaTime; }
    }

    [Theory]
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.05f, 4, 10)]
    [InlineData(0.25f, 4, 50)]
    [InlineData(5f, 1, 16)] // a stall counts as a third of a second
    [InlineData(0f, 10, 0)]
    public void Fixed_steps_follow_the_accumulated_frame_time(float dt, int frames, int expectedSteps)
    {
        using var t = new TestRuntime();
        var c = t.Scene.CreateObject("c").AddComponent<FixedCounter>();
        t.Step(frames, dt);
        // Whole steps alone are counted: 10 frames of 0.01 s add up to 0.1 s, which pays for 5
        // steps, and a capped stall of 0.333 s pays for 16 with the rest left over.
        Assert.Equal(expectedSteps, c.Steps);
        // Inside FixedUpdate, DeltaTime is the fixed step and not the frame's dt. With no step
        // run, SeenDelta was not written, so there is nothing to compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, c.SeenDelta);
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_step_and_freezes_scaled_time_but_not_real_time()
    {
        using var t = new TestRuntime();
        var c = t.Scene.CreateObject("c").AddComponent<FixedCounter>();
        var time = t.Runtime.Time;
        time.TimeScale = 0f;
        t.Step(30, 0.1f);
        Assert.Equal(0, c.Steps);
        Assert.Equal(0f, time.TimeSinceStart);
        Assert.Equal(0f, time.DeltaTime);
        // 30 frames of 0.1 s stay under the cap, so all 3 s reach the real clock while scaled time
        // stands still.
        Assert.Equal(3f, time.RealtimeSinceStartup, 3);
        Assert.Equal(0.1f, time.UnscaledDeltaTime, 5);
        Assert.Equal(30, time.FrameCount);
    }

    [Fact]
    public void Half_time_scale_halves_fixed_steps()
    {
        using var t = new TestRuntime();
        var c = t.Scene.CreateObject("c").AddComponent<FixedCounter>();
        t.Runtime.Time.TimeScale = 0.5f;
        // 20 × 0.02 s × 0.5 gives 0.2 s of scaled time, which is 10 fixed steps.
        t.Step(20, 0.02f);
        Assert.Equal(10, c.Steps);
        Assert.Equal(0.2f, t.Runtime.Time.TimeSinceStart, 4);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        using var t = new TestRuntime();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.Time.TimeScale = -1f);
    }

    [Fact]
    public void Wall_clock_follows_real_frame_time_in_a_manual_clock()
    {
        using var t = new TestRuntime();
        t.Runtime.Time.TimeScale = 0f;
        t.Step(10, 0.5f); // clamped to 1/3 s each
        // The scale of zero set above must not hold back the wall clock; the clock moves 3.33 s
        // instead of the 5 s asked for, and the tolerance takes up rounding.
        Assert.Equal(TestRuntime.Start.AddSeconds(10 / 3.0), t.Clock.UtcNow, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void Same_seed_gives_the_same_random_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        var c = new GameRandom(7);
        for (int i = 0; i < 1000; i++)
        {
            int v = c.Range(3, 9);
            // The whole-number range leaves out its upper bound, so Range(3, 9) yields 3 to 8; the
            // float range is checked with both ends allowed.
            Assert.InRange(v, 3, 8);
            float f = c.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
    }
}

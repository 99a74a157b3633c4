/*
 * Tests the wait instructions that routines yield: Lerp, Repeat, Wait, WaitForFirst and
 * WaitForAll. Most tests advance a wait by hand through Query, which runs one frame and then calls
 * MoveNext, where true means keep waiting. The waits take their time from the running host, so the
 * frame must come before the question. One test yields a Lerp from a real routine to show that the
 * engine asks in the same way.
 */
using System.Collections;
using System.Numerics;
using Qavo.CustomYields;

namespace Sneakpaw.Game.Tests.CustomYields;

public sealed class CustomYieldTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so sums of frames hit durations such as 1 or 0.5
    /// precisely and the tests can compare floats for equality.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly TestRuntime _host = new(withDataFolder: false, frameTime: 0.25f);

    public void Dispose() => _host.Dispose();

    /// <summary>Runs one frame of <see cref="Frame"/> seconds, then asks the wait as its routine would.</summary>
    private bool Query(IEnumerator wait)
    {
        _host.Step(1, Frame);
        return wait.MoveNext();
    }

    /// <summary>
    /// Each frame is a quarter of the duration, so the value rises by 2.5. The fourth query both
    /// reports 10 and returns false: the target is reported before the wait ends.
    /// </summary>
    [Fact]
    public void Float_lerp_reports_each_frame_and_ends_exactly_on_its_target()
    {
        var values = new List<float>();
        var lerp = new Lerp(1f, 0f, 10f, values.Add);

        bool[] answers = [Query(lerp), Query(lerp), Query(lerp), Query(lerp)];

        Assert.Equal([2.5f, 5f, 7.5f, 10f], values);
        Assert.Equal([true, true, true, false], answers);
        Assert.False(Query(lerp));              // finished: stays finished, reports the end again
        Assert.Equal(10f, values[^1]);
    }

    [Fact]
    public void Default_lerp_goes_from_zero_to_one()
    {
        var values = new List<float>();
        var lerp = new Lerp(0.5f, values.Add);

        while (Query(lerp)) { }

        Assert.Equal([0.5f, 1f], values);
    }

    [Theory]
    [InlineData(false, 0f)]   // scaled time is frozen at time scale 0
    [InlineData(true, 0.5f)]  // real time goes on
    public void Lerp_at_time_scale_zero_moves_only_on_real_time(bool unscaled, float expected)
    {
        // The start value of -1 lies outside the lerp, so an expected 0 proves that the action was
        // called although time stood still. On real time two frames give 2 * 0.25 = 0.5.
        float last = -1f;
        var lerp = new Lerp(1f, unscaled, v => last = v);
        _host.Runtime.Time.TimeScale = 0f;

        Query(lerp);
        Query(lerp);

        Assert.Equal(expected, last);
    }

    /// <summary>
    /// Checks one early, one middle and the last frame. At a quarter of the way, (0, 10) to (4, 2)
    /// gives (1, 8); at three quarters, the second colour component going from 1 to 0.5 gives
    /// 0.625.
    /// </summary>
    [Fact]
    public void Vector_and_colour_lerps_interpolate_each_component()
    {
        var v2 = new List<Vector2>();
        var v3 = new List<Vector3>();
        var colour = new List<Vector4>();
        var a = new Lerp(1f, new Vector2(0, 10), new Vector2(4, 2), v2.Add);
        var b = new Lerp(1f, Vector3.Zero, new Vector3(4, 8, -4), v3.Add);
        var c = new Lerp(1f, new Vector4(1, 1, 1, 0), new Vector4(0, 0.5f, 1, 1), colour.Add);

        // One step serves the three lerps. Query would run a frame for each of them and let time
        // pass three times as fast.
        for (int i = 0; i < 4; i++) { _host.Step(1, Frame); a.MoveNext(); b.MoveNext(); c.MoveNext(); }

        Assert.Equal(new Vector2(1, 8), v2[0]);
        Assert.Equal(new Vector2(4, 2), v2[^1]);
        Assert.Equal(new Vector3(2, 4, -2), v3[1]);
        Assert.Equal(new Vector3(4, 8, -4), v3[^1]);
        Assert.Equal(new Vector4(0.25f, 0.625f, 1, 0.75f), colour[2]);
        Assert.Equal(4, colour.Count);
    }

    [Fact]
    public void Lerps_without_an_action_still_time_out()
    {
        var lerp = new Lerp(0.5f, Vector3.Zero, Vector3.One, true, null);

        Assert.True(Query(lerp));
        Assert.False(Query(lerp));
    }

    /// <summary>
    /// Four steps give four reports, so no frame is lost before the first one. The routine also
    /// goes on in the same step as the last report, as AfterLerp is already true then.
    /// </summary>
    [Fact]
    public void Yielded_in_a_routine_the_first_report_already_includes_one_frame()
    {
        var owner = _host.Add<LerpOnStart>();

        _host.Step(3, Frame);
        Assert.False(owner.AfterLerp);
        _host.Step(1, Frame);

        Assert.Equal([2.5f, 5f, 7.5f, 10f], owner.Values);
        Assert.True(owner.AfterLerp);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so a plain "duration &lt;= 0"
    /// test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Lerp_refuses_a_duration_that_is_not_positive(float duration)
    {
        var e = Assert.Throws<ArgumentException>(() => new Lerp(duration, null));
        Assert.Equal("Duration must be bigger than zero.", e.Message);
    }

    /// <summary>
    /// Period 1, delay 0.5. The delay is reached at query 2 (0.5 s), and each period then takes
    /// four queries, giving 6 and 10. Repeat never ends by itself, so each query returns true.
    /// </summary>
    [Fact]
    public void Repeat_calls_after_its_delay_and_then_every_period_dropping_the_excess()
    {
        var calls = new List<int>();
        // Declared outside the loop so that the callback, which captures the variable, records the
        // number of the query running at that moment.
        int query = 0;
        var repeat = new Repeat(() => calls.Add(query), 1f, 0.5f, false);

        for (query = 1; query <= 12; query++) Assert.True(Query(repeat));

        Assert.Equal([2, 6, 10], calls);
    }

    /// <summary>
    /// The first case breaks both rules and expects the period message, so the period is checked
    /// before the delay.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, "Period must be positive")]
    [InlineData(-2f, 0f, "Period must be positive")]
    [InlineData(1f, -1f, "Delay must not be negative")]
    public void Repeat_refuses_bad_timing(float period, float delay, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new Repeat(null, period, delay, false));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The count includes the query that ends the wait. 1.1 s is 4.4 frames and so needs five
    /// queries; zero or a negative duration ends on the first.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    [InlineData(1f, 4)]
    [InlineData(1.1f, 5)]
    public void Wait_ends_on_the_query_that_reaches_its_duration(float duration, int queries)
    {
        var wait = new Wait(duration, false);
        int n = 1;
        while (Query(wait)) n++;

        Assert.Equal(queries, n);
    }

    /// <summary>
    /// Instructions are advanced in order and the search stops at the first finished one, so the
    /// third is not touched at all. The index stays -1 until then.
    /// </summary>
    [Fact]
    public void WaitForFirst_ends_at_the_first_finished_instruction_and_keeps_its_index()
    {
        var later = new Counting(new Wait(10f, false));
        var first = new WaitForFirst(new Wait(10f, false), new Wait(0f, false), later);

        Assert.Equal(-1, first.IndexFirst);
        Assert.False(Query(first));
        Assert.Equal(1, first.IndexFirst);
        Assert.Equal(0, later.Advances);
    }

    [Fact]
    public void WaitForFirst_keeps_waiting_while_every_instruction_runs()
    {
        var first = new WaitForFirst(new Wait(1f, false), new Wait(1f, true));

        Assert.True(Query(first));
        Assert.Equal(-1, first.IndexFirst);
    }

    /// <summary>
    /// The combined wait ends as soon as one instruction does: the first still has 0.5 s to go when
    /// the zero wait finishes.
    /// </summary>
    [Fact]
    public void WaitForAll_stops_waiting_when_its_first_instruction_ends()
    {
        var slow = new Counting(new Wait(0.75f, false));
        var all = new WaitForAll(slow, new Wait(0f, false));

        Assert.False(Query(all));
        Assert.Equal(1, slow.Advances);
    }

    /// <summary>
    /// The first query advances both. On the second the 0.5 s wait ends, and the one after it is no
    /// longer advanced, so its count stays at 1.
    /// </summary>
    [Fact]
    public void WaitForAll_does_not_advance_the_instructions_after_one_that_ended()
    {
        var after = new Counting(new Wait(10f, false));
        var all = new WaitForAll(new Wait(0.5f, false), after);

        Assert.True(Query(all));
        Assert.False(Query(all));
        Assert.Equal(1, after.Advances);
    }

    [Fact]
    public void Combined_waits_need_their_instructions()
    {
        Assert.Equal("instructions", Assert.Throws<ArgumentNullException>(() => new WaitForAll(null!)).ParamName);
        Assert.Equal("instructions", Assert.Throws<ArgumentNullException>(() => new WaitForFirst(null!)).ParamName);
    }

    /// <summary>
    /// A new thread normally inherits the execution context with its async-local values.
    /// Suppressing the flow gives the thread none of the test's ambient state. The exception is
    /// caught there and asserted here, because one left unhandled on a plain thread would end the
    /// process.
    /// </summary>
    [Fact]
    public void A_wait_asked_where_no_game_runs_says_so()
    {
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(() => new Wait(1f, false).MoveNext()));
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(caught);
    }

    /// <summary>
    /// Passes each call on to the inner wait and counts it, which shows whether a combined wait
    /// asked it at all.
    /// </summary>
    private sealed class Counting(IEnumerator inner) : IEnumerator
    {
        public int Advances { get; private set; }
        public object? Current => inner.Current;
        public bool MoveNext() { Advances++; return inner.MoveNext(); }
        public void Reset() { }
    }

    /// <summary>
    /// Yields a Lerp from its own routine; AfterLerp turns true only once the engine resumes the
    /// body past that yield.
    /// </summary>
    private sealed class LerpOnStart : Behaviour
    {
        public readonly List<float> Values = new();
        public bool AfterLerp;

        protected override void Start() => StartRoutine(Body());

        private IEnumerator Body()
        {
            yield return new Lerp(1f, 0f, 10f, Values.Add);
            AfterLerp = true;
        }
    }
}

/*
 * Pins down how a Task runs coroutines on an owner: what a second Run does under each retrigger
 * behaviour, and how Stop, Resume and the loss of the owner act on runs in progress. Most tests
 * start the two-second routine through Make, advance time in quarter-second frames with Seconds,
 * then compare the shared log and the count of finished callbacks. The order of log entries
 * matters as much as their presence.
 */
using System.Collections;
using Qavo.Tasks;
using Sneakpaw.Engine.Routines;
using Task = Qavo.Tasks.Task;
using StringTask = Qavo.Tasks.Task<string>;

namespace Sneakpaw.Game.Tests.Tasks;

public sealed class TaskTests : IDisposable
{
    /// <summary>
    /// A quarter has an exact binary form, so four frames add up to one second without rounding
    /// error; several tests check right on such a boundary.
    /// </summary>
    private const float Frame = 0.25f;
    private readonly TestRuntime _host = new(withDataFolder: false, frameTime: 0.25f);
    private readonly List<string> _log = new();
    private readonly Owner _owner;
    private int _finished;
    private int _made;

    /// <summary>
    /// xUnit creates a new instance for each test case, so the log, the counters and the owner
    /// start fresh.
    /// </summary>
    public TaskTests() => _owner = _host.Add<Owner>();

    public void Dispose() => _host.Dispose();

    /// <summary>"name:1", a second, "name:2", a second, "name:end".</summary>
    private IEnumerator TwoSeconds(string name)
    {
        _log.Add(name + ":1");
        yield return new WaitForSeconds(1f);
        _log.Add(name + ":2");
        yield return new WaitForSeconds(1f);
        _log.Add(name + ":end");
    }

    /// <summary>
    /// Counts factory calls and finished callbacks separately, since a run can be made and yet
    /// never finish.
    /// </summary>
    private StringTask Make(RetriggerBehaviour behaviour)
        => new(_owner, name => { _made++; return TwoSeconds(name); }, behaviour, () => _finished++);

    /// <summary>
    /// Turns seconds into whole frames, so 1.5 becomes 6 steps; use multiples of 0.25, as other
    /// values are rounded.
    /// </summary>
    private void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame), Frame);

    [Fact]
    public void Ignore_drops_a_run_while_one_is_going_and_finishes_once()
    {
        var task = Make(RetriggerBehaviour.Ignore);

        task.Run("a");
        Seconds(0.5f);
        task.Run("b");
        Seconds(3f);

        Assert.Equal(["a:1", "a:2", "a:end"], _log);
        Assert.Equal(2, _made);          // the factory is asked even for the dropped run
        Assert.Equal(1, _finished);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Restart_cuts_the_running_one_off_without_its_callback()
    {
        var task = Make(RetriggerBehaviour.Restart);

        task.Run("a");
        Seconds(1.5f);
        task.Run("b");
        Seconds(5f);

        // "a" passes its first wait at 1 s and is cut at 1.5 s, so "a:end" never appears and only
        // "b" reports finishing.
        Assert.Equal(["a:1", "a:2", "b:1", "b:2", "b:end"], _log);
        Assert.Equal(1, _finished);
    }

    [Fact]
    public void Parallel_runs_side_by_side_and_finishes_each()
    {
        var task = Make(RetriggerBehaviour.RunParallel);

        task.Run("a");
        Seconds(1f);
        task.Run("b");
        Seconds(1.5f);
        // "a" started at 0 s and ended at 2 s; "b" started at 1 s and ends at 3 s, so at 2.5 s
        // just one has finished.
        Assert.Equal(1, _finished);
        Assert.True(task.IsRunning);
        Seconds(0.5f);

        Assert.Equal(2, _finished);
        Assert.False(task.IsRunning);
        Assert.Equal(["a:1", "a:2", "b:1", "a:end", "b:2", "b:end"], _log);
    }

    [Fact]
    public void A_run_on_a_stopped_parallel_task_resumes_the_stopped_runs()
    {
        var task = Make(RetriggerBehaviour.RunParallel);
        task.Run("a");
        task.Stop();
        Seconds(3f);
        Assert.Equal(["a:1"], _log);

        task.Run("b");

        // No frame passes after the second Run: "a" moves on at once, dropping the rest of its
        // wait, and does so before "b" starts.
        Assert.Equal(["a:1", "a:2", "b:1"], _log);
    }

    [Theory]
    [InlineData(RetriggerBehaviour.Ignore)]
    [InlineData(RetriggerBehaviour.Restart)]
    [InlineData(RetriggerBehaviour.RunParallel)]
    public void Stop_during_a_long_wait_then_Resume_goes_on_with_the_next_step_at_once(RetriggerBehaviour behaviour)
    {
        var task = new Task(_owner, ThreeSecondWait, behaviour, () => _finished++);

        task.Run();
        Seconds(1f);
        task.Stop();
        Assert.False(task.IsRunning);
        Seconds(5f);
        Assert.Equal(["before"], _log);

        task.Resume();

        // Two seconds of the wait were left, yet Resume skips them. The closing "yield return
        // null" keeps the task running for one more frame, which is why it has not finished yet.
        Assert.Equal(["before", "after"], _log);
        Assert.True(task.IsRunning);
        Assert.Equal(0, _finished);
        Seconds(0.25f);
        Assert.Equal(1, _finished);

        IEnumerator ThreeSecondWait()
        {
            _log.Add("before");
            yield return new WaitForSeconds(3f);
            _log.Add("after");
            yield return null;
        }
    }

    [Theory]
    [InlineData(RetriggerBehaviour.Ignore)]
    [InlineData(RetriggerBehaviour.Restart)]
    [InlineData(RetriggerBehaviour.RunParallel)]
    public void Stop_and_Resume_on_a_task_that_never_ran_do_nothing(RetriggerBehaviour behaviour)
    {
        var task = Make(behaviour);

        task.Stop();
        task.Resume();
        Seconds(1f);

        Assert.False(task.IsRunning);
        Assert.Empty(_log);
    }

    [Fact]
    public void Inside_the_finished_callback_an_ignore_task_is_idle_and_can_run_again()
    {
        StringTask? task = null;
        // Starts as true so that the later False check also proves the callback ran.
        bool runningInCallback = true;
        int runs = 0;
        task = new StringTask(_owner, TwoSeconds, RetriggerBehaviour.Ignore, () =>
        {
            runningInCallback = task!.IsRunning;
            // Only the first completion starts another run; without the counter the task would
            // restart itself forever.
            if (++runs == 1) task.Run("again");
        });

        task.Run("first");
        Seconds(2f);

        Assert.False(runningInCallback);
        Assert.Equal(["first:1", "first:2", "first:end", "again:1"], _log);
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void A_sequence_without_waits_finishes_inside_Run()
    {
        var task = new Task(_owner, Empty, RetriggerBehaviour.Ignore, () => _finished++);

        // Run advances the routine up to its first wait before returning, so one with no waits has
        // already called back here.
        Assert.Same(task, task.Run());
        Assert.Equal(1, _finished);
        Assert.False(task.IsRunning);
        task.Run();
        Assert.Equal(2, _finished);

        static IEnumerator Empty() { yield break; }
    }

    [Fact]
    public void Resuming_a_finished_task_does_not_report_it_finished_again()
    {
        var task = Make(RetriggerBehaviour.Restart);
        task.Run("a");
        Seconds(2f);
        Assert.Equal(1, _finished);

        task.Resume();
        Seconds(1f);

        Assert.Equal(1, _finished);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void A_deactivated_owner_leaves_an_ignore_task_counted_as_running_until_stopped()
    {
        var task = Make(RetriggerBehaviour.Ignore);
        task.Run("a");

        _owner.GameObject.SetActive(false);
        _owner.GameObject.SetActive(true);
        task.Run("b");
        Seconds(3f);

        // Deactivation ended the routine at "a:1", but the task was not told, so "b" was dropped
        // as a retrigger. Stop clears that state and lets "c" start.
        Assert.True(task.IsRunning);
        Assert.Equal(["a:1"], _log);

        task.Stop();
        task.Run("c");
        Assert.Equal(["a:1", "c:1"], _log);
    }

    [Fact]
    public void A_destroyed_owner_makes_runs_do_nothing()
    {
        var task = Make(RetriggerBehaviour.Restart);
        Component.Destroy(_owner.GameObject);
        _host.Step();

        task.Run("a");
        task.Stop();

        Assert.Empty(_log);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void Two_and_three_argument_forms_pass_their_arguments()
    {
        var got = new List<string>();
        new Task<int, string>(_owner, (n, s) => Note($"{n}{s}")).Run(1, "x");
        new Task<int, string, bool>(_owner, (n, s, b) => Note($"{n}{s}{b}"), Task.RunParallel).Run(2, "y", true);

        // No frame is stepped, so both notes must be written inside Run; a bool formats as "True".
        Assert.Equal(["1x", "2yTrue"], got);

        IEnumerator Note(string text)
        {
            got.Add(text);
            yield break;
        }
    }

    [Fact]
    public void The_retrigger_constants_match_the_enumeration()
    {
        // Compares the numbers themselves, so renumbering the values fails here.
        Assert.Equal(0, (int)Task.Restart);
        Assert.Equal(1, (int)Task.RunParallel);
        Assert.Equal(2, (int)Task.Ignore);
    }

    [Fact]
    public void A_missing_owner_is_a_null_reference_error()
    {
        // An array's GetEnumerator returns the non-generic IEnumerator a task takes, here one
        // without steps. The exact exception type and message are part of the contract; Routine
        // below throws ArgumentNullException instead.
        var e = Assert.Throws<NullReferenceException>(() => new Task(null!, () => Array.Empty<int>().GetEnumerator()));
        Assert.Equal("target must not be null", e.Message);
    }

    [Fact]
    public void An_undefined_retrigger_value_is_out_of_range()
        => Assert.Throws<ArgumentOutOfRangeException>(() => new Task(_owner, () => Array.Empty<int>().GetEnumerator(), (RetriggerBehaviour)7));

    [Fact]
    public void A_routine_without_owner_names_the_argument()
        => Assert.Equal("target", Assert.Throws<ArgumentNullException>(() => new Routine(null!, Array.Empty<int>().GetEnumerator(), null)).ParamName);

    private sealed class Owner : Behaviour;
}

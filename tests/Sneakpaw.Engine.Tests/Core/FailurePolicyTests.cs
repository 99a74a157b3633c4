/*
 * Tests what happens when a behaviour throws in one of its frame calls, which depends on the
 * `rethrow` flag of the test runtime. With it off, the failure is logged, the behaviour is
 * disabled and the rest of the scene goes on. With it on, as it is by default, the exception comes
 * out of Step.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class FailurePolicyTests
{
    private sealed class Breaks : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Names the one method that throws; the others do nothing, so each theory row tests a
        /// single call.
        /// </summary>
        public string Where = nameof(Update);
        /// <summary>
        /// Each method counts before it throws, so a second call after the failure would show in
        /// Calls.
        /// </summary>
        protected internal override void Start() { if (Where == nameof(Start)) { Calls++; throw new InvalidOperationException("broken start"); } }
        protected internal override void FixedUpdate() { if (Where == nameof(FixedUpdate)) { Calls++; throw new InvalidOperationException("broken step"); } }
        protected internal override void Update() { if (Where == nameof(Update)) { Calls++; throw new InvalidOperationException("broken update"); } }
        protected internal override void LateUpdate() { if (Where == nameof(LateUpdate)) { Calls++; throw new InvalidOperationException("broken late"); } }
    }

    private sealed class Counts : Behaviour
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Counts the lines instead of looking for one, so a failure logged on every frame would be
    /// noticed.
    /// </summary>
    private static int LinesWith(TestRuntime t, string text) => t.Runtime.Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData(nameof(Behaviour.Start))]
    [InlineData(nameof(Behaviour.FixedUpdate))]
    [InlineData(nameof(Behaviour.Update))]
    [InlineData(nameof(Behaviour.LateUpdate))]
    public void For_a_player_a_throwing_behaviour_is_logged_once_with_its_path_and_switched_off(string where)
    {
        using var t = new TestRuntime(rethrow: false);
        var room = t.Scene.CreateObject("Room");
        var broken = new GameObject("Lamp", room.Transform).AddComponent<Breaks>();
        // Setting this after AddComponent is early enough even for Start, which waits for the
        // first step.
        broken.Where = where;
        var other = t.Scene.CreateObject("other").AddComponent<Counts>();

        // Over 30 frames the broken behaviour is called once, while its neighbour gets all 30
        // updates.
        t.Step(30);

        Assert.Equal(1, broken.Calls);
        Assert.False(broken.Enabled);
        Assert.Equal(1, LinesWith(t, $"'Test/Room/Lamp' (Breaks).{where} threw and is switched off"));
        Assert.Equal(1, LinesWith(t, "InvalidOperationException: broken"));
        Assert.Equal(30, other.Updates);
    }

    [Fact]
    public void In_development_and_tests_the_exception_reaches_whoever_steps_the_frame()
    {
        using var t = new TestRuntime();
        t.Scene.CreateObject("Lamp").AddComponent<Breaks>();

        var e = Assert.Throws<InvalidOperationException>(() => t.Step());

        Assert.Equal("broken update", e.Message);
        // The trace still names the method that threw, so the place of the failure is not lost on
        // the way out.
        Assert.Contains(nameof(Breaks.Update), e.StackTrace);
    }
}

/*
 * Checks how a runtime passes pause, focus and quit on to its behaviours. Listener writes down
 * each callback it receives, and the tests call the runtime directly, without stepping a frame.
 * Only a change of state is passed on, so repeated reports must neither be heard nor allocate.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Engine.Tests.Core;

public class ApplicationEventTests
{
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        protected internal override void OnApplicationPause(bool paused) => Heard.Add("pause:" + paused);
        protected internal override void OnApplicationFocus(bool focused) => Heard.Add("focus:" + focused);
        protected internal override void OnApplicationQuit() => Heard.Add("quit");
    }

    [Fact]
    public void Pause_focus_and_quit_reach_live_behaviours_once_per_change()
    {
        using var t = new TestRuntime();
        var live = t.Scene.CreateObject("live").AddComponent<Listener>();
        var asleep = t.Scene.CreateObject("asleep").AddComponent<Listener>();
        // An inactive object must hear none of the events below.
        asleep.GameObject.SetActive(false);
        int quitting = 0;
        t.Runtime.Quitting += () => quitting++;

        t.Runtime.SetPaused(true);
        // Repeats the current state, so it must add no second "pause:True".
        t.Runtime.SetPaused(true);
        t.Runtime.SetFocus(false);
        t.Runtime.SetPaused(false);
        t.Runtime.Quit();
        t.Runtime.Quit();

        Assert.Equal(["pause:True", "focus:False", "pause:False", "quit"], live.Heard);
        Assert.Empty(asleep.Heard);
        Assert.Equal(1, quitting);
        Assert.True(t.Runtime.QuitRequested);
    }

    [Fact]
    public void Reporting_an_unchanged_state_every_frame_allocates_nothing()
    {
        using var t = new TestRuntime();
        t.Scene.CreateObject("live").AddComponent<Listener>();
        // A new runtime is already unpaused and focused, so neither call changes anything. A
        // callback that got through would also fail this, because Listener builds a string for
        // each one.
        Assert.Equal(0, Allocations.SteadyStateBytes(() => { t.Runtime.SetPaused(false); t.Runtime.SetFocus(true); }, stepsPerWindow: 100));
    }
}

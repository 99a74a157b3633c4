using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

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
        asleep.GameObject.SetActive(false);
        int quitting = 0;
        t.Runtime.Quitting += () => quitting++;

        t.Runtime.SetPaused(true);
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
}

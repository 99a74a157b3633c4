/*
 * Checks that scenes are loaded, unloaded and searched in a fixed order. A scene is registered as
 * a build function under a name; loading returns an operation at once, and the work is done while
 * a later frame is stepped. BuildLevel and ProbeWithLog write life-cycle calls into the same list
 * as the scene events, so one comparison shows how they interleave. Failed builds, unknown names
 * and searches across scenes have tests of their own.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Scenes;

public class SceneTests
{
    private static void BuildLevel(Scene scene, List<string> log)
    {
        var go = scene.CreateObject("thing");
        var p = go.AddComponent<ProbeWithLog>();
        // Set only after AddComponent, yet Awake appears in this list: during a load Awake waits
        // until the build function has run. Were it called inside AddComponent, its entry would go
        // to the probe's own initial list.
        p.Log = log;
    }

    private sealed class ProbeWithLog : Behaviour
    {
        public List<string> Log = new();
        protected internal override void Awake() => Log.Add("Awake");
        protected internal override void Start() => Log.Add("Start");
        protected internal override void OnDestroy() => Log.Add("OnDestroy");
    }

    [Fact]
    public void Async_load_completes_on_the_next_frame_and_unload_on_the_frame_after_its_request()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var scenes = t.Runtime.Scenes;
        scenes.Register("Level_1", s => BuildLevel(s, log));
        scenes.SceneLoaded += s => log.Add("loaded:" + s.Name);
        scenes.SceneUnloaded += s => log.Add("unloaded:" + s.Name);

        t.Step(); // frame 1
        var op = scenes.LoadSceneAsync("Level_1");
        Assert.False(op.IsDone);
        Assert.Empty(log);
        t.Step(); // frame 2: built at its end
        Assert.True(op.IsDone);
        Assert.Equal(["Awake", "loaded:Level_1"], log);
        Assert.True(op.Scene.IsLoaded);
        t.Step();
        // Start comes one frame after Awake, since the scene is built at the end of its loading
        // frame.
        Assert.Equal(["Awake", "loaded:Level_1", "Start"], log);

        scenes.SetActiveScene(op.Scene);
        Assert.Same(op.Scene, scenes.ActiveScene);
        var un = scenes.UnloadSceneAsync(op.Scene);
        Assert.False(un.IsDone);
        // The request marks the scene at once, but the objects are destroyed and the active scene
        // changes only when the next frame is stepped.
        Assert.True(op.Scene.IsUnloading);
        t.Step();
        Assert.True(un.IsDone);
        Assert.Equal(["Awake", "loaded:Level_1", "Start", "OnDestroy", "unloaded:Level_1"], log);
        Assert.False(op.Scene.IsLoaded);
        Assert.NotSame(op.Scene, scenes.ActiveScene);
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_leaves_nothing_behind()
    {
        using var t = new TestRuntime();
        var scenes = t.Runtime.Scenes;
        // An object is created before the throw, so there is a half-built scene to clean up. The
        // exception must not escape from Step; it reaches the caller through the operation's
        // Error, the event and the log.
        scenes.Register("Broken", s => { s.CreateObject("half"); throw new InvalidDataException("bad level file"); });
        Exception? failure = null;
        scenes.SceneLoadFailed += (_, e) => failure = e;
        var op = scenes.LoadSceneAsync("Broken");
        t.Step(2);
        Assert.True(op.IsDone);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.NotNull(failure);
        Assert.Null(scenes.GetLoaded("Broken"));
        Assert.True(t.Runtime.Log.Contains("bad level file"));
    }

    [Fact]
    public void Unknown_scene_name_is_an_argument_error()
    {
        using var t = new TestRuntime();
        // The name is checked during the call, so no frame has to run for the error to show.
        Assert.Throws<ArgumentException>(() => t.Runtime.Scenes.LoadSceneAsync("Level_99"));
    }

    [Fact]
    public void Scene_wide_search_covers_every_loaded_scene_in_load_order()
    {
        using var t = new TestRuntime();
        var second = t.Runtime.Scenes.CreateScene("Second");
        var inSecond = second.CreateObject("b").AddComponent<ProbeWithLog>();
        Assert.Same(inSecond, t.Runtime.Scenes.FindFirst<ProbeWithLog>());
        // Added later than the probe in the second scene but found first, because the runtime's
        // own scene was loaded earlier: scene order decides, not the age of the component.
        var inFirst = t.Scene.CreateObject("a").AddComponent<ProbeWithLog>();
        Assert.Same(inFirst, t.Runtime.Scenes.FindFirst<ProbeWithLog>());
        Assert.Equal(2, t.Runtime.Scenes.FindAll<ProbeWithLog>().Count);
    }
}

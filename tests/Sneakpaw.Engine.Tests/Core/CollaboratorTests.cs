/*
 * Tests how a component gets hold of the others it depends on. The small behaviours below ask for
 * them in Awake, through Require, which throws when nothing is found, or Optional, which gives
 * null. Awake runs inside AddComponent on an active object, so a test sees the result or the
 * exception at once. The tests also follow that exception through a direct scene load, a load
 * during play and a plain AddComponent.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class CollaboratorTests
{
    private sealed class Flow : Behaviour { }

    private interface IScoreBoard { int Score { get; } }

    private sealed class ScoreBoard : IScoreBoard { public int Score => 7; }

    private sealed class NeedsFlow : Behaviour
    {
        public Flow? Got;
        protected internal override void Awake() => Got = Require<Flow>();
    }

    private sealed class MayUseBoard : Behaviour
    {
        public IScoreBoard? Board;
        /// <summary>
        /// Set after the Optional call, so it proves that Awake ran to its end. A null Board alone
        /// would look the same if Awake had never run.
        /// </summary>
        public bool Woke;
        protected internal override void Awake()
        {
            Board = Optional<IScoreBoard>();
            Woke = true;
        }
        /// <summary>
        /// An absent board counts as 0, which differs from the 7 that ScoreBoard gives.
        /// </summary>
        public int Score => Board?.Score ?? 0;
    }

    [Fact]
    public void A_missing_required_collaborator_fails_the_load_naming_the_object_path_and_the_type()
    {
        using var t = new TestRuntime();
        // A second scene, made beforehand, shows that the failed load takes down only its own
        // scene.
        var other = t.Runtime.Scenes.CreateScene("Keep").CreateObject("kept");
        t.Runtime.Scenes.Register("Level", scene =>
        {
            var room = scene.CreateObject("Room");
            // Guard sits under Room so that the reported path has to include the parent as well as
            // the scene and the object.
            new GameObject("Guard", room.Transform).AddComponent<NeedsFlow>();
        });

        var e = Assert.Throws<MissingCollaboratorException>(() => t.Runtime.Scenes.LoadNow("Level"));

        Assert.Equal("Level/Room/Guard", e.ObjectPath);
        Assert.Equal(typeof(Flow), e.Needed);
        Assert.Contains("'Level/Room/Guard' (NeedsFlow) needs a Flow", e.Message);
        // The broken scene leaves nothing behind; the others stay.
        Assert.Null(t.Runtime.Scenes.GetLoaded("Level"));
        Assert.True(other.IsAlive);
        // Inactive objects are searched too, so a leftover guard that was merely switched off
        // would still be found.
        Assert.Null(t.Runtime.Scenes.FindFirst<NeedsFlow>(includeInactive: true));
    }

    [Fact]
    public void A_level_loaded_in_play_without_its_collaborator_is_reported_as_a_failed_load()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("Level", scene => scene.CreateObject("Guard").AddComponent<NeedsFlow>());
        Exception? failed = null;
        // The handler is attached before the load is requested. The failure arrives through this
        // event and the log, and does not come out of Step as an exception.
        t.Runtime.Scenes.SceneLoadFailed += (_, e) => failed = e;

        t.Runtime.Scenes.LoadSceneAsync("Level");
        t.Step(2);

        Assert.IsType<MissingCollaboratorException>(failed);
        Assert.Null(t.Runtime.Scenes.GetLoaded("Level"));
        Assert.True(t.Runtime.Log.Contains("'Level/Guard' (NeedsFlow) needs a Flow"));
    }

    [Fact]
    public void A_required_collaborator_comes_from_the_components_own_runtime()
    {
        using var a = new TestRuntime();
        // With `enter: false` runtime a stays the executing one. Both runtimes hold a Flow, so a
        // lookup through the executing runtime would find the wrong one instead of failing.
        using var b = new TestRuntime(enter: false);
        var flowOfB = b.Scene.CreateObject("flow").AddComponent<Flow>();
        var flowOfA = a.Scene.CreateObject("flow").AddComponent<Flow>();

        // a is the executing runtime here; b's component still gets b's flow.
        var needs = b.Scene.CreateObject("guard").AddComponent<NeedsFlow>();

        Assert.Same(flowOfB, needs.Got);
        Assert.NotSame(flowOfA, needs.Got);
    }

    [Fact]
    public void An_optional_collaborator_is_null_when_absent_and_the_component_copes()
    {
        using var t = new TestRuntime();
        var user = t.Scene.CreateObject("user").AddComponent<MayUseBoard>();
        t.Step();

        Assert.True(user.Woke);
        Assert.Null(user.Board);
        Assert.Equal(0, user.Score);
    }

    [Fact]
    public void A_service_is_found_by_its_interface()
    {
        using var t = new TestRuntime();
        // The service must be set before the component is added, because MayUseBoard asks only
        // once, in Awake.
        t.Runtime.SetService<IScoreBoard>(new ScoreBoard());

        var user = t.Scene.CreateObject("user").AddComponent<MayUseBoard>();

        Assert.Equal(7, user.Score);
    }

    [Fact]
    public void A_component_added_in_play_without_its_collaborator_throws_at_once()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("late");

        // No load stands between the caller and the failure here, so AddComponent itself throws.
        var e = Assert.Throws<MissingCollaboratorException>(() => go.AddComponent<NeedsFlow>());

        Assert.Equal("Test/late", e.ObjectPath);
    }
}

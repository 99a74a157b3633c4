/*
 * Plays whole levels through GameHarness and checks what a simulated finger does to the cat, the
 * level flow and the stored progress. Each test builds its own harness, steps frames until the
 * wanted level is playing, then presses, drags or steers and compares the result with values read
 * beforehand. Levels are chosen by a zero-based index, so index 1 is Level_2. The harness is
 * disposed at the end of its scope, which the relaunch test relies on to start the game twice on
 * one data folder.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Scenario;

/// <summary>The real main scene and the shipped levels, played with a simulated finger.</summary>
public sealed class CoreLoopScenarioTests
{
    [Fact]
    public void The_main_scene_counts_the_content_levels_and_takes_its_masks_from_the_layer_file()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var gc = h.Controller;
        var layers = h.Runtime.Physics.Layers;
        // The expected count comes from the runtime's own scene list, so adding a level does not
        // break this test.
        Assert.Equal(GameControllerSetup.CountLevelScenes(h.Runtime.Scenes), gc._numOfLevels);
        Assert.True(gc._numOfLevels >= 3);
        Assert.InRange(gc._loopingLevelBaseIndex, 0, gc._numOfLevels - 1);   // the endless loop has levels
        Assert.Equal(10, layers.NameToLayer("Walls"));
        Assert.True(layers.GetIgnoreLayerCollision(layers.NameToLayer("Trigger"), layers.NameToLayer("Walls")));
        // Bit n of a mask stands for layer n: the cat's mask is 1 << 8 = 256, vision is 1024 +
        // 2048 = 3072, and detection is vision plus the cat's bit, 3328.
        Assert.Equal(1 << 8, gc.CatLayerMask);
        Assert.Equal((1 << 10) | (1 << 11), gc.PoliceVisionLayerMask);
        Assert.Equal((1 << 8) | (1 << 10) | (1 << 11), gc.PoliceDetectionLayerMask);
        Assert.Equal(h.Cat.GameObject.Layer, layers.NameToLayer("Cat"));
        Assert.Equal(GameController.Tag_Cat, h.Cat.Tag);
    }

    [Fact]
    public void A_held_dragged_touch_moves_the_cat_and_the_first_drag_reports_the_level_start()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        Assert.True(h.Controller.ShowingMenu);
        var start = h.CatPosition;

        h.Press();
        // The press alone reports the start, before any drag, and carries the zero-based index 0
        // for Level_1.
        Assert.Equal(new[] { ("level_start", 0) }, h.ProgressEvents);
        Assert.False(h.Controller.ShowingMenu);
        Assert.Equal(start, h.CatPosition);                       // the press only sets the centre

        for (int i = 0; i < 25; i++) { h.Drag(new Vector2(0f, 1f)); h.Step(); }   // half a second up the screen
        var up = h.CatPosition;
        // 25 frames make half a second, so a frame is 0.02 s and this range allows an average
        // speed of 2.4 to 5 units per second.
        Assert.InRange(up.Z - start.Z, 1.2f, 2.5f);
        Assert.Equal(start.X, up.X, 3);
        Assert.Equal(start.Y, up.Y, 3);                           // upright on the floor, no sinking
        Assert.True(Vector3.Dot(h.Cat.Transform.Forward, Vector3.UnitZ) > 0.99f);

        for (int i = 0; i < 25; i++) { h.Drag(new Vector2(1f, 0f)); h.Step(); }
        Assert.True(h.CatPosition.X - up.X > 1f);
        // A dot product above 0.95 lets the heading be up to about 18 degrees off, looser than the
        // 0.99 (about 8 degrees) asked of the first drag.
        Assert.True(Vector3.Dot(h.Cat.Transform.Forward, Vector3.UnitX) > 0.95f);

        h.Release();
        h.Step(50);                                               // drag brings it to rest
        var rest = h.CatPosition;
        h.Step(10);
        Assert.True(Vector3.Distance(rest, h.CatPosition) < 0.01f);
        Assert.Single(h.ProgressEvents);                         // reported once per level
    }

    [Fact]
    public void A_wall_stops_the_cat()
    {
        using var h = new GameHarness(testModeLevelIndex: 1);   // Level_2: a half wall across the right side
        h.StepUntilPlaying("Level_2");
        var start = h.CatPosition;
        // Confirms that the cat starts on the side the half wall covers; from the other side it
        // could walk past and the test would prove nothing.
        Assert.Equal(1.5f, start.X, 3);
        h.Press();
        for (int i = 0; i < 150; i++) { h.Drag(new Vector2(0f, 1f)); h.Step(); }
        var p = h.CatPosition;
        // The radius is read from the collider so the expected resting place follows its size: a
        // radius of 0.3 would allow z from -1.35 to -1.28, a small gap or a slight overlap.
        float radius = h.Cat.CatCollider!.Radius;
        // The wall's underside is at z = -1: the cat rests against it, and never got through.
        Assert.InRange(p.Z, -1f - radius - 0.05f, -1f - radius + 0.02f);
        Assert.Equal(start.X, p.X, 1);
        Assert.Equal(start.Y, p.Y, 3);
        Assert.True(h.Controller.IsLevelRunningNormally);
    }

    [Fact]
    public void The_cabinet_is_safe_ground_while_the_cat_is_inside_it()
    {
        // The cabinet lesson: a guard turns in the middle of the hall, the cabinet stands on the left.
        using var h = GameHarness.PlayingLevel(GameHarness.NumberOf("cabinet-lesson"));
        var guard = h.Runtime.Scenes.FindFirst<Sneakpaw.Game.Guards.Police>()!;
        // Releases the touch first so the cat stands still while the guard turns, then waits for a
        // heading strictly between 300 and 320 degrees. Call it before each move across ground the
        // guard could see.
        void WhenHisBackIsTurned()
        {
            h.Release();
            h.StepUntil(() => GameHarness.HeadingOf(guard.Transform) is > 300f and < 320f, 600, "the guard facing away from the cabinet");
        }
        // SteerTo returns whether the cat arrived, so the message gives the position where it got
        // stuck.
        Assert.True(h.SteerTo(-2.6f, -4.2f), $"at {h.CatPosition}");
        WhenHisBackIsTurned();
        Assert.True(h.SteerTo(-2.4f, -1f), $"at {h.CatPosition} {h.Cat.CurState} heading {GameHarness.HeadingOf(guard.Transform)}");
        Assert.True(h.SteerTo(-1.7f, 0f), $"at {h.CatPosition}");
        Assert.False(h.Cat.IsInTheSafeArea());
        // Its doors face the hall (+x).
        Assert.True(h.SteerTo(-2.9f, 0f, tolerance: 0.15f), $"at {h.CatPosition}");
        h.Step();
        Assert.True(h.Cat.IsInTheSafeArea());
        // Leaving ends the cabinet's protection, so the cat waits inside for the guard to face
        // away again.
        WhenHisBackIsTurned();
        Assert.True(h.SteerTo(-1.6f, 0f, tolerance: 0.15f), $"at {h.CatPosition}");
        h.Step();
        Assert.False(h.Cat.IsInTheSafeArea());
    }

    [Fact]
    public void Reaching_the_exit_stores_the_progress_before_the_end_screens()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        // What is stored at the moment the end screen opens.
        (int Last, int Max)? atShow = null;
        // The handler reads the preferences while the screen is opening, so a later save cannot
        // satisfy the test. The default -1 shows a key that was never written, and atShow stays
        // null if the screen never opens.
        h.SkinProgress.Event_OnShow += _ => atShow = (h.Prefs.GetInt(GameController.IOKey_LastLevelIndex, -1), h.Prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex, -1));
        Assert.False(h.SteerTo(0f, 7f));                          // the exit ends the level on the way
        // Finishing index 0 moves both the last and the highest unlocked level to index 1.
        Assert.Equal((1, 1), atShow);
        Assert.Equal(new[] { ("level_start", 0), ("level_finish", 0) }, h.ProgressEvents);
        Assert.False(h.Cat.CatMovement!.IsMovementAllowed);
    }

    [Fact]
    public void Level_1_is_played_to_the_exit_by_steering_then_Level_2_loads_and_a_relaunch_resumes_there()
    {
        // Both launches share this folder, and the first harness must be disposed before the
        // second opens it. The finally block removes it even when an assertion throws.
        var folder = TestRuntime.NewFolder();
        try
        {
            using (var h = new GameHarness(dataFolder: folder))
            {
                h.StepUntilPlaying("Level_1");
                Assert.False(h.SteerTo(0f, 7f));
                h.Release();
                h.ContinueFromSkinProgress();
                h.StepUntilPlaying("Level_2", maxFrames: 60);
                Assert.Equal(1, h.Controller.SelectedLevelIndex);
                Assert.Equal(1, h.Controller.CurrentLoadedLevelSceneIndex);
                Assert.Single(h.Runtime.Scenes.FindAll<Cat>());    // the old level is gone
                Assert.DoesNotContain(h.Runtime.Log.Lines, l => l.Contains("cannot be loaded", StringComparison.Ordinal));
            }
            // No level index is passed here, so Level_2 can only come from the progress the first
            // run stored.
            using (var again = new GameHarness(dataFolder: folder))
                again.StepUntilPlaying("Level_2");
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void Eating_grows_the_collider_at_once_and_the_model_when_the_cat_leaves_the_box()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var cat = h.Cat;
        var collider = cat.CatCollider!;
        float radius = collider.Radius, centreY = collider.Center.Y;
        cat.SetHidingBoxFeatureEnabled();
        // 15 frames are 0.3 s, enough for the whole 0.2 s shrink, which is why the scale can be
        // compared with exactly zero.
        h.Step(15);                                               // 0.2 s shrink under the box
        Assert.True(cat.IsCurrentlyHidingInBox);
        Assert.Equal(0f, cat._model!.Transform.LocalScale.X);

        cat.SetCatFoodIsEaten();
        Assert.True(cat.IsBig);
        // The collider takes its new size while the model is still at scale zero, so the two must
        // be checked separately until the cat is out of the box.
        Assert.Equal(radius * cat._bigSizeCoef, collider.Radius, 5);
        Assert.Equal(centreY * cat._bigSizeCoef, collider.Center.Y, 5);
        Assert.Equal(0f, cat._model.Transform.LocalScale.X);
        Assert.True(cat._catFoodEffectRootObj!.ActiveSelf);

        h.Press();
        h.Drag(new Vector2(0f, 0.5f));
        h.Step();
        Assert.False(cat.IsCurrentlyHidingInBox);
        // One frame after leaving, the scale must lie strictly between zero and the full size,
        // which shows that the model grows over time instead of jumping.
        Assert.InRange(cat._model.Transform.LocalScale.X, 0.01f, cat._bigSizeCoef - 0.01f);   // growing
        h.Step(15);
        Assert.Equal(cat._bigSizeCoef, cat._model.Transform.LocalScale.X, 5);
    }
}

/*
 * Runs the steering hint inside a whole game, started by GameHarness and moved on frame by frame
 * with Step. Input goes in through Runtime.Controls or a tap on the screen, and the tests then
 * read the SteeringPrompt widget found in the scene. They cover when the hint disappears and that
 * this is remembered in the data folder, which caption goes with which input device, and where the
 * hint sits relative to the cat.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Onboarding;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The steering hint: shown until the first move ever, worded for the device last used, clear of the cat.</summary>
public sealed class SteeringPromptTests
{
    /// <summary>
    /// Reports press and release before any frame runs, then steps twice so the game can react to
    /// both.
    /// </summary>
    private static void Tap(GameHarness h, ControlButton b)
    {
        h.Runtime.Controls.Report(b, true);
        h.Runtime.Controls.Report(b, false);
        h.Step(2);
    }

    [Fact]
    public void The_hint_goes_at_the_first_move_and_stays_gone_after_a_restart_and_a_new_start()
    {
        // Both harnesses use this one folder, so the second game starts from what the first one
        // saved. The first is disposed before the second opens, and the folder is deleted even
        // when an assertion fails.
        var folder = TestRuntime.NewFolder();
        try
        {
            using (var h = new GameHarness(dataFolder: folder))
            {
                h.StepUntilPlaying("Level_1");
                var hint = h.Find<SteeringPrompt>().GameObject;
                Assert.True(hint.ActiveInHierarchy);
                // The button is still held during the ten steps, and no frame runs between the
                // release and the check. The hint must therefore go because of the press alone.
                h.Runtime.Controls.Report(ControlButton.Up, true);
                h.Step(10);
                h.Runtime.Controls.Report(ControlButton.Up, false);
                Assert.False(hint.ActiveSelf);

                Tap(h, ControlButton.Restart);
                h.StepUntil(() => h.Controller.IsLevelRunningNormally, 100, "level 1 again");
                h.Step(5);
                Assert.False(hint.ActiveSelf);
                // The fallback is 0, so reading 1 proves the key was really written.
                Assert.Equal(1, h.Prefs.GetInt(GameController.IOKey_SteeringHintLearned, 0));
            }
            using (var again = new GameHarness(dataFolder: folder))
            {
                // Nobody moves in this second run, so only the stored preference can keep the hint
                // off.
                again.StepUntil(() => again.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "the level behind the title");
                again.Step(5);
                Assert.False(again.Find<SteeringPrompt>().GameObject.ActiveSelf);
            }
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void The_words_follow_the_device_last_used()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var prompt = h.Find<SteeringPrompt>();
        Assert.Equal(SteeringPrompt.Text_Pointer, prompt._captions[0].Value);    // PLAY was tapped
        Assert.True(prompt._gesture[0].ActiveSelf);

        Tap(h, ControlButton.FocusNext);
        Assert.Equal(InputDevice.Keyboard, h.Runtime.Controls.LastDevice);
        Assert.Equal(SteeringPrompt.Text_Keyboard, prompt._captions[0].Value);
        Assert.False(prompt._gesture[0].ActiveSelf);                            // no hand for a key

        // The same tap made the keyboard the last device when the pointer came before it. After a
        // noted gamepad it must leave the gamepad's words in place.
        h.Runtime.Controls.NoteDevice(InputDevice.Gamepad);
        Tap(h, ControlButton.FocusNext);
        Assert.Equal(SteeringPrompt.Text_Gamepad, prompt._captions[0].Value);

        // A press on the playfield: the pointer again (and the first move, which takes the hint away).
        h.TapAt(GameHarness.PlayfieldPoint);
        Assert.Equal(InputDevice.Pointer, h.Runtime.Controls.LastDevice);
    }

    [Fact]
    public void The_hint_keeps_clear_of_the_cat()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        h.Step(20);
        var prompt = h.Find<SteeringPrompt>();
        var camera = RenderRegistry.Of(h.Runtime).MainCamera!;
        var screen = new System.Numerics.Vector2(h.Runtime.Screen.Width, h.Runtime.Screen.Height);
        // The projection has to succeed first: without a valid screen point the check below would
        // prove nothing. Only the cat's position is tested against the rectangle, not its outline.
        Assert.True(OnboardingHint.Project(camera, h.CatPosition, screen, out var cat));
        var rect = prompt._hint!.ScreenRect;
        Assert.False(rect.Contains(cat), $"the hint {rect} covers the cat at {cat}");
    }
}

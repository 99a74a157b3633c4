/*
 * Checks the assist speed and reduced motion settings through whole game harnesses. The speed
 * tests play the first level at two speeds and compare game time with frames spent, then check how
 * a requested percentage is limited. The motion test asks for a camera shake and a win
 * celebration, expects neither to run, and reads the setting back from a second harness.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.Feedback;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Widgets;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Accessibility;

public class AssistAndMotionTests
{
    [Fact]
    public void At_the_assist_speed_the_level_takes_longer_in_real_time_with_the_same_game_time_and_its_best_time_is_marked()
    {
        // Plays the level in a harness of its own, so no best time or setting carries over between
        // runs. Up stays held until the level stops running normally; -1 stands for no best time.
        float Play(int percent, out bool marked, out int frames)
        {
            using var h = new GameHarness(testModeLevelIndex: 0);
            h.Find<AccessibilitySettings>().SetAssistSpeed(percent);
            h.StepUntilPlaying("Level_1");
            h.Runtime.Controls.Report(ControlButton.Up, true);
            int start = h.Runtime.Time.FrameCount;
            h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 2000, "level 1 won");
            frames = h.Runtime.Time.FrameCount - start;
            marked = h.Controller.IsBestTimeAssisted(0);
            return h.Controller.GetBestTime(0) ?? -1f;
        }

        float full = Play(100, out bool fullMarked, out int fullFrames);
        float slow = Play(60, out bool slowMarked, out int slowFrames);
        Assert.False(fullMarked);
        Assert.True(slowMarked);
        // Game time is the same path at the same fixed steps; only the frames (real time) stretch.
        Assert.Equal(full, slow, 2);
        // 100 / 60 is about 1.67 times the frames; the range leaves room for counting whole
        // frames.
        Assert.InRange(slowFrames / (float)fullFrames, 1.6f, 1.75f);
    }

    /// <summary>
    /// Requests are clamped to the range and otherwise drop to the step below: 87 gives 80, not the
    /// nearer 90.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(55, 60)]
    [InlineData(87, 80)]
    [InlineData(140, 100)]
    public void The_assist_speed_is_kept_in_steps_of_ten_between_60_and_100(int asked, int kept)
    {
        using var h = new GameHarness();
        var access = h.Find<AccessibilitySettings>();
        access.SetAssistSpeed(asked);
        Assert.Equal(kept, access.AssistSpeedPercent);
        Assert.Equal(kept / 100f, h.Runtime.Time.SpeedFactor, 3);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_and_the_win_without_confetti_and_survives_a_restart()
    {
        using var h = new GameHarness();
        var access = h.Find<AccessibilitySettings>();
        access.SetReducedMotion(true);
        var shake = CameraShake.OnMainCamera(h.Runtime)!;
        shake.Shake(0.5f, 0.5f);
        h.Step(5);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector3.Zero, shake.CurrentOffset);

        var win = h.Find<WinCelebration>();
        win.Celebrate();
        Assert.False(win.IsPlaying);

        // The first harness is still open here, so the setting must reach the shared data folder
        // before disposal.
        using var again = new GameHarness(dataFolder: h.Test.DataFolder);
        Assert.True(again.Find<AccessibilitySettings>().ReducedMotion);
    }
}

using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Tests.Cats;

/// <summary>
/// Whenever a press lands against the 50 Hz physics step, and at whatever frame rate, steering
/// sees the same press: its centre where the finger went down, the same first direction, and a
/// tap as one press and one finish. Presses go through the real input path (the touch surface).
/// </summary>
public sealed class SteeringPhaseTests
{
    private sealed class Run : IDisposable
    {
        public readonly GameHarness H;
        public readonly List<Vector2> Moves = new();
        public int Finishes;
        private int _steps;

        public Run(float frameTime, bool legacy = false)
        {
            H = new GameHarness(frameTime: frameTime, legacyPressTiming: legacy);
            H.StepUntilPlaying("Level_1");
            H.StepUntil(() => H.IsPressable(H.InputView), 100, "the playfield open");
            H.Runtime.FixedStepCompleted += () => _steps++;
            var m = H.Cat.CatMovement!;
            m.Event_OnMovement += v => Moves.Add(v);
            m.Event_OnMovementFinish += () => Finishes++;
        }

        public CatMovementController Movement => H.Cat.CatMovement!;

        /// <summary>One frame; true when it ran at least one physics step.</summary>
        public bool Frame()
        {
            int before = _steps;
            H.Step();
            return _steps > before;
        }

        /// <summary>Steps until a frame has run a step, then <paramref name="framesAfter"/> more frames.</summary>
        public void AlignAfterAStep(int framesAfter)
        {
            for (int i = 0; i < 10 && !Frame(); i++) { }
            for (int i = 0; i < framesAfter; i++) Frame();
        }

        public Vector2 FirstNonZeroMove() => Moves.First(v => v != Vector2.Zero);

        public void Dispose() => H.Dispose();
    }

    private static readonly Vector2 Down = GameHarness.PlayfieldPoint;

    public static TheoryData<float, int> Phases()
    {
        var data = new TheoryData<float, int>();
        foreach (float fps in new[] { 30f, 60f, 144f })
            for (int after = 0; after <= 5; after++) data.Add(fps, after);
        return data;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_press_and_a_fast_first_move_steer_from_where_the_finger_went_down(float fps, int framesAfterAStep)
    {
        using var run = new Run(1f / fps);
        run.AlignAfterAStep(framesAfterAStep);
        run.H.Runtime.PressTouch(Down);
        run.Frame();
        // The finger is 30 px to the right by the next frame, whether or not a step saw it down.
        run.H.Runtime.MoveTouch(Down + new Vector2(30f, 0f));
        for (int i = 0; i < 12; i++) run.Frame();

        Assert.Equal(Down, run.Movement.MovementPointerStartPos);
        Assert.Equal(new Vector2(0.6f, 0f), run.FirstNonZeroMove());
        Assert.All(run.Moves, v => Assert.True(v == Vector2.Zero || v == new Vector2(0.6f, 0f), $"moved {v}"));
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_move_past_the_radius_in_the_press_frame_drags_the_centre_along_the_same_way(float fps, int framesAfterAStep)
    {
        using var run = new Run(1f / fps);
        run.AlignAfterAStep(framesAfterAStep);
        // Down and 120 px to the right before the frame is polled: two events, one frame.
        run.H.Runtime.PressTouch(Down);
        run.H.Runtime.MoveTouch(Down + new Vector2(120f, 0f));
        for (int i = 0; i < 12; i++) run.Frame();

        Assert.Equal(Down + new Vector2(70f, 0f), run.Movement.MovementPointerStartPos);
        Assert.Equal(new Vector2(1f, 0f), run.FirstNonZeroMove());
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_tap_is_one_press_and_one_finish(float fps, int framesAfterAStep)
    {
        using var run = new Run(1f / fps);
        run.AlignAfterAStep(framesAfterAStep);
        Assert.True(run.H.Controller.ShowingMenu);
        run.H.Runtime.PressTouch(Down);
        run.Frame();
        run.H.Runtime.ReleaseTouch();
        for (int i = 0; i < 12; i++) run.Frame();

        Assert.False(run.H.Controller.ShowingMenu);                // the press reached steering
        Assert.Equal(1, run.Finishes);
        Assert.All(run.Moves, v => Assert.Equal(Vector2.Zero, v));
        Assert.False(run.Movement.IsTouchSteering);
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_lift_and_a_new_press_before_the_next_step_end_one_stroke_and_start_another(float fps, int framesAfterAStep)
    {
        using var run = new Run(1f / fps);
        run.H.Runtime.PressTouch(Down);
        for (int i = 0; i < 6; i++) run.Frame();
        run.H.Runtime.MoveTouch(Down + new Vector2(40f, 0f));
        run.AlignAfterAStep(framesAfterAStep);
        run.H.Runtime.ReleaseTouch();
        run.Frame();
        // Down again 100 px to the left, then 20 px up: the new stroke's own centre and direction.
        var second = Down - new Vector2(100f, 0f);
        run.H.Runtime.PressTouch(second);
        run.Frame();
        run.Moves.Clear();
        run.H.Runtime.MoveTouch(second + new Vector2(0f, 20f));
        for (int i = 0; i < 12; i++) run.Frame();

        Assert.Equal(1, run.Finishes);
        Assert.Equal(second, run.Movement.MovementPointerStartPos);
        Assert.Equal(new Vector2(0f, 0.4f), run.FirstNonZeroMove());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_press_and_release_inside_one_frame_is_still_a_tap(float fps)
    {
        using var run = new Run(1f / fps);
        run.H.Runtime.PressTouch(Down);
        run.H.Runtime.ReleaseTouch();
        for (int i = 0; i < 12; i++) run.Frame();

        Assert.False(run.H.Controller.ShowingMenu);
        Assert.Equal(1, run.Finishes);
    }

    [Fact]
    public void An_old_recording_keeps_its_centre_at_the_finger_the_first_step_saw()
    {
        // At 60 Hz one frame in six runs no step: press there, and the finger has moved by the next.
        using var run = new Run(1f / 60f, legacy: true);
        for (int i = 0; i < 12; i++)
        {
            run.AlignAfterAStep(0);
            // The next frame runs no step when the step accumulator is short of a step by more than a frame.
            if (run.H.Runtime.Time.FixedStepAlpha < 1f / 6f) break;
        }
        run.H.Runtime.PressTouch(Down);
        Assert.False(run.Frame());
        run.H.Runtime.MoveTouch(Down + new Vector2(30f, 0f));
        for (int i = 0; i < 12; i++) run.Frame();

        // Recorded before presses kept their point: replayed as it was played, the press is lost.
        Assert.Equal(Down + new Vector2(30f, 0f), run.Movement.MovementPointerStartPos);
        Assert.All(run.Moves, v => Assert.Equal(Vector2.Zero, v));
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_key_tapped_between_two_steps_is_still_a_press(float fps, int framesAfterAStep)
    {
        using var run = new Run(1f / fps);
        run.AlignAfterAStep(framesAfterAStep);
        Assert.True(run.H.Controller.ShowingMenu);
        // Down and up inside one frame: the key is down for that frame only, which may run no step.
        run.H.Runtime.Controls.Report(Engine.Input.ControlButton.Right, true);
        run.H.Runtime.Controls.Report(Engine.Input.ControlButton.Right, false);
        for (int i = 0; i < 8; i++) run.Frame();

        Assert.False(run.H.Controller.ShowingMenu);                // the press reached steering
        Assert.Equal(1, run.Finishes);
        Assert.False(run.Movement.IsSteeringByControls);
    }

    private static GameHarness TitleFading(bool legacy = false)
    {
        var h = new GameHarness(frameTime: 1f / 60f, legacyPressTiming: legacy);
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.CurLevelLoadState == Sneakpaw.Game.LevelFlow.GameController.LevelLoadState.FullyLoaded, 60, "Level_1 loaded");
        h.TapWhenReady(h.MainMenu.UICtrl_BtnStart!);
        Assert.True(h.MainMenu.IsInClosingProcess && h.MainMenu.GameObject.ActiveInHierarchy, "the title is fading");
        return h;
    }

    [Fact]
    public void A_key_held_while_the_title_fades_steers_at_once()
    {
        using var h = TitleFading();
        h.Runtime.Controls.Report(Engine.Input.ControlButton.Right, true);
        h.Step(2);
        Assert.True(h.MainMenu.GameObject.ActiveInHierarchy, "still fading");
        Assert.True(h.Cat.CatMovement!.IsSteeringByControls);
    }

    [Fact]
    public void A_drag_begun_while_the_title_fades_steers_at_once_from_where_it_went_down()
    {
        using var h = TitleFading();
        var moves = new List<Vector2>();
        h.Cat.CatMovement!.Event_OnMovement += v => moves.Add(v);
        h.Runtime.PressTouch(Down);
        h.Step();
        h.Runtime.MoveTouch(Down + new Vector2(0f, 25f));
        h.Step(3);
        Assert.True(h.MainMenu.GameObject.ActiveInHierarchy, "still fading");
        Assert.True(h.Cat.CatMovement!.IsTouchSteering);
        Assert.Equal(Down, h.Cat.CatMovement.MovementPointerStartPos);
        Assert.Equal(new Vector2(0f, 0.5f), moves.First(v => v != Vector2.Zero));
    }

    [Fact]
    public void An_old_recording_waits_for_the_title_to_close_before_a_key_steers()
    {
        using var h = TitleFading(legacy: true);
        h.Runtime.Controls.Report(Engine.Input.ControlButton.Right, true);
        h.Step(2);
        Assert.False(h.Cat.CatMovement!.IsSteeringByControls);
        h.StepUntil(() => !h.MainMenu.GameObject.ActiveInHierarchy, 60, "the title closed");
        h.Step(2);
        Assert.True(h.Cat.CatMovement!.IsSteeringByControls);
    }
}

using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Scenario;

public class FrameAllocationTests
{
    [Theory]
    [InlineData("patrol")]          // a patrol with waits: guard, fan, mover, cat, HUD
    [InlineData("two-guards")]      // two guards
    [InlineData("box-and-power")]   // a live floor crackling, its lit button, a box pick-up, a patrol
    [InlineData("turntable")]       // a guard on a turntable
    public void A_level_in_play_allocates_nothing_per_frame_once_warm(string id)
    {
        int level = GameHarness.PositionOf(id);
        using var h = new GameHarness(testModeLevelIndex: level);
        h.StepUntilPlaying("Level_" + (level + 1));
        h.Press();
        int frame = 0;
        // Circle the cat round its start, so steering, turning, the fans and the walk cycle all run.
        void Frame()
        {
            float a = frame++ * 0.05f;
            h.Drag(new Vector2(MathF.Cos(a), MathF.Sin(a)));
            h.Step();
        }
        for (int i = 0; i < 150; i++) Frame();
        Assert.True(h.Controller.IsLevelRunningNormally);
        Assert.Equal(0, Allocations.SteadyStateBytes(Frame, stepsPerWindow: 60));
    }
}

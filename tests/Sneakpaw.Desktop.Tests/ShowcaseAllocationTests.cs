/*
 * Steps the showcase scene 200 frames to get one-time allocations over with, then requires windows
 * of 150 further frames at 60 per second to allocate zero bytes.
 */
using Sneakpaw.Tests.Shared;
using Sneakpaw.Desktop.Showcase;
using Sneakpaw.Engine;

namespace Sneakpaw.Desktop.Tests;

public class ShowcaseAllocationTests
{
    [Fact]
    public void A_warm_frame_of_the_heaviest_scene_allocates_nothing()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false, Seed = 3 });
        ShowcaseScene.Register(runtime);
        runtime.Scenes.LoadNow(ShowcaseScene.Name);
        runtime.Step(200, 1f / 60f);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => runtime.Step(1f / 60f), stepsPerWindow: 150));
    }
}

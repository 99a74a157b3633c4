/*
 * Checks that the spinner turns on unscaled time: with the time scale at zero, five steps of 0.1 s
 * must turn it 90 degrees clockwise, which is 180 degrees a second.
 */
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.UI;

public sealed class SpinnerTests
{
    [Fact]
    public void KeepsTurningClockwiseAtTimeScaleZero()
    {
        using var t = new TestRuntime(withScene: false);
        var scene = t.Runtime.Scenes.CreateScene("UI");
        var spinner = scene.CreateObject("Spinner").AddComponent<Spinner>();
        t.Runtime.Time.TimeScale = 0f;
        t.Step(1, 0.1f);  // Start frame; the first Update turns too
        t.Step(4, 0.1f);
        float z = spinner.Transform.EulerAngles.Z % 360f;
        // Clockwise is negative Z, so the angle is brought into 0..360 before comparing with 270.
        if (z < 0) z += 360f;
        Assert.Equal(360f - 90f, z, 1);
    }
}

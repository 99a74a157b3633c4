/*
 * Checks scale tweens run by the animation system: their easing, their clock, and how they end by
 * completing, being killed or losing their target. The rig advances 0.1 seconds a frame, so a
 * one-second linear tween is halfway after five frames.
 */
using System.Numerics;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void A_tween_killed_halfway_keeps_its_current_scale_and_never_completes()
    {
        using var rig = new AnimRig();
        var t = rig.Scene.CreateObject("model").Transform;
        int done = 0;
        // The tween goes from scale 1 to 0, so 0.5 is the halfway value in either direction.
        var tween = Tween.Scale(t, 0f, 1f, Easing.Linear).OnComplete(() => done++);
        rig.Frames(5);
        Assert.Equal(0.5f, t.LocalScale.X, 4);
        tween.Kill();
        // Ten more frames would carry the tween past its end if the kill had not stopped it.
        rig.Frames(10);
        Assert.Equal(0.5f, t.LocalScale.X, 4);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// The tween lasts 0.4 seconds, so one frame is a quarter of it. OutQuad gives 1 - 0.75 * 0.75
    /// = 0.4375, and InOutSine gives (1 - cos(45°)) / 2 = 0.1464466.
    /// </summary>
    [Theory]
    [InlineData(Easing.Linear, 0.25f)]
    [InlineData(Easing.OutQuad, 0.4375f)]
    [InlineData(Easing.InOutSine, 0.1464466f)]
    public void A_tween_follows_its_easing_and_completes_once(Easing easing, float atQuarter)
    {
        using var rig = new AnimRig();
        var t = rig.Scene.CreateObject("model").Transform;
        t.LocalScale = Vector3.Zero;
        int done = 0;
        Tween.Scale(t, new Vector3(1f), 0.4f, easing).OnComplete(() => done++);
        rig.Frames(1);
        Assert.Equal(atQuarter, t.LocalScale.Y, 4);
        // Stepping well past the end shows that the callback does not run again.
        rig.Frames(10);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tweens_use_scaled_time_unless_told_otherwise()
    {
        using var rig = new AnimRig();
        var a = rig.Scene.CreateObject("a").Transform;
        var b = rig.Scene.CreateObject("b").Transform;
        Tween.Scale(a, 2f, 1f, Easing.Linear);
        Tween.Scale(b, 2f, 1f, Easing.Linear).SetUnscaledTime();
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames(5);
        Assert.Equal(1f, a.LocalScale.X);
        // Five unscaled frames cover half of the way from 1 to 2, while the scaled tween has not
        // moved.
        Assert.Equal(1.5f, b.LocalScale.X, 4);
    }

    [Fact]
    public void A_tween_of_a_destroyed_object_ends_quietly()
    {
        using var rig = new AnimRig();
        var go = rig.Scene.CreateObject("gone");
        bool done = false;
        var tween = Tween.Scale(go.Transform, 2f, 1f).OnComplete(() => done = true);
        Component.Destroy(go);
        rig.Frames(20);
        Assert.False(tween.IsActive);
        Assert.False(done);
        // The system must also drop the tween, or dead targets would pile up in its list.
        Assert.Equal(0, AnimationSystem.Of(rig.Runtime).TweenCount);
    }
}

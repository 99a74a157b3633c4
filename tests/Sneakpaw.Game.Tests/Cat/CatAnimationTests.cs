/*
 * Drives the cat in the real main scene and checks which animator states it passes through. The
 * constructor runs the game until Level_1 is playing; each test then steers by touch or calls a
 * cat method, steps the game and reads the animators. xUnit builds a new instance for each test,
 * so no pose or trigger carries over. Dispose adds a check shared by the tests: the log must hold
 * no animator complaint from the whole run.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Cats;

/// <summary>The shipped cat prefab's animators, driven by the real main scene.</summary>
public sealed class CatAnimationTests : IDisposable
{
    private readonly GameHarness _h = new();

    public CatAnimationTests() => _h.StepUntilPlaying("Level_1");

    public void Dispose()
    {
        // Every curve found its part and every state its name: the animators had nothing to complain about.
        Assert.DoesNotContain(_h.Runtime.Log.Lines, l => l.Contains("Animator on", StringComparison.Ordinal));
        _h.Dispose();
    }

    private Animator CatAnimator => _h.Cat._animator ?? throw new InvalidOperationException("the cat prefab has no animator");

    /// <summary>
    /// Walks through Idle, Walk, WalkStop and back to Idle, with the paw particles playing just
    /// while the cat walks. The animator parameter must equal the cat's own moveAnimSpeed, which is
    /// distance per step and not per second.
    /// </summary>
    [Fact]
    public void MoveSpeed_is_the_distance_of_the_last_step_and_walks_the_cat_until_it_stops()
    {
        var cat = _h.Cat;
        var animator = CatAnimator;
        Assert.NotNull(animator.Controller);
        _h.Step(15);
        Assert.Equal(CatAnimations.State_Idle, animator.CurrentStateName);
        Assert.All(cat._pawParticles, p => Assert.False(p.IsPlaying));

        _h.Press();
        _h.Drag(new Vector2(0f, 1f));
        _h.Step(20);
        Assert.True(cat.moveAnimSpeed > CatAnimations.WalkStartSpeed, $"moved {cat.moveAnimSpeed} per step");
        Assert.Equal(cat.moveAnimSpeed, animator.GetFloat(CatAnimations.Param_MoveSpeed), 5);
        Assert.Equal(CatAnimations.State_Walk, animator.CurrentStateName);
        Assert.All(cat._pawParticles, p => Assert.True(p.IsPlaying));
        Assert.Contains(cat._pawParticles, p => p.ParticleCount > 0);

        _h.Release();
        _h.Step(40);
        // WalkStop is passed through within these 40 steps, so the current state can no longer
        // show it; WasStateEntered looks back at the history instead.
        Assert.True(animator.GetFloat(CatAnimations.Param_MoveSpeed) < CatAnimations.WalkStopSpeed);
        Assert.True(animator.WasStateEntered(CatAnimations.State_WalkStop));
        Assert.Equal(CatAnimations.State_Idle, animator.CurrentStateName);
        Assert.All(cat._pawParticles, p => Assert.False(p.IsPlaying));
    }

    /// <summary>
    /// The third value is the state after 20 steps: the catch pose runs on into a loop, while the
    /// other two stay in the state they entered.
    /// </summary>
    [Theory]
    [InlineData("catch", "Catched", "CatchedLoop")]
    [InlineData("shock", "Electrized", "Electrized")]
    [InlineData("shot", "HitByBullet", "HitByBullet")]
    public void An_end_event_enters_its_named_state(string what, string state, string settlesIn)
    {
        var cat = _h.Cat;
        var animator = CatAnimator;
        var figure = animator.Transform;
        // Has to be read before the end event, since the pose is judged by its difference from
        // this scale.
        var restScale = figure.LocalScale;
        if (what == "catch") cat.SetCatched();
        else if (what == "shock") cat.SetElectrized();
        else cat.SetHitByBullet();

        // No step has run yet, so the call itself must enter the state.
        Assert.Equal(state, animator.CurrentStateName);
        _h.Step(20);   // 0.4 s: the pose has played, the fail screen is still 0.2 s or more away
        Assert.Equal(settlesIn, animator.CurrentStateName);
        Assert.False(animator.WasStateEntered(CatAnimations.State_Walk));
        // Each pose visibly changes the figure: cowering, puffed up, or lying on its side.
        bool changed = Vector3.Distance(figure.LocalScale, restScale) > 0.05f || MathQ.Angle(figure.LocalRotation, Quaternion.Identity) > 30f;
        Assert.True(changed, $"{state} left the figure at scale {figure.LocalScale}, rotation {figure.LocalEulerAngles}");
    }

    /// <summary>
    /// The box's state names describe the box and not the cat: "Idle" is the box standing over a
    /// hidden cat, "Hidden" is the box gone. While the cat hides, its model is scaled to zero.
    /// </summary>
    [Fact]
    public void The_hiding_box_drops_over_a_still_cat_and_lifts_when_it_is_steered()
    {
        var cat = _h.Cat;
        var box = cat._hidingBoxAnimator!;
        cat.SetHidingBoxFeatureEnabled();
        _h.Step();
        Assert.True(cat.IsCurrentlyHidingInBox);
        Assert.True(box.WasTriggerSet(CatAnimations.Trigger_HiddenToIdle));
        _h.Step(20);
        Assert.Equal("Idle", box.CurrentStateName);
        Assert.Equal(0f, cat._model!.Transform.LocalScale.X, 3);

        _h.Press();
        _h.Drag(new Vector2(1f, 0f));
        _h.Step(3);
        Assert.False(cat.IsCurrentlyHidingInBox);
        // The trigger's constant serves as a state name here, so the transition state must carry
        // the same string as its trigger.
        Assert.True(box.WasStateEntered(CatAnimations.Trigger_IdleToHidden));
        _h.Step(20);
        Assert.Equal("Hidden", box.CurrentStateName);
    }

    /// <summary>
    /// Besides the glow, eating enlarges the paw prints: each particle system's start size becomes
    /// the normal size times the cat's big-size factor.
    /// </summary>
    [Fact]
    public void Eating_switches_on_the_turning_glow_ring()
    {
        var cat = _h.Cat;
        cat.SetCatFoodIsEaten();
        _h.Step(3);
        Assert.True(cat._catFoodEffectRootObj!.ActiveInHierarchy);
        var ring = cat._catFoodEffectRootObj.GetComponentInChildren<Animator>();
        Assert.Equal("Glow", ring!.CurrentStateName);
        Assert.All(cat._pawParticles, p => Assert.Equal(cat._pawParticleNormalStartSize * cat._bigSizeCoef, p.StartSize, 4));
    }
}

/*
 * Tests the onboarding steps in small built worlds, where a cat walks into trigger volumes. A step
 * fires at most once, by its trigger, on the first frame or from code; the controller then hides
 * the previous step's hints, shows the new ones and unlocks the steps that follow. Adapters fire
 * steps from power and laser buttons. The cabinet lesson adds blinking arrows, a cabinet held open
 * and a waiting guard, and arrival at the cabinet ends all three.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Hiding;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Game.Onboarding;
using Sneakpaw.Game.Tests.Guards;
using Sneakpaw.Game.Tests.Mechanisms;
using Sneakpaw.Game.UI.Widgets;
using static Sneakpaw.Game.Onboarding.OnboaringStepActivator;

namespace Sneakpaw.Game.Tests.Onboarding;

public sealed class OnboardingTests
{
    /// <summary>A step with a trigger volume at <paramref name="center"/> and one hint item.</summary>
    private static OnboaringStepActivator AddStep(HazardWorld h, string name, Vector3 center, OnboardingStepActivationType type,
        bool usable = true, bool auto = false)
    {
        // The volume reaches 0.75 to each side of its center in x and z, which decides where the
        // cat has to be moved in the tests below.
        var go = h.World.AddBox(center, new Vector3(1.5f, 1f, 1.5f), GuardWorld.TriggerLayer, trigger: true);
        go.Name = name;
        var info = go.AddComponent<OnboardingStepInfo>();
        info._isUsable = usable;
        var hint = new GameObject(name + " hint", go.Transform);
        var item = hint.AddComponent<InWorldUI_Item>();
        item._animator = hint.AddComponent<Animator>();
        item._animator.Controller = OnboardingAnimations.For(h.Runtime).Hint;
        info._itemsToShow.Add(item);
        var step = go.AddComponent<OnboaringStepActivator>();
        step._stepInfo = info;
        step._activationType = type;
        step._autoActivate = auto;
        return step;
    }

    /// <summary>
    /// The order of the steps given here is the order in the controller's list; unlocking follows
    /// the links in each step's info instead.
    /// </summary>
    private static OnboardingController AddController(HazardWorld h, params OnboaringStepActivator[] steps)
    {
        var c = h.World.Level.CreateObject("Onboarding").AddComponent<OnboardingController>();
        c._steps.AddRange(steps);
        return c;
    }

    /// <summary>
    /// Gives the step's own hint, which AddStep puts first. Hints that a test adds later come after
    /// it and do not change this result.
    /// </summary>
    private static InWorldUI_Item Item(OnboaringStepActivator s) => s.StepInfo!.ItemsToShow[0];

    public enum Mover { Cat, Other }

    [Theory]
    // type, usable, who moves, enter then leave: fired after entering, fired after leaving
    [InlineData(OnboardingStepActivationType.OnEnter, true, Mover.Cat, true, true)]
    [InlineData(OnboardingStepActivationType.OnExit, true, Mover.Cat, false, true)]
    [InlineData(OnboardingStepActivationType.ByScript, true, Mover.Cat, false, false)]
    [InlineData(OnboardingStepActivationType.OnEnter, false, Mover.Cat, false, false)]
    [InlineData(OnboardingStepActivationType.OnExit, false, Mover.Cat, false, false)]
    [InlineData(OnboardingStepActivationType.OnEnter, true, Mover.Other, false, false)]
    [InlineData(OnboardingStepActivationType.OnExit, true, Mover.Other, false, false)]
    public void A_step_fires_by_its_trigger_only_for_the_cat_and_only_while_usable(
        OnboardingStepActivationType type, bool usable, Mover mover, bool afterEnter, bool afterExit)
    {
        // Filled in by the build callback, which has run by the time the world's constructor
        // returns.
        OnboaringStepActivator step = null!;
        GameObject other = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-4f, 0f, -4f));
            other = h.World.AddBox(new Vector3(4f, 0.5f, -4f), new Vector3(0.5f, 0.5f, 0.5f), GuardWorld.PushableLayer);
            // The box gets a kinematic body because the test moves it by setting its position.
            other.AddComponent<Sneakpaw.Engine.Physics.Rigidbody>().IsKinematic = true;
            step = AddStep(h, "Step", new Vector3(0f, 0.5f, 0f), type, usable);
            AddController(h, step);
        });
        int fired = 0;
        step.Event_OnActivation += _ => fired++;
        w.Step(2);
        void MoveTo(float x, float z)
        {
            // After a direct position change the world is stepped so that the triggers can notice
            // it.
            if (mover == Mover.Cat) w.MoveCat(x, z);
            else { other.Transform.Position = new Vector3(x, 0.5f, z); w.Step(2); }
        }
        MoveTo(0f, 0f);
        Assert.Equal(afterEnter, step.IsActivated);
        MoveTo(4f, 4f);
        Assert.Equal(afterExit, step.IsActivated);
        Assert.Equal(afterExit ? 1 : 0, fired);
        // Firing also takes away the step's usability.
        if (afterExit) Assert.False(step.StepInfo!.IsUsable);

        // Whatever happened, a second round never fires it a second time.
        MoveTo(0f, 0f);
        MoveTo(4f, 4f);
        Assert.Equal(afterExit ? 1 : 0, fired);
        // Usability is given back by hand. A step that has fired must still refuse both calls, and
        // one that has not fires once on them, so the total is 1 in every row.
        step.StepInfo!.SetIsUsable(true);
        step.TryActivateIt();
        step.ActivateIt();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void An_automatic_step_fires_on_the_first_frame_even_unusable_and_then_never_again()
    {
        OnboaringStepActivator step = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-4f, 0f, -4f));
            // Locked on purpose: the automatic start must fire regardless of usability.
            step = AddStep(h, "Auto", new Vector3(0f, 0.5f, 0f), OnboardingStepActivationType.OnEnter, usable: false, auto: true);
            AddController(h, step);
        });
        int fired = 0;
        step.Event_OnActivation += _ => fired++;
        // Building the world fires nothing; the step waits for the first frame, which leaves time
        // to subscribe.
        Assert.False(step.IsActivated);
        w.Step();
        Assert.True(step.IsActivated);
        Assert.True(Item(step).IsShown);
        // Neither walking in nor a direct call may fire it again.
        w.MoveCat(0f, 0f);
        step.ActivateIt();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_controller_hides_the_last_steps_hints_shows_the_new_ones_then_unlocks_and_a_cat_already_inside_must_come_again()
    {
        OnboaringStepActivator first = null!, second = null!, third = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-4f, 0f, -4f));
            first = AddStep(h, "First", new Vector3(0f, 0.5f, -2f), OnboardingStepActivationType.OnEnter);
            second = AddStep(h, "Second", new Vector3(0f, 0.5f, 0f), OnboardingStepActivationType.OnEnter, usable: false);
            third = AddStep(h, "Third", new Vector3(0f, 0.5f, 3f), OnboardingStepActivationType.OnEnter, usable: false);
            // Each step unlocks the next one, so they can fire only in the order first, second,
            // third.
            first.StepInfo!._stepsToMakeUsableToActivation.Add(second.StepInfo!);
            second.StepInfo!._stepsToMakeUsableToActivation.Add(third.StepInfo!);
            // The third step lists the second's hint too: hidden and shown again in the same call.
            third.StepInfo!._itemsToShow.Add(Item(second));
            AddController(h, first, second, third);
        });
        w.Step(2);
        var log = new List<string>();
        foreach (var s in new[] { first, second, third })
        {
            var a = Item(s)._animator!;
            // Clears whatever was logged during start-up, so the counts below cover only the
            // steps' own triggers.
            a.ClearHistory();
        }

        w.MoveCat(0f, 0f);            // the locked second step ignores the cat
        Assert.False(second.IsActivated);
        w.MoveCat(0f, -2f);           // first fires: shows its hint, unlocks the second
        Assert.True(first.IsActivated);
        Assert.True(Item(first).IsShown);
        Assert.Equal(0, Item(first)._animator!.CountInHistory(AnimatorLogKind.TriggerSet, "Hide")); // the first step hides nothing
        Assert.True(second.StepInfo!.IsUsable);
        Assert.False(third.StepInfo!.IsUsable);

        // The second volume covers z from -0.75 to 0.75, so -0.6 is just inside it.
        w.MoveCat(0f, -0.6f);         // into the second's volume from the first's (both overlap here)
        Assert.True(second.IsActivated);
        Assert.False(Item(first).IsShown);
        Assert.True(Item(second).IsShown);
        // The third step is unlocked as the second fires, while the cat is still outside the third
        // volume, so the next move counts as a fresh entry.
        Assert.True(third.StepInfo!.IsUsable);

        // A cat already standing in the third's volume when it became usable... it was not: enter now.
        w.MoveCat(0f, 3f);
        Assert.True(third.IsActivated);
        Assert.False(Item(second).IsShown == false);  // listed again by the third: shown
        Assert.True(Item(third).IsShown);
        var secondAnim = Item(second)._animator!;
        Assert.Equal(2, secondAnim.CountInHistory(AnimatorLogKind.TriggerSet, "Show"));
        Assert.Equal(1, secondAnim.CountInHistory(AnimatorLogKind.TriggerSet, "Hide"));
        var order = secondAnim.History.Where(e => e.Kind == AnimatorLogKind.TriggerSet).Select(e => e.Name).ToArray();
        // The first Show comes from the second step. The third step then hides the previous hints
        // before showing its own list; the other way round, the shared hint would end up hidden.
        Assert.Equal(["Show", "Hide", "Show"], order);
    }

    [Fact]
    public void A_cat_inside_a_volume_when_its_step_becomes_usable_fires_it_only_after_leaving_and_entering_again()
    {
        OnboaringStepActivator first = null!, second = null!;
        using var w = new HazardWorld(h =>
        {
            // The cat starts at the center of the second step's volume, so its entry happens while
            // that step is still locked.
            h.World.AddCat(new Vector3(0f, 0f, 0f));
            first = AddStep(h, "First", new Vector3(0f, 0.5f, 4f), OnboardingStepActivationType.ByScript);
            second = AddStep(h, "Second", new Vector3(0f, 0.5f, 0f), OnboardingStepActivationType.OnEnter, usable: false);
            first.StepInfo!._stepsToMakeUsableToActivation.Add(second.StepInfo!);
            AddController(h, first, second);
        });
        w.Step(3);
        // This step has no trigger of its own kind, so the test fires it from code, which unlocks
        // the second.
        first.TryActivateIt();
        Assert.True(second.StepInfo!.IsUsable);
        // More frames inside the volume must not fire the step: entering counts, staying does not.
        w.Step(3);
        Assert.False(second.IsActivated);
        w.MoveCat(-4f, -4f);
        // Leaving does not fire it either, since the step is of the OnEnter type.
        Assert.False(second.IsActivated);
        w.MoveCat(0f, 0f);
        Assert.True(second.IsActivated);
    }

    [Fact]
    public void The_adapters_fire_their_steps_on_their_mechanisms_events()
    {
        OnboaringStepActivator powerStep = null!, laserStep = null!;
        ElectricityButton power = null!;
        LaserWallButton laser2 = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-4f, 0f, -4f));
            h.AddFloor(new Vector3(3f, 0.05f, 3f), new Vector3(2f, 0.1f, 2f));
            power = h.AddPowerButton(new Vector3(4f, 0.5f, -4f));
            var wall = h.AddLaserWall(new Vector3(0f, 0.5f, 4f), new Vector3(3f, 1f, 0.2f));
            var laser1 = h.AddLaserButton(new Vector3(-2f, 0.5f, 2f), bulletOnly: false, wall);
            laser2 = h.AddLaserButton(new Vector3(2f, 0.5f, 2f), bulletOnly: true, wall);
            // Both steps are of the ByScript type, so the cat cannot fire them and any activation
            // must come from an adapter.
            powerStep = AddStep(h, "Power", new Vector3(-3f, 0.5f, 0f), OnboardingStepActivationType.ByScript);
            laserStep = AddStep(h, "Laser", new Vector3(3f, 0.5f, 0f), OnboardingStepActivationType.ByScript);
            var ob1 = h.World.Level.CreateObject("OB power").AddComponent<OB_ElectricityButton>();
            ob1._obStep = powerStep;
            ob1._button = power;
            var ob2 = h.World.Level.CreateObject("OB lasers").AddComponent<OB_LaserButtons>();
            ob2._obStep = laserStep;
            // One adapter listens to both laser buttons.
            ob2._buttons.AddRange([laser1, laser2]);
            AddController(h, powerStep, laserStep);
        });
        w.Step(2);
        // Connecting the adapters must not fire anything until a button is used.
        Assert.False(powerStep.IsActivated || laserStep.IsActivated);
        power.SwitchPower();
        Assert.True(powerStep.IsActivated);
        // The second button alone is enough; the first in the list has not been touched.
        laser2.TurnOff();
        Assert.True(laserStep.IsActivated);
        // The power hint goes because the controller treats the power step as the previous one,
        // although the two steps are not linked.
        Assert.False(Item(powerStep).IsShown);
        Assert.True(Item(laserStep).IsShown);
    }

    /// <summary>
    /// Holds the objects that the build callback creates, because the builder returns just the
    /// world.
    /// </summary>
    private sealed class CabinetLesson
    {
        public OnboaringStepActivator Step = null!;
        public Cabinet Cabinet = null!;
        public Police Guard = null!;
        public readonly List<BlinkingArrow> Arrows = new();
        public CabinetExtraOnBoarding Lesson = null!;
    }

    /// <summary>
    /// Builds the lesson with the cat away from the cabinet. The guard wait is in seconds, and a
    /// test makes it long when it must not run out by itself.
    /// </summary>
    private static HazardWorld BuildCabinetLesson(CabinetLesson l, float guardWait = 5f) => new(h =>
    {
        h.World.AddCat(new Vector3(-4f, 0f, -4f));
        l.Cabinet = h.AddCabinet(new Vector3(2f, 0.5f, 2f));
        l.Guard = h.World.AddGuard(new Vector3(4f, 0f, 5f), yaw: 0f, action: PoliceActionType.InfinitRotation,
            configure: p => { p._stayOnInitialPos = true; p._initialPosStayDuration = guardWait; });
        // The step's volume sits on the cabinet, so walking there is what fires the step.
        l.Step = AddStep(h, "At the cabinet", new Vector3(2f, 0.5f, 2f), OnboardingStepActivationType.OnEnter);
        for (int i = 0; i < 3; i++)
        {
            var go = h.World.Level.CreateObject("Arrow " + i);
            var anim = go.AddComponent<Animator>();
            anim.Controller = OnboardingAnimations.For(h.Runtime).Arrow;
            // No start delay is set on the arrows here. The tests expect the lesson to hand them
            // out in list order.
            var arrow = go.AddComponent<BlinkingArrow>();
            arrow._animator = anim;
            l.Arrows.Add(arrow);
        }
        var lessonGo = h.World.Level.CreateObject("Cabinet lesson");
        l.Lesson = lessonGo.AddComponent<CabinetExtraOnBoarding>();
        l.Lesson._obStep = l.Step;
        l.Lesson._cabinet = l.Cabinet;
        l.Lesson._police = l.Guard;
        l.Lesson._blinkingArrows.AddRange(l.Arrows);
        AddController(h, l.Step);
    });

    /// <summary>
    /// Looks at whether the trigger was ever set, so the answer stays true on later frames, as the
    /// frame loop below requires.
    /// </summary>
    private static bool IdleSet(BlinkingArrow a) => a._animator!.WasTriggerSet("Idle");

    [Fact]
    public void The_cabinet_lesson_starts_its_arrows_at_half_a_second_and_three_tenths_apart_and_holds_the_cabinet_open()
    {
        var l = new CabinetLesson();
        using var w = BuildCabinetLesson(l);
        // Read before any frame has run: the lesson must prepare the arrows while the world is
        // built, as they start counting on the first frame.
        Assert.All(l.Arrows, a => Assert.True(a.AutoStart));
        // The delays are 0.5 s plus 0.3 s for each place in the list. They are compared with a
        // tolerance because such sums are not exact in floats.
        Assert.Equal([0.5f, 0.8f, 1.1f], l.Arrows.Select(a => a.AutoStartDelay).ToArray(), new FloatEq());
        w.Step();                                  // first frame: the arrows' delays start now
        Assert.True(l.Cabinet.KeepItOpen);
        Assert.True(l.Cabinet.GetComponent<Animator>()!.WasStateEntered(Cabinet.State_Open));
        // 0.02 s frames: 0.5 s is 25 frames after the first.
        int[] expectFrame = [25, 40, 55];
        for (int f = 1; f <= 60; f++)
        {
            w.Step();
            // Each arrow is checked on each frame, so one that starts too early fails as well as
            // one that starts late.
            for (int i = 0; i < 3; i++)
                Assert.True(IdleSet(l.Arrows[i]) == (f >= expectFrame[i]), $"arrow {i} at frame {f}: {IdleSet(l.Arrows[i])}");
        }
        Assert.All(l.Arrows, a => Assert.True(a.IsShowing));
    }

    [Fact]
    public void Reaching_the_cabinet_releases_it_ends_the_guards_wait_soon_and_hides_every_arrow()
    {
        var l = new CabinetLesson();
        // With a 30 s wait, a guard that leaves within this short test must have been released by
        // the cat's arrival.
        using var w = BuildCabinetLesson(l, guardWait: 30f);
        // 70 frames make 1.4 s, past the last arrow's 1.1 s.
        w.Step(70);                                     // all three arrows blink
        Assert.True(l.Guard.IsStayingOnInitialPos);
        w.MoveCat(2f, 2f);
        Assert.True(l.Step.IsActivated);
        Assert.False(l.Cabinet.KeepItOpen);
        Assert.All(l.Arrows, a => Assert.False(a.IsShowing));
        w.Step(8);                                      // 0.16 s: still waiting
        Assert.True(l.Guard.IsStayingOnInitialPos);
        // Together with the 8 frames before, this makes 0.24 s.
        w.Step(4);                                      // past 0.2 s: on patrol
        Assert.False(l.Guard.IsStayingOnInitialPos);
    }

    [Fact]
    public void Arrows_hidden_by_an_early_arrival_at_the_cabinet_stay_hidden()
    {
        var l = new CabinetLesson();
        using var w = BuildCabinetLesson(l);
        w.Step();
        // 0.6 s lies between the first delay of 0.5 s and the second of 0.8 s.
        w.Step(30);                                     // 0.6 s: the first arrow blinks, two are still pending
        Assert.True(l.Arrows[0].IsShowing);
        Assert.False(l.Arrows[2].IsShowing);
        w.MoveCat(2f, 2f);
        Assert.True(l.Step.IsActivated);
        // An immediate Hide does not cancel a waiting start on an arrow, so hiding alone would let
        // the last two arrows blink again here. The arrival has to keep those starts from showing
        // too.
        w.Step(100);                                    // well past 1.1 s
        Assert.All(l.Arrows, a => Assert.False(a.IsShowing));
        // Hide must be the last trigger on all three arrows, including those that had never
        // blinked.
        Assert.All(l.Arrows, a => Assert.Equal(BlinkingArrow.AnimTrig_Hide, a.CurrentAnimTrigId));
    }

    /// <summary>
    /// Compares floats within 1e-5 for the list of delays.
    /// </summary>
    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-5f;
        /// <summary>
        /// One hash for all values, because two numbers that count as equal within the tolerance
        /// must not have different hashes.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

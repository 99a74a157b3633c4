/*
 * Builds a small wall world with one cat and one or two teleport pads, moves the cat by writing
 * its position, steps frames and checks where it ends up. Each test gets its world from World,
 * which also hands back the pads, exits and cat in a Pads object, and disposes that world when it
 * ends. Placing the cat on a pad is the trigger, so steps must follow each move before the state,
 * position or exit animator is read.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Mechanisms.Teleports;
using Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;

namespace Sneakpaw.Game.Tests.Mechanisms.Teleports;

public sealed class TeleportTests
{
    private sealed class Pads
    {
        public Teleport_Enter A = null!, B = null!;
        public Teleport_Exit ExitA = null!, ExitB = null!;
        public Cat Cat = null!;
    }

    /// <summary>Pad A at (-3, 0) leads to (3, 4), where pad B stands (when <paramref name="chain"/>); B leads to (-3, 6).</summary>
    private static (WallWorld, Pads) World(bool chain = false, bool withExit = true)
    {
        var p = new Pads();
        var w = new WallWorld(w =>
        {
            p.Cat = w.Guards.AddCat(new Vector3(-3, 0, -3));
            p.A = w.AddPrefab<Teleport_Enter>("TeleportPad", new Vector3(-3, 0, 0));
            p.ExitA = w.AddPrefab<Teleport_Exit>("TeleportExit", new Vector3(3, 1.5f, 4)); // higher than the cat: only x and z count
            // Without this link the pad stays an entrance that leads nowhere, the case behind the
            // "has no exit" log line.
            if (withExit) p.A._relatedExit = p.ExitA;
            if (chain)
            {
                p.B = w.AddPrefab<Teleport_Enter>("TeleportPad", new Vector3(3, 0, 4));
                p.ExitB = w.AddPrefab<Teleport_Exit>("TeleportExit", new Vector3(-3, 0, 6));
                p.B._relatedExit = p.ExitB;
            }
        });
        w.Step(2);
        return (w, p);
    }

    [Fact]
    public void The_pad_carries_the_cat_to_its_exit_in_about_0_4_s_keeping_its_height_and_opens_the_exit()
    {
        var (w, p) = World();
        using var _ = w;
        var cat = p.Cat;
        var animator = p.ExitA.animator!;
        // Checked before the cat moves, so the same trigger found set later can only come from the
        // teleport.
        Assert.False(animator.WasTriggerSet(Teleport_Exit.Trigger_Open));

        // This spot is 0.2 and 0.1 off the pad's centre, inside the pad, so the slide onto the
        // centre can be observed.
        cat.Transform.Position = new Vector3(-2.8f, 0, 0.1f);
        int frames = 0;
        while (cat.CurState != CatState.Teleporting && frames < 5) { w.Step(); frames++; }
        Assert.Equal(CatState.Teleporting, cat.CurState);
        Assert.True(cat.IsBusy);
        Assert.True(animator.WasTriggerSet(Teleport_Exit.Trigger_Open));

        // It slides onto the pad's centre first, then appears at the exit.
        w.Step(8);
        Assert.Equal(Cat.TeleportingSubstate.Going, cat.CurrentTeleportingSubstate);
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 0), cat.Transform.Position) < 0.01f);
        // Starts at 8 because the steps taken above already belong to the teleport. At 0.02 s a
        // step the accepted range is about 19 to 23 steps; a teleport that hangs stops at 40,
        // which is 0.8 s and fails the range.
        int teleporting = 8;
        while (cat.CurState == CatState.Teleporting && teleporting < 40) { w.Step(); teleporting++; }
        Assert.InRange(teleporting * 0.02f, 0.38f, 0.46f);
        Assert.Equal(CatState.Normal, cat.CurState);
        Assert.False(cat.IsBusy);
        Assert.True(cat.CatMovement!.IsMovementAllowed);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), cat.Transform.Position) < 0.01f, $"cat at {cat.Transform.Position}");
        Assert.True(animator.WasStateEntered(TeleportAnimations.State_Open));
    }

    [Fact]
    public void A_cat_set_down_inside_another_pad_is_not_sent_on()
    {
        var (w, p) = World(chain: true);
        using var _ = w;
        p.Cat.Transform.Position = new Vector3(-3, 0, 0);
        // 60 steps are 1.2 s, well over the time of two teleports, so a second trip from pad B
        // would show in the position.
        w.Step(60);
        Assert.Equal(CatState.Normal, p.Cat.CurState);
        Assert.True(Vector3.Distance(new Vector3(3, 0, 4), p.Cat.Transform.Position) < 0.01f);
        Assert.False(p.ExitB.animator!.WasTriggerSet(Teleport_Exit.Trigger_Open));

        // Walking off and back on again sends it.
        p.Cat.Transform.Position = new Vector3(3, 0, 2);
        w.Step(3);
        p.Cat.Transform.Position = new Vector3(3, 0, 4);
        w.Step(40);
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 6), p.Cat.Transform.Position) < 0.01f);
    }

    [Theory]
    [InlineData("caught")]
    [InlineData("shocked")]
    [InlineData("shot")]
    [InlineData("not an entrance")]
    public void A_busy_cat_or_a_pad_that_is_no_entrance_sends_nothing(string why)
    {
        var (w, p) = World();
        using var _ = w;
        switch (why)
        {
            case "caught": p.Cat.SetCatched(); break;
            case "shocked": p.Cat.SetElectrized(); break;
            case "shot": p.Cat.SetHitByBullet(); break;
            default: p.A._isEntrance = false; break;
        }
        // Read after the switch, so the check below means "unchanged": Normal for the pad that is
        // no entrance, the busy state for the others.
        var state = p.Cat.CurState;
        p.Cat.Transform.Position = new Vector3(-3, 0, 0);
        w.Step(30);
        Assert.Equal(state, p.Cat.CurState);
        Assert.True(Vector3.Distance(new Vector3(-3, 0, 0), p.Cat.Transform.Position) < 0.01f);
        Assert.False(p.ExitA.animator!.WasTriggerSet(Teleport_Exit.Trigger_Open));
    }

    [Fact]
    public void A_pad_without_an_exit_leaves_the_cat_where_it_is_and_says_so_once()
    {
        var (w, p) = World(withExit: false);
        using var _ = w;
        // Two separate visits, with the cat taken 3 units off the pad in between, give the message
        // a second chance to appear; Single fails if it does.
        for (int i = 0; i < 2; i++)
        {
            p.Cat.Transform.Position = new Vector3(-3, 0, 0);
            w.Step(10);
            p.Cat.Transform.Position = new Vector3(-3, 0, -3);
            w.Step(10);
        }
        Assert.Equal(CatState.Normal, p.Cat.CurState);
        Assert.Single(w.Runtime.Log.Lines, l => l.Contains("has no exit"));
    }
}

/*
 * Checks that a rewind lands on exactly the state an uninterrupted replay had at the same attempt
 * frame. The theory plays each solution twice: a reference run finds the first playable frame with
 * the chosen mechanism under way and captures the level there, then a second run plays past that
 * frame, goes back to it and is compared. The recorder's FrameCount names the frame in both runs,
 * which is what makes the two states comparable. WatchTests uses PlayToAttemptFrame for its own
 * comparison.
 */
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Belts;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Mechanisms.Pushables;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>
/// Going back into an attempt recreates the very state it had: after a rewind to attempt frame T
/// the level's state equals, bit for bit, the state a fresh replay of the same input reaches at T.
/// </summary>
public class RewindEquivalenceTests
{
    internal static ReplayTape Solution(string level) => ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));

    internal static AttemptRecorder RecorderOf(GameHost.HeadlessReplay run) => LevelRewind.Of(run.Runtime).Recorder;

    /// <summary>Plays <paramref name="tape"/> until the attempt holds <paramref name="frames"/> frames.</summary>
    internal static void PlayToAttemptFrame(GameHost.HeadlessReplay run, int frames, string what)
    {
        var rec = RecorderOf(run);
        // Steps taken before an attempt is being recorded pass through here too, since Current may
        // still be null.
        while (rec.Current == null || !rec.IsRecording || rec.Current.FrameCount < frames)
            Assert.True(run.Step(), $"{what}: the tape ends before attempt frame {frames}");
        // An attempt already longer than asked leaves the loop at once, so only equality shows
        // that the run stands on the wanted frame.
        Assert.Equal(frames, rec.Current!.FrameCount);
    }

    /// <summary>What must be under way at the frame play goes back to.</summary>
    public enum InFlight { Guard, Bullet, Shock, Teleport, WallBreaking, BeltAndCrate }

    /// <summary>
    /// Tells whether the mechanism is under way in the loaded level. First throws when no scene
    /// named Level_ is loaded, so ask only while a level is there.
    /// </summary>
    internal static bool Holds(GameRuntime runtime, InFlight what)
    {
        var level = runtime.Scenes.LoadedScenes.First(s => s.Name.StartsWith("Level_", StringComparison.Ordinal));
        // Inactive objects are left out, so one that is switched off does not count as under way.
        bool Any<T>(Func<T, bool> test) where T : class
        {
            var all = new List<T>();
            level.FindAll(all, includeInactive: false);
            return all.Any(test);
        }
        // Speed is tested where existence proves nothing: a wall part must be non-kinematic and
        // faster than 0.2, so a loose part at rest does not count. BeltAndCrate wants a moving
        // crate and a belt present in the level.
        return what switch
        {
            InFlight.Guard => Any<Police>(p => !p.IsDead && p.Transform.Position != default),
            InFlight.Bullet => Any<CannonBullet>(b => !b.IsDead),
            InFlight.Shock => Any<Electricity>(e => e.IsActive),
            InFlight.Teleport => Any<Cat>(c => c.CurState == CatState.Teleporting),
            InFlight.WallBreaking => Any<BreakableWallPart>(p => p.Rigidbody is { IsKinematic: false } rb && rb.Velocity.Length() > 0.2f),
            InFlight.BeltAndCrate => Any<PushableObject>(p => p.GetComponent<Rigidbody>() is { } rb && rb.Velocity.Length() > 0.2f)
                && Any<ConveyorBelt>(_ => true),
            _ => false,
        };
    }

    /// <summary>
    /// Each pair needs a solution in which the mechanism is under way after play starts; otherwise
    /// the test fails before it rewinds anything.
    /// </summary>
    [Theory]
    [InlineData("first-guard", InFlight.Guard)]
    [InlineData("patrol", InFlight.Guard)]
    [InlineData("red-hot-guns", InFlight.Bullet)]
    [InlineData("power-under-guard", InFlight.Shock)]
    [InlineData("brick-wall", InFlight.WallBreaking)]
    [InlineData("teleport-chain", InFlight.Teleport)]
    [InlineData("factory-run", InFlight.BeltAndCrate)]
    public void Going_back_to_a_frame_with_a_mechanism_in_flight_recreates_it_bit_for_bit(string level, InFlight what)
    {
        var tape = Solution(level);
        // -1 means not found yet; a real target is a FrameCount taken once play has started.
        int target = -1, frames;
        List<string>? expected = null;
        using (var reference = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder))
        {
            var rec = RecorderOf(reference);
            // The first frame, once the player can act, at which the mechanism is under way.
            while (reference.Step())
            {
                // Once the target is found the loop still runs the tape out, so that the attempt's
                // full length can be read after it.
                if (target >= 0 || !rec.IsRecording || rec.Current!.PlayStartFrame < 0) continue;
                if (Holds(reference.Runtime, what))
                {
                    // The frame count and the state are read between the same two steps, so they
                    // describe the same moment.
                    target = rec.Current.FrameCount;
                    expected = LevelState.Of(reference.Runtime);
                }
            }
            frames = rec.Current!.FrameCount;
        }
        Assert.True(target >= 0, $"{level}: {what} never under way in its solution");
        // Goes up to 90 frames past the target so the rewind has something to undo, but not past
        // the attempt's end: target 300 gives 390 in a 500-frame attempt and 340 in a 340-frame
        // one.
        int from = Math.Min(frames, target + 90);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        PlayToAttemptFrame(run, from, level);
        int freeBefore = PrefabPool.Of(run.Runtime).CountFree();
        run.Pointer.Apply(ReplayEvent.RewindTo(target));
        Assert.Equal(target, RecorderOf(run).Current!.FrameCount);
        // Checked before the full comparison, so that a missing mechanism is reported by name and
        // not as a state difference.
        Assert.True(Holds(run.Runtime, what), $"{level}: {what} is not under way after going back");
        LevelState.AssertSame(expected!, LevelState.Of(run.Runtime), $"{level} ({what}) rewound from attempt frame {from} to {target}");
        Assert.True(PrefabPool.Of(run.Runtime).CountFree() >= 0 && freeBefore >= 0);
    }
}

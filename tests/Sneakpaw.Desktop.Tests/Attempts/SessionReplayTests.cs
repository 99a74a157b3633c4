using System.Numerics;
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>
/// A session recorded as a player plays it, through the fail screen's own buttons: lost, WATCH,
/// REWIND, lost, REWIND, lost, SHOW ME. The file it leaves is a valid replay, and playing it
/// gives the same cat, frame by frame, bit for bit.
/// </summary>
public sealed class SessionReplayTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-session-" + Guid.NewGuid().ToString("N"));

    public SessionReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static Vector3 CatAt(GameRuntime r) => r.Scenes.FindFirst<Cat>() is { } c ? c.Transform.Position : new Vector3(float.NaN);

    /// <summary>Plays and records the session; the cat's place after each frame.</summary>
    internal static List<Vector3> RecordSession(string file, out int rewinds, out bool showedMe)
    {
        var h = AttemptTapes.Solution("first-guard").Header;
        using var rt = new GameRuntime(GameHost.TapedRuntimeOptions(h.Seed, h.ClockUtc, 540, 960, SolutionTests.ContentFolder, true, false));
        var pointer = LayoutPointer.Of(rt);
        Sneakpaw.Engine.Audio.SoundManager.Of(rt);
        GameHost.LoadScenes(rt, Sneakpaw.Engine.Content.Playlist.LoadFrom(SolutionTests.ContentFolder)!.IndexOf("first-guard"));
        var cat = new List<Vector3>();
        using (var recorder = new ReplayRecorder(file, new ReplayHeader { GameVersion = GameHost.GameVersion, ContentHash = "test", Seed = h.Seed, LevelId = "first-guard", Level = -1, ClockUtc = h.ClockUtc }, pointer))
        {
            var gc = () => rt.Scenes.FindFirst<GameController>()!;
            void Step(int n = 1)
            {
                for (int i = 0; i < n; i++)
                {
                    recorder.BeginFrame(rt.Screen);
                    pointer.ApplyPending();
                    recorder.EndFrame(AttemptTapes.Dt);
                    rt.Step(AttemptTapes.Dt);
                    cat.Add(CatAt(rt));
                }
            }
            void Tap(float x, float y) { pointer.Set(0, new Vector2(x, y)); Step(2); pointer.Lift(0); Step(2); }
            void WalkIntoTheGuard()
            {
                pointer.Set(0, new Vector2(270, 480));
                Step();
                pointer.Set(0, new Vector2(270, 420));
                for (int i = 0; i < 600 && !gc().IsFailScreenShown; i++) Step();
                pointer.LiftAll();
                Step(60);
            }
            // The buttons in 540x960 layout pixels, as FailScreenAttempts lays them out: two
            // (WATCH, REWIND) at 0.32 and 0.68 of the width, three (with SHOW ME) at 0.2, 0.5, 0.8.
            const float row = 960f * (1f - FailScreenAttempts.Row);
            Step(30); Tap(270, 730); Step(30);
            WalkIntoTheGuard();
            Tap(0.32f * 540f, row); // WATCH
            for (int i = 0; i < 900 && !gc().IsFailScreenShown; i++) Step();
            Step(60);
            Tap(0.68f * 540f, row); // REWIND
            Step(90);
            WalkIntoTheGuard();
            Tap(0.68f * 540f, row); // REWIND
            Step(90);
            WalkIntoTheGuard();
            Tap(0.8f * 540f, row); // SHOW ME
            // Level 4 loaded again asks for a review the first time it can: "Not now".
            Step(40);
            Tap(270, 674);
            Step(200);
            rewinds = LevelRewind.Of(rt).Count;
            var ghost = rt.Scenes.FindFirst<GhostCat>()!;
            showedMe = ghost.Following != null;
        }
        return cat;
    }

    [Fact]
    public void A_session_with_watch_rewinds_and_show_me_replays_bit_for_bit()
    {
        string file = Path.Combine(_dir, "session.replay");
        var live = RecordSession(file, out int rewinds, out bool showedMe);
        Assert.Equal(2, rewinds);
        Assert.True(showedMe, "SHOW ME put the solution's ghost beside the cat");
        if (Environment.GetEnvironmentVariable("SNEAKPAW_KEEP_SESSION") is { Length: > 0 } keep) File.Copy(file, Path.Combine(keep, "session.replay"), true);

        var replayed = new List<Vector3>();
        var o = CommandLine.Parse(["--headless", "--replay", file, "--frames", live.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors, r => replayed.Add(CatAt(r)));
        Assert.True(code is GameHost.ExitWon or GameHost.ExitFailed, $"exit {code}: {output}{errors}");
        Assert.Equal(live.Count, replayed.Count);
        for (int i = 0; i < live.Count; i++)
            Assert.True(live[i].Equals(replayed[i]) || (float.IsNaN(live[i].X) && float.IsNaN(replayed[i].X)), $"frame {i + 1}: live {live[i]}, replayed {replayed[i]}");
    }
}

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>What proving a level gave: null <see cref="Problem"/> and the winning time, or why not.</summary>
public readonly record struct ProofResult(string? Problem, float WinSeconds)
{
    public bool IsWon => Problem == null;
}

/// <summary>
/// Proves a level from outside the content winnable in this version of the game: the level is
/// checked exactly as --validate-content checks a shipped one (same limits, same pieces, the
/// same build), then its solution is played headlessly, in a fresh game of its own, to a win.
/// </summary>
public static class LevelProof
{
    /// <summary>A solution longer than this (10 minutes at 60 frames a second) is refused unplayed.</summary>
    public const int MaxFrames = 36_000;
    public const float FrameDelta = 1f / 60f;

    public static ProofResult Check(string contentFolder, LevelBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (Validate(contentFolder, bundle.Id, bundle.LevelText) is { } invalid) return new ProofResult(invalid, 0f);
        ReplayTape tape;
        try { tape = ReplayText.Parse(new StringReader(bundle.SolutionText), "solution"); }
        catch (ReplayFormatException e) { return new ProofResult("the solution is not a recording: " + e.Message, 0f); }
        return Play(contentFolder, bundle.Id, bundle.LevelText, tape);
    }

    /// <summary>Null when the level passes the content checks, else the checker's message.</summary>
    public static string? Validate(string contentFolder, string id, string levelText)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { ContentFolder = contentFolder, EchoLogToStandardError = false });
        try
        {
            var library = ContentLibrary.Open(contentFolder, GameContent.Assemblies);
            if (library.TableError != null) return library.TableError.Message;
            if (library.SoundError != null) return library.SoundError.Message;
            library.PlayOnly(id, levelText);
            library.ValidateLevel(runtime, ContentLibrary.SceneNameAt(0));
            return null;
        }
        catch (ContentException e) { return e.Message; }
        catch (DirectoryNotFoundException e) { return e.Message; }
    }

    /// <summary>Plays <paramref name="tape"/> on the level; a win within the tape and <see cref="MaxFrames"/> proves it.</summary>
    public static ProofResult Play(string contentFolder, string id, string levelText, ReplayTape tape)
    {
        ArgumentNullException.ThrowIfNull(tape);
        var h = tape.Header;
        if (h.LevelId != id)
            return new ProofResult($"the solution is a recording of level '{LevelBundle.Shown(h.LevelId ?? "(a numbered level)")}', not of '{id}'", 0f);
        if (tape.FrameCount > MaxFrames)
            return new ProofResult($"the solution runs {tape.FrameCount} frames, past the {MaxFrames} (10 minutes) a solution may take", 0f);
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = null,
            Seed = h.Seed,
            Clock = new ManualClock(h.ClockUtc),
            Headless = true,
            EchoLogToStandardError = false,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
            ContentFolder = contentFolder,
            SoleLevel = new SoleLevel(id, levelText),
            LegacyPressTiming = h.HasLegacyPressTiming,
        });
        var pointer = LayoutPointer.Of(runtime);
        SoundManager.Of(runtime);
        Engine.Rendering.RenderRegistry.Of(runtime).IsWatched = false;
        MainScene.Register(runtime, 0);
        runtime.Scenes.LoadNow(MainScene.Name);
        var player = new ReplayPlayer(tape, pointer, runtime.Screen);
        var watch = new LevelOutcomeWatch(runtime);
        while (watch.Outcome == null && player.TryNextFrame(out float dt))
        {
            runtime.Step(dt);
            watch.AfterFrame();
        }
        // The winning time as the game keeps a level's best time: from the first move, not from when
        // the cat could first move (a solution that waits a while is not a slower win).
        int ms = runtime.Preferences.GetInt(GameController.IOKey_BestTimeMs + "0", -1);
        runtime.Quit();
        return watch.Outcome switch
        {
            { Kind: LevelOutcomeKind.Won } won => new ProofResult(null, ms >= 0 ? ms / 1000f : (float)(won.Seconds - (watch.PlayerCanActAt ?? 0))),
            { } lost => new ProofResult($"the solution does not win the level: it {lost.ToString()["outcome: ".Length..]}", 0f),
            null => new ProofResult("the solution does not win the level: it ends before the level does", 0f),
        };
    }
}

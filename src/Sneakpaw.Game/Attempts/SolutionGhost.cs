using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// The shipped solution of a level as an attempt: its replay played headlessly in a runtime of its
/// own (nothing of the player's), and the attempt it records kept, so its cat's path can be drawn as a ghost.
/// </summary>
public static class SolutionGhost
{
    /// <summary>Most frames a solution may play before it is given up (ten minutes).</summary>
    public const int MaxFrames = 36_000;

    /// <summary>The solution's winning attempt at the level in scene <paramref name="sceneName"/>, or null (with the reason logged) when there is none that wins.</summary>
    public static AttemptTape? For(GameRuntime runtime, string sceneName)
    {
        var library = runtime.GetService<ContentLibrary>();
        if (library == null) return null;
        string id = library.LevelIdOfScene(sceneName) ?? sceneName;
        string file = Path.Combine(library.Folder, ContentLibrary.SolutionsFolder, id + ReplayText.Extension);
        if (!File.Exists(file))
        {
            runtime.Log.Warning($"SHOW ME: the level '{id}' has no solution ({file})");
            return null;
        }
        try
        {
            var tape = ReplayText.Load(file);
            int position = tape.Header.LevelId is { } named ? library.Playlist?.IndexOf(named) ?? -1 : tape.Header.Level;
            if (position < 0) position = ContentLibrary.SceneNameAt(0) == sceneName ? 0 : ParsePosition(sceneName);
            var attempt = Play(tape, position, runtime.Options.ContentFolder ?? library.Folder);
            if (attempt == null) runtime.Log.Warning($"SHOW ME: the solution of '{id}' does not win it");
            return attempt;
        }
        catch (ReplayFormatException e)
        {
            runtime.Log.Warning("SHOW ME: " + e.Message);
            return null;
        }
    }

    private static int ParsePosition(string sceneName)
        => int.TryParse(sceneName.AsSpan(ContentLibrary.ScenePrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n - 1 : 0;

    /// <summary>Plays <paramref name="tape"/> on level position <paramref name="position"/>; its attempt once won, else null.</summary>
    public static AttemptTape? Play(ReplayTape tape, int position, string contentFolder)
    {
        var h = tape.Header;
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = null,
            Seed = h.Seed,
            Clock = new ManualClock(h.ClockUtc),
            Headless = true,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
            ContentFolder = contentFolder,
        });
        var pointer = LayoutPointer.Of(runtime);
        SoundManager.Of(runtime);
        Engine.Rendering.RenderRegistry.Of(runtime).IsWatched = false;
        MainScene.Register(runtime, position);
        runtime.Scenes.LoadNow(MainScene.Name);
        var player = new ReplayPlayer(tape, pointer, runtime.Screen);
        var recorder = LevelRewind.Of(runtime).Recorder;
        for (int i = 0; i < MaxFrames && player.TryNextFrame(out float dt); i++)
        {
            runtime.Step(dt);
            if (recorder.Current is { IsWon: true } won) return won.Clone();
        }
        return null;
    }
}

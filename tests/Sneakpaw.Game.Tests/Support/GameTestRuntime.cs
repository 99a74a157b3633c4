/*
 * Wraps a GameRuntime with a fixed clock, a fixed seed and its own data folder, so that runs
 * repeat. Passing the same folder to a second instance lets a test look at what the first one
 * stored.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>A headless runtime in a temporary data folder (kept when one is passed in, deleted otherwise).</summary>
public sealed class GameTestRuntime : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    public GameTestRuntime(string? dataFolder = null, int seed = 1)
    {
        DataFolder = dataFolder ?? NewFolder();
        OwnsFolder = dataFolder == null;
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = DataFolder,
            Seed = seed,
            Clock = new ManualClock(Start),
            EchoLogToStandardError = false,
        });
    }

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "sneakpaw-game-test-" + Guid.NewGuid().ToString("N"));

    public GameRuntime Runtime { get; }
    public string DataFolder { get; }
    private bool OwnsFolder { get; }

    public void Step(int frames = 1, float dt = 0.02f) => Runtime.Step(frames, dt);

    public void Dispose()
    {
        // The runtime goes first, so it is finished with the folder before the deletion.
        Runtime.Dispose();
        if (OwnsFolder) DeleteFolder(DataFolder);
    }

    public static void DeleteFolder(string folder)
    {
        // Failed cleanup must not fail a test; a folder that was never created also ends here, as
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

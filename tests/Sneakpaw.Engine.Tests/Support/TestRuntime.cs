/*
 * Builds a GameRuntime with a manual clock, a fixed start time and a fixed default seed, so that
 * runs repeat exactly, and adds one scene to work in.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Tests.Support;

/// <summary>A headless runtime in a fresh temporary data folder, deleted on dispose.</summary>
public sealed class TestRuntime : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    public TestRuntime(string? dataFolder = null, int seed = 1, bool dev = false)
    {
        // A folder passed in belongs to the caller and outlives this object, which lets two
        // runtimes share it in turn. Without one, a GUID keeps concurrent tests apart.
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "sneakpaw-test-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder == null;
        Clock = new ManualClock(Start);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = DataFolder,
            Seed = seed,
            Clock = Clock,
            IsDevelopmentBuild = dev,
            EchoLogToStandardError = false,
        });
        Scene = Runtime.Scenes.CreateScene("Test");
    }

    public GameRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }
    public Scene Scene { get; }
    private bool OwnsFolder { get; }

    public void Step(int frames = 1, float dt = 0.02f) => Runtime.Step(frames, dt);

    public void Dispose()
    {
        // Closed before the folder is deleted, since open files can block deletion on Windows.
        Runtime.Dispose();
        if (OwnsFolder)
        {
            // A failed cleanup for these two reasons is ignored so that it can't fail a test that
            // passed.
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

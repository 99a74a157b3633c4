
/*
 * Builds a headless runtime with a manual clock at a fixed time, seed 1 and one empty scene, which
 * a test fills through Add, advances by Step and tears down by disposing.
 */
namespace Sneakpaw.Game.Tests;

/// <summary>A headless runtime on a fresh temporary data folder, removed on dispose.</summary>
public sealed class TestRuntime : IDisposable
{
    public static readonly DateTime StartUtc = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    public TestRuntime(bool development = false, bool withDataFolder = true)
    {
        // The GUID keeps test runs from sharing a folder; the path is made up here, not created.
        DataFolder = Path.Combine(Path.GetTempPath(), "sneakpaw-test-" + Guid.NewGuid().ToString("N"));
        Clock = new ManualClock(StartUtc);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = withDataFolder ? DataFolder : null,
            IsDevelopmentBuild = development,
            Seed = 1,
            Clock = Clock,
            EchoLogToStandardError = false,
        });
        Scene = Runtime.Scenes.CreateScene("Main");
    }

    public string DataFolder { get; }
    public ManualClock Clock { get; }
    public GameRuntime Runtime { get; }
    public Engine.Scenes.Scene Scene { get; }

    public T Add<T>(string name = "Object") where T : Engine.Core.Component, new()
        => Scene.CreateObject(name).AddComponent<T>();

    public void Step(int frames = 1, float dt = 0.25f) => Runtime.Step(frames, dt);

    public void Dispose()
    {
        // The runtime goes first, since a file it still held open could make the delete fail.
        Runtime.Dispose();
        // A folder that was never created is skipped, and an IOException leaves it behind without
        // failing the test.
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }
}

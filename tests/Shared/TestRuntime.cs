using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Tests.Shared;

/// <summary>
/// A headless runtime on a manual clock, in a fresh temporary data folder that is deleted on
/// dispose (a folder passed in is kept). Frames step by <c>frameTime</c> unless told otherwise.
/// <para>The test acts as the runtime's host: the runtime is entered (<see cref="GameRuntime.Enter"/>)
/// from creation to dispose, so the game's static faces (<c>Cat.Instance</c>, static events) read
/// between frames resolve to this runtime, as they do inside its frames. Pass <c>enter: false</c>
/// to drive several runtimes side by side.</para>
/// </summary>
public sealed class TestRuntime : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    private readonly bool _ownsFolder;
    private readonly float _frameTime;

    /// <param name="dataFolder">keep data here (not deleted); null: a fresh temporary folder</param>
    /// <param name="withDataFolder">false: the runtime keeps nothing on disk</param>
    /// <param name="withScene">false: no empty "Test" scene (tests that load the main scene)</param>
    public TestRuntime(string? dataFolder = null, int seed = 1, bool development = false, bool withDataFolder = true,
        float frameTime = 0.02f, bool withScene = true, bool enter = true, bool rethrow = true, bool legacyPressTiming = false)
    {
        DataFolder = dataFolder ?? NewFolder();
        _ownsFolder = dataFolder == null;
        _frameTime = frameTime;
        Clock = new ManualClock(Start);
        Runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = withDataFolder ? DataFolder : null,
            Seed = seed,
            Clock = Clock,
            IsDevelopmentBuild = development,
            EchoLogToStandardError = false,
            // A behaviour that throws fails the test where it threw, not as a line in the log.
            RethrowBehaviourFailures = rethrow,
            LegacyPressTiming = legacyPressTiming,
        });
        if (enter) _scope = Runtime.Enter();
        if (withScene) _scene = Runtime.Scenes.CreateScene("Test");
    }

    private readonly RuntimeScope? _scope;

    private readonly Scene? _scene;

    public GameRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public string DataFolder { get; }
    public Scene Scene => _scene ?? throw new InvalidOperationException("made without a test scene");

    public T Add<T>(string name = "Object") where T : Component, new() => Scene.CreateObject(name).AddComponent<T>();

    public void Step(int frames = 1) => Runtime.Step(frames, _frameTime);
    public void Step(int frames, float dt) => Runtime.Step(frames, dt);

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "sneakpaw-test-" + Guid.NewGuid().ToString("N"));

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        _scope?.Dispose();
        Runtime.Dispose();
        if (_ownsFolder) DeleteFolder(DataFolder);
    }
}

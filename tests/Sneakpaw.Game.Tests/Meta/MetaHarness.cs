/*
 * Builds a headless game runtime holding one scene with one object, on which the save system and
 * the meta systems sit, and gives tests short ways to reach them. The constructor does the wiring
 * in a fixed order; after that a test moves time on with the step methods and reads state through
 * the properties. Disposing it disposes the underlying test runtime.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>A headless runtime with the meta systems in a main scene.</summary>
public sealed class MetaHarness : IDisposable
{
    public MetaHarness(string? dataFolder = null, Action<GameRuntime>? beforeBuild = null, IReadOnlyList<Cosmetic>? catalogue = null,
        bool development = false, bool rethrow = true)
    {
        Test = new TestRuntime(dataFolder, withScene: false, development: development, rethrow: rethrow);
        // Runs while the runtime has no scene yet, so whatever the callback prepares is in place
        // before a component is added.
        beforeBuild?.Invoke(Runtime);
        Scene = Runtime.Scenes.CreateScene("Main");
        Root = Scene.CreateObject("Game");
        // Added ahead of the meta systems, so the save component is already on the object when
        // they are set up.
        Save = Root.AddComponent<SaveGameSystem>();
        Parts = MetaSetup.AddTo(Root, catalogue);
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public Scene Scene { get; }
    public GameObject Root { get; }
    public MetaParts Parts { get; }
    public SaveGameSystem Save { get; }
    public SaveFileData Record => Save.data!;
    public CosmeticsSystem Cosmetics => Parts.Cosmetics;
    public string DataFolder => Test.DataFolder;
    public OutsideServices Services => OutsideServices.Of(Runtime);
    public SponsorAdService Sponsor => Services.Sponsor;
    public AdSystem Ads => Parts.Ads;
    public IReadOnlyList<string> AnalyticsLines => AnalyticsLog.Of(Runtime).Lines;

    /// <summary>
    /// A parameter the mixer does not know gives NaN, which equals no decibel value, so a
    /// comparison with a number fails instead of passing on a default 0.
    /// </summary>
    public float MasterDb => Parts.Mixer.GetFloat(AudioMixerName, out var v) ? v : float.NaN;
    private const string AudioMixerName = "masterVolume";

    public void Step(int frames = 1, float dt = 0.02f) => Runtime.Step(frames, dt);

    /// <summary>Steps 0.1 s frames for <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Runtime.Step((int)MathF.Round(seconds * 10f), 0.1f);

    /// <summary>
    /// Matches the raw text of each line: both quoted pairs must stand in the same line, with no
    /// space after the colon and in the same letter case.
    /// </summary>
    public int CountLines(string service, string eventName)
    {
        int n = 0;
        foreach (var l in AnalyticsLines)
            if (l.Contains($"\"service\":\"{service}\"", StringComparison.Ordinal) && l.Contains($"\"event\":\"{eventName}\"", StringComparison.Ordinal)) n++;
        return n;
    }

    public void Dispose() => Test.Dispose();
}

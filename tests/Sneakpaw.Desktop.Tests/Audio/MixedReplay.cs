using Sneakpaw.Desktop.Audio;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Desktop.Tests.Replay;

namespace Sneakpaw.Desktop.Tests.Audio;

/// <summary>Keeps what the mixer writes: every sample, and how many there were after each frame.</summary>
internal sealed class CaptureSink : IAudioSink
{
    public List<float> Samples { get; } = new();
    public void Write(ReadOnlySpan<float> samples)
    {
        foreach (var s in samples) Samples.Add(s);
    }

    public float Peak(int from, int to)
    {
        float p = 0f;
        for (int i = Math.Max(0, from); i < Math.Min(to, Samples.Count); i++) p = MathF.Max(p, MathF.Abs(Samples[i]));
        return p;
    }

    public double Rms(int from, int to)
    {
        double sum = 0;
        int n = 0;
        for (int i = Math.Max(0, from); i < Math.Min(to, Samples.Count); i++) { sum += Samples[i] * (double)Samples[i]; n++; }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }
}

/// <summary>The game's sound samples made once and handed to several runs, so they mix the very same sounds.</summary>
internal sealed class SharedSamples
{
    private readonly Dictionary<string, float[]?> _made = new(StringComparer.Ordinal);
    private readonly SoundSampleSource _source = DesktopAudio.CreateSource(SolutionTests.ContentFolder, new EngineLog(null, echoToStandardError: false));

    public float[]? Make(SoundDefinition d)
    {
        if (!_made.TryGetValue(d.Name, out var s)) _made[d.Name] = s = _source(d);
        return s;
    }
}

/// <summary>A replay played headless as --replay does, its sound mixed as --audio-out mixes it.</summary>
internal sealed class MixedReplay : IDisposable
{
    /// <param name="samples">where the sounds' samples come from; by default made for this run as the game makes them</param>
    public MixedReplay(string tapeFile, Action<GameRuntime>? beforePlay = null, SoundSampleSource? samples = null)
    {
        var log = new EngineLog(null, echoToStandardError: false);
        Mixer = samples != null ? new SoftwareMixer(samples, log) : DesktopAudio.CreateMixer(SolutionTests.ContentFolder, log);
        Mixer.AddSink(Capture);
        Run = new GameHost.HeadlessReplay(ReplayText.Load(tapeFile), SolutionTests.ContentFolder, Mixer);
        beforePlay?.Invoke(Run.Runtime);
    }

    public SoftwareMixer Mixer { get; }
    public CaptureSink Capture { get; } = new();
    public GameHost.HeadlessReplay Run { get; }
    public GameRuntime Runtime => Run.Runtime;

    public static string Solution(string level) => Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension);

    public static string Fixture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sneakpaw.slnx")))
                return Path.Combine(dir.FullName, "tests", "Sneakpaw.Desktop.Tests", "Audio", "Fixtures", name);
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Plays to the outcome (and <paramref name="after"/> seconds more), calling <paramref name="afterFrame"/> after each frame.</summary>
    public void PlayToOutcome(Action? afterFrame = null, double after = 0)
    {
        while (Run.Watch.Outcome == null && Run.Step()) afterFrame?.Invoke();
        double end = Run.Watch.Seconds + after;
        while (Run.Watch.Seconds < end) { Run.StepIdle(GameHost.FixedDelta); afterFrame?.Invoke(); }
    }

    public void Dispose() => Run.Dispose();
}

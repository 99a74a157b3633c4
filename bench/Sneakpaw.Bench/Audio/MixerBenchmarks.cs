using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Bench.Audio;

/// <summary>
/// The sound's cost on the main thread: one frame's mix (a level theme with its tension layer up,
/// a loop, steps and shots coming and going), and what the music adds to start-up (reading
/// music.yaml, the engine's recipes).
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private SoftwareMixer _mixer = null!;
    private string _musicText = null!;
    private SoundTable _sounds = null!;
    private int _frame;

    private static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sneakpaw.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    // The desktop's recipes live in the program; a third of a second of noise mixes at the same cost.
    private static float[] Samples(SoundDefinition d)
    {
        if (d.Recipe is { } r && EffectRecipes.Makes(r)) return EffectRecipes.Render(d);
        var s = new float[AudioFormat.SampleRate / 3];
        uint x = 1;
        for (int i = 0; i < s.Length; i++) { x = x * 1664525u + 1013904223u; s[i] = (x >> 8) / 16777216f * 0.4f - 0.2f; }
        return s;
    }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Content();
        _musicText = File.ReadAllText(Path.Combine(folder, MusicFile.FileName));
        _sounds = SoundFile.Parse(File.ReadAllText(Path.Combine(folder, SoundFile.FileName)));
        _mixer = new SoftwareMixer(Samples);
        _mixer.Load(_sounds);
        _mixer.LoadMusic(MusicFile.Parse(_musicText));
        _mixer.PlayMusic("sneak", MusicTiming.Now);
        _mixer.SetMusicLayer("tension", 1f);
        _mixer.Play("electric_loop");
        for (int i = 0; i < 120; i++) Frame();
    }

    private void Frame()
    {
        int f = _frame++;
        if (f % 6 == 0) _mixer.Play("cat_step", 0.8f);
        if (f % 9 == 0) _mixer.Play("guard_step", 0.5f);
        if (f % 40 == 0) _mixer.Play("shot");
        _mixer.Advance(1f / 60f);
    }

    /// <summary>One 60 Hz frame of mixed output (735 samples).</summary>
    [Benchmark]
    public void MixOneFrame() => Frame();

    /// <summary>What the music adds to start-up: music.yaml read and checked, its sequencer made.</summary>
    [Benchmark]
    public MusicSequencer ReadTheMusic() => new(MusicFile.Parse(_musicText));

    /// <summary>The engine's own recipes (steps, breath, alert, crack) synthesised.</summary>
    [Benchmark]
    public int SynthesiseTheEngineRecipes()
    {
        int n = 0;
        foreach (var d in _sounds.All)
            if (d.Recipe is { } r && EffectRecipes.Makes(r)) n += EffectRecipes.Render(d).Length;
        return n;
    }
}

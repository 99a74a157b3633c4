namespace Sneakpaw.Engine.Audio;

/// <summary>A change of music as it happened, in samples since the sequencer started.</summary>
public readonly record struct MusicChange(string? Theme, MusicTiming Timing, long RequestedAt, long StartedAt, double PreviousOrigin, double PreviousSamplesPerBeat, int PreviousBeatsPerBar);

/// <summary>
/// Plays the themes of a <see cref="MusicTable"/> on a small synthesiser: every pattern of the
/// playing theme steps on one sample-exact grid from the theme's start, so its layers stay in time
/// and a change asked for on the beat or the bar lands exactly on it. Layer levels glide to what
/// the game sets; a change cuts the old theme's notes short. Renders on the caller's thread and
/// allocates nothing once made.
/// </summary>
public sealed class MusicSequencer
{
    public const int MaxVoices = 32;
    public const int MaxLayers = 8;
    public const int MaxTracks = 16;
    private const int SineTableSize = 2048;
    private const float CutSeconds = 0.04f;
    /// <summary>How fast a layer's level glides to its target (time constant, seconds).</summary>
    public const float LayerGlideSeconds = 0.1f;
    private const int ChangeLogSize = 32;

    private static readonly float[] s_sine = BuildSine();

    private readonly MusicTable _table;
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly Track[] _tracks = new Track[MaxTracks];
    private readonly float[] _layerLevel = new float[MaxLayers];
    private readonly float[] _layerTarget = new float[MaxLayers];
    private readonly float[] _layerStart = new float[MaxLayers];
    private readonly MusicChange[] _changes = new MusicChange[ChangeLogSize];
    private int _changeCount;
    private int _trackCount;
    private int _theme = -1;
    private double _origin;
    private int _transpose;
    private int _lastKey;
    private long _clock;
    private long _themeEnd = long.MaxValue;
    // A change waiting for its beat: the theme (−1 for silence) and the sample it lands on.
    private bool _pending;
    private int _pendingTheme;
    private long _pendingAt;
    private MusicTiming _pendingTiming;
    private long _pendingRequested;
    private uint _noise = 0x6D2B79F5u;

    private struct Track
    {
        public int Pattern;
        public int Layer;
        public long NextStep;
        public double SamplesPerStep;
    }

    private struct Voice
    {
        public bool Active;
        public int Instrument;
        public int Layer;
        public float Phase, Increment, DropFactor;
        public long Age, ReleaseAt, DropSamples;
        public float ReleaseSamples, Gain, LevelAtRelease;
        public uint Noise;
    }

    public MusicSequencer(MusicTable table) => _table = table ?? throw new ArgumentNullException(nameof(table));

    public MusicTable Table => _table;
    /// <summary>Samples rendered so far.</summary>
    public long Clock => _clock;
    /// <summary>The theme playing now, or null.</summary>
    public string? Playing => _theme >= 0 ? _table.Themes[_theme].Name : null;
    /// <summary>The theme that plays or will play once the waiting change lands (null for silence).</summary>
    public string? Upcoming => _pending ? (_pendingTheme >= 0 ? _table.Themes[_pendingTheme].Name : null) : Playing;
    /// <summary>Semitones the playing theme's notes are moved by (a fanfare put into the level's key).</summary>
    public int Transpose => _transpose;
    /// <summary>Where the playing theme's beat 0 fell, in samples.</summary>
    public double Origin => _origin;
    public int ActiveVoices { get { int n = 0; foreach (var v in _voices) if (v.Active) n++; return n; } }

    /// <summary>The changes so far, oldest first (the last 32).</summary>
    public int ChangeCount => Math.Min(_changeCount, ChangeLogSize);
    public MusicChange Change(int index) => _changes[(_changeCount - ChangeCount + index) % ChangeLogSize];

    /// <summary>The playing theme's layer level now, 0 when it has no such layer.</summary>
    public float LayerLevel(string layer)
    {
        int i = LayerIndex(layer);
        return i < 0 ? 0f : _layerLevel[i];
    }

    /// <summary>Starts <paramref name="theme"/> (null: silence) at the moment <paramref name="timing"/> gives; false for a theme the table lacks.</summary>
    public bool Play(string? theme, MusicTiming timing)
    {
        int index = theme == null ? -1 : _table.IndexOf(theme);
        if (theme != null && index < 0) return false;
        // Asking again for what already plays (or is on its way) changes nothing.
        if (_pending ? _pendingTheme == index : (_theme == index && index >= 0 && _table.Themes[index].Loops)) return true;
        if (!_pending && _theme < 0 && index < 0) return true;
        _pending = true;
        _pendingTheme = index;
        _pendingTiming = timing;
        _pendingRequested = _clock;
        _pendingAt = LandingSample(timing);
        return true;
    }

    /// <summary>Sets a layer's level 0..1 on the playing theme; a theme still to land starts at its own levels.</summary>
    public void SetLayer(string layer, float level)
    {
        level = Math.Clamp(float.IsFinite(level) ? level : 0f, 0f, 1f);
        int i = LayerIndex(layer);
        if (i >= 0) _layerTarget[i] = level;
    }

    private int LayerIndex(string layer)
    {
        if (_theme < 0) return -1;
        var layers = _table.Themes[_theme].Layers;
        for (int i = 0; i < layers.Length && i < MaxLayers; i++)
            if (string.Equals(layers[i].Name, layer, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The first sample at or after now that <paramref name="timing"/> allows.</summary>
    private long LandingSample(MusicTiming timing)
    {
        if (timing == MusicTiming.Now || _theme < 0) return _clock;
        var t = _table.Themes[_theme];
        double unit = t.SamplesPerBeat * (timing == MusicTiming.NextBar ? t.BeatsPerBar : 1);
        double beats = Math.Ceiling((_clock - _origin) / unit - 1e-9);
        return Math.Max(_clock, (long)Math.Floor(_origin + beats * unit));
    }

    /// <summary>Writes the next <paramref name="output"/>.Length samples of music (silence when nothing plays).</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int done = 0;
        while (done < output.Length)
        {
            if (_pending && _pendingAt <= _clock) Land();
            if (_theme >= 0 && _clock >= _themeEnd) Finish();
            TriggerDue();
            long next = _clock + (output.Length - done);
            if (_pending && _pendingAt < next) next = _pendingAt;
            if (_theme >= 0 && _themeEnd < next) next = _themeEnd;
            for (int i = 0; i < _trackCount; i++)
            {
                long at = StepSample(i);
                if (at < next) next = at;
            }
            int length = (int)Math.Max(1, next - _clock);
            RenderVoices(output.Slice(done, length));
            done += length;
            _clock += length;
        }
    }

    private long StepSample(int track)
    {
        ref var tr = ref _tracks[track];
        if (tr.NextStep == long.MaxValue) return long.MaxValue;
        return (long)Math.Floor(_origin + tr.NextStep * tr.SamplesPerStep);
    }

    private void TriggerDue()
    {
        for (int i = 0; i < _trackCount; i++)
        {
            ref var tr = ref _tracks[i];
            while (tr.NextStep != long.MaxValue && StepSample(i) <= _clock)
            {
                var p = _table.Patterns[tr.Pattern];
                int step = (int)(tr.NextStep % p.Steps.Length);
                int note = p.Steps[step];
                if (note >= 0)
                {
                    int held = 1;
                    while (held < p.Steps.Length && p.Steps[(step + held) % p.Steps.Length] == MusicPattern.Hold) held++;
                    StartNote(p, tr.Layer, note + _transpose, held * tr.SamplesPerStep);
                }
                tr.NextStep++;
                if (!_table.Themes[_theme].Loops && tr.NextStep >= p.Steps.Length) tr.NextStep = long.MaxValue;
            }
        }
    }

    private void Land()
    {
        var previous = _theme >= 0 ? _table.Themes[_theme] : null;
        Log(new MusicChange(_pendingTheme >= 0 ? _table.Themes[_pendingTheme].Name : null, _pendingTiming, _pendingRequested, _clock,
            _origin, previous?.SamplesPerBeat ?? 0, previous?.BeatsPerBar ?? 0));
        _pending = false;
        CutVoices();
        Begin(_pendingTheme);
    }

    private void Finish()
    {
        _theme = -1;
        _trackCount = 0;
        _themeEnd = long.MaxValue;
    }

    private void Begin(int index)
    {
        Finish();
        if (index < 0) return;
        var t = _table.Themes[index];
        // Each layer starts at its authored level; the game sets the ones it drives again every frame.
        for (int i = 0; i < MaxLayers; i++) _layerStart[i] = 0f;
        for (int i = 0; i < t.Layers.Length && i < MaxLayers; i++) _layerStart[i] = t.Layers[i].Level;
        _theme = index;
        if (!t.FollowsKey) _lastKey = t.Key;
        _transpose = t.FollowsKey ? (_lastKey > 6 ? _lastKey - 12 : _lastKey) : t.Transpose;
        _origin = _clock;
        _trackCount = 0;
        double longest = 0;
        for (int l = 0; l < t.Layers.Length && l < MaxLayers; l++)
        {
            _layerLevel[l] = _layerTarget[l] = _layerStart[l];
            foreach (int p in t.Layers[l].Patterns)
            {
                if (_trackCount == MaxTracks) break;
                var pattern = _table.Patterns[p];
                double sps = t.SamplesPerBeat / pattern.StepsPerBeat;
                _tracks[_trackCount++] = new Track { Pattern = p, Layer = l, NextStep = 0, SamplesPerStep = sps };
                longest = Math.Max(longest, pattern.Steps.Length * sps);
            }
        }
        _themeEnd = t.Loops ? long.MaxValue : _clock + (long)Math.Ceiling(longest);
    }

    private void Log(MusicChange change) => _changes[_changeCount++ % ChangeLogSize] = change;

    private void CutVoices()
    {
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            if (v.ReleaseAt > v.Age) { v.LevelAtRelease = Envelope(ref v, _table.Instruments[v.Instrument]); v.ReleaseAt = v.Age; }
            v.ReleaseSamples = MathF.Min(v.ReleaseSamples, CutSeconds * AudioFormat.SampleRate);
        }
    }

    private void StartNote(MusicPattern pattern, int layer, int midi, double lengthSamples)
    {
        var ins = _table.Instruments[pattern.Instrument];
        int slot = -1;
        long oldest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active) { slot = i; break; }
            if (_voices[i].Age > oldest) { oldest = _voices[i].Age; slot = i; }
        }
        float freq = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        long dropSamples = (long)((ins.Attack + ins.Decay) * AudioFormat.SampleRate);
        _noise = _noise * 1664525u + 1013904223u;
        _voices[slot] = new Voice
        {
            Active = true,
            Instrument = pattern.Instrument,
            Layer = layer,
            Phase = 0f,
            Increment = freq / AudioFormat.SampleRate,
            DropSamples = ins.Drop > 0f ? Math.Max(1, dropSamples) : 0,
            DropFactor = ins.Drop > 0f ? MathF.Pow(2f, -ins.Drop / 12f / Math.Max(1, dropSamples)) : 1f,
            Age = 0,
            // Notes are held for 90 % of their steps, so repeated notes are heard as such.
            ReleaseAt = Math.Max(1, (long)(lengthSamples * 0.9)),
            ReleaseSamples = Math.Max(1f, ins.Release * AudioFormat.SampleRate),
            Gain = ins.Volume * pattern.Volume,
            Noise = _noise | 1u,
        };
        if (ins.Drop > 0f) _voices[slot].Increment *= MathF.Pow(2f, ins.Drop / 12f);
    }

    private static float Envelope(ref Voice v, MusicInstrument ins)
    {
        float t = v.Age / (float)AudioFormat.SampleRate;
        if (t < ins.Attack) return t / ins.Attack;
        t -= ins.Attack;
        if (t < ins.Decay) return 1f - (1f - ins.Sustain) * (t / ins.Decay);
        return ins.Sustain;
    }

    private void RenderVoices(Span<float> output)
    {
        int n = output.Length;
        // Layer levels glide over the block, sample by sample.
        float glide = 1f - MathF.Exp(-n / (LayerGlideSeconds * AudioFormat.SampleRate));
        for (int l = 0; l < MaxLayers; l++)
        {
            _layerStart[l] = _layerLevel[l];
            _layerLevel[l] += (_layerTarget[l] - _layerLevel[l]) * glide;
        }
        float inv = 1f / n;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Active) continue;
            var ins = _table.Instruments[v.Instrument];
            float from = _layerStart[v.Layer], to = _layerLevel[v.Layer];
            if (from <= 0f && to <= 0f)
            {
                // A silent layer's notes only keep time: no samples to make.
                if (v.Age < v.ReleaseAt && v.Age + n >= v.ReleaseAt) v.LevelAtRelease = ins.Sustain;
                v.Age += n;
                if (v.Age > v.ReleaseAt + (long)v.ReleaseSamples) v.Active = false;
                continue;
            }
            float attack = ins.Attack * AudioFormat.SampleRate, decay = ins.Decay * AudioFormat.SampleRate;
            for (int s = 0; s < n; s++)
            {
                float env;
                if (v.Age >= v.ReleaseAt)
                {
                    float r = 1f - (v.Age - v.ReleaseAt) / v.ReleaseSamples;
                    if (r <= 0f) { v.Active = false; break; }
                    env = v.LevelAtRelease * r;
                }
                else
                {
                    if (v.Age < attack) env = v.Age / attack;
                    else if (v.Age < attack + decay) env = 1f - (1f - ins.Sustain) * ((v.Age - attack) / decay);
                    else env = ins.Sustain;
                    if (v.Age + 1 == v.ReleaseAt) v.LevelAtRelease = env;
                }
                float x = ins.Wave switch
                {
                    Waveform.Sine => Sine(v.Phase),
                    Waveform.Triangle => 4f * MathF.Abs(v.Phase - 0.5f) - 1f,
                    Waveform.Square => v.Phase < 0.5f ? 0.6f : -0.6f,
                    Waveform.Saw => (2f * v.Phase - 1f) * 0.7f,
                    _ => NextNoise(ref v.Noise),
                };
                float level = from + (to - from) * (s * inv);
                output[s] += x * env * v.Gain * level;
                v.Phase += v.Increment;
                if (v.Phase >= 1f) v.Phase -= 1f;
                if (v.DropSamples > 0 && v.Age < v.DropSamples) v.Increment *= v.DropFactor;
                v.Age++;
            }
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13; state ^= state >> 17; state ^= state << 5;
        return (state / (float)uint.MaxValue) * 2f - 1f;
    }

    private static float Sine(float phase)
    {
        float p = phase * SineTableSize;
        int i = (int)p;
        float f = p - i;
        float a = s_sine[i & (SineTableSize - 1)], b = s_sine[(i + 1) & (SineTableSize - 1)];
        return a + (b - a) * f;
    }

    private static float[] BuildSine()
    {
        var t = new float[SineTableSize];
        for (int i = 0; i < t.Length; i++) t[i] = MathF.Sin(2f * MathF.PI * i / SineTableSize);
        return t;
    }
}

using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Audio;

/// <summary>Makes the samples of one sound of content/sounds.yaml (its WAV file read, or its recipe synthesised); null when it cannot.</summary>
public delegate float[]? SoundSampleSource(SoundDefinition sound);

/// <summary>
/// The game's mixer, in software: one-shot voices, loops and the music sequencer, each in its
/// group (music, effects, interface) with its own gain, under the master gain and a limiter, so
/// the sum never clips. <see cref="Advance"/> renders the frame's real seconds of output and hands
/// it to the sinks (an audio device's stream, a WAV file), so what is heard and what is written
/// move with the game's own clock. Everything runs on the main thread and allocates nothing per frame.
/// </summary>
public sealed class SoftwareMixer : ISoundBackend
{
    public const int MaxVoices = 32;
    /// <summary>Voices one effect may hold at once; a further play takes over its oldest.</summary>
    public const int VoicesPerEffect = 4;
    private const int BlockSamples = 1024;
    // Gains glide over this many seconds, so a switch or a slider never clicks.
    private const float GainGlideSeconds = 0.02f;

    private readonly SoundSampleSource _source;
    private readonly EngineLog? _log;
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly List<Slot> _slots = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _block = new float[BlockSamples];
    private readonly float[] _music = new float[BlockSamples];
    private readonly float[] _groupTarget = [1f, 1f, 1f];
    private readonly float[] _groupGain = [1f, 1f, 1f];
    private readonly List<IAudioSink> _sinks = new();
    private readonly PeakLimiter _limiter = new();
    private MusicSequencer _sequencer = new(MusicTable.Empty);
    private float _masterTarget = 1f, _master = 1f;
    private double _owed;
    private long _serial;

    private sealed class Slot
    {
        public required SoundDefinition Definition;
        public float[]? Samples;
        public MixerGroup Group;
        public bool LoopPlaying;
        public int LoopPosition;
    }

    private struct Voice
    {
        public int Slot; // −1 free
        public int Position;
        public float Gain;
        public long Serial;
    }

    public SoftwareMixer(SoundSampleSource source, EngineLog? log = null)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _log = log;
        for (int i = 0; i < _voices.Length; i++) _voices[i].Slot = -1;
    }

    public MusicSequencer Music => _sequencer;
    public PeakLimiter Limiter => _limiter;
    /// <summary>Samples rendered since the mixer was made.</summary>
    public long SamplesRendered { get; private set; }
    /// <summary>The loudest sample before the limiter and after it, since made.</summary>
    public float PeakBeforeLimiter { get; private set; }
    public float PeakOut { get; private set; }
    /// <summary>Milliseconds spent rendering (for --stats and the benchmark), since made.</summary>
    public double RenderMilliseconds { get; private set; }

    public void AddSink(IAudioSink sink) => _sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));
    public void RemoveSink(IAudioSink sink) => _sinks.Remove(sink);

    public void Load(SoundTable sounds)
    {
        ArgumentNullException.ThrowIfNull(sounds);
        foreach (var d in sounds.All)
        {
            if (_byName.ContainsKey(d.Name)) continue;
            float[]? samples = null;
            try { samples = _source(d); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or FormatException)
            {
                _log?.Warning($"Sound '{d.Name}': {e.Message}; it stays silent");
            }
            if (samples is { Length: 0 }) samples = null;
            _byName[d.Name] = _slots.Count;
            _slots.Add(new Slot { Definition = d, Samples = samples, Group = AudioFormat.GroupOf(d.Group) });
        }
    }

    public void LoadMusic(MusicTable music) => _sequencer = new MusicSequencer(music ?? throw new ArgumentNullException(nameof(music)));

    public void Play(string groupName) => Play(groupName, 1f);

    public void Play(string groupName, float gain)
    {
        if (!_byName.TryGetValue(groupName, out int slot)) return;
        var s = _slots[slot];
        if (s.Samples == null) return;
        gain = Math.Clamp(float.IsFinite(gain) ? gain : 0f, 0f, 1f) * s.Definition.Volume;
        if (s.Definition.Group == SoundGroupKind.Loops)
        {
            if (!s.LoopPlaying) { s.LoopPlaying = true; s.LoopPosition = 0; }
            return;
        }
        int limit = s.Definition.Group == SoundGroupKind.Interface ? 1 : VoicesPerEffect;
        int same = 0, oldestSame = -1, free = -1, oldest = 0;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Slot < 0) { if (free < 0) free = i; continue; }
            if (v.Serial < _voices[oldest].Serial || _voices[oldest].Slot < 0) oldest = i;
            if (v.Slot == slot)
            {
                same++;
                if (oldestSame < 0 || v.Serial < _voices[oldestSame].Serial) oldestSame = i;
            }
        }
        int at = same >= limit ? oldestSame : free >= 0 ? free : oldest;
        _voices[at] = new Voice { Slot = slot, Position = 0, Gain = gain, Serial = ++_serial };
    }

    public void StopAll(string groupName)
    {
        if (!_byName.TryGetValue(groupName, out int slot)) return;
        _slots[slot].LoopPlaying = false;
        for (int i = 0; i < _voices.Length; i++)
            if (_voices[i].Slot == slot) _voices[i].Slot = -1;
    }

    public bool IsLoopPlaying(string name) => _byName.TryGetValue(name, out int s) && _slots[s].LoopPlaying;

    /// <summary>Voices of one-shot sounds playing now.</summary>
    public int PlayingVoices { get { int n = 0; foreach (var v in _voices) if (v.Slot >= 0) n++; return n; } }

    public void SetMasterGain(float gain) => _masterTarget = Math.Clamp(float.IsFinite(gain) ? gain : 0f, 0f, 10f);

    public void SetGroupGain(MixerGroup group, float gain) => _groupTarget[(int)group] = Math.Clamp(float.IsFinite(gain) ? gain : 0f, 0f, 1f);

    public float GroupGain(MixerGroup group) => _groupTarget[(int)group];
    public float MasterGain => _masterTarget;

    public void PlayMusic(string? theme, MusicTiming timing) => _sequencer.Play(theme, timing);

    public void SetMusicLayer(string layer, float level) => _sequencer.SetLayer(layer, level);

    /// <summary>Renders <paramref name="seconds"/> of output (carrying the fraction of a sample to the next call) to every sink.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f)) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _owed += seconds * (double)AudioFormat.SampleRate;
        long n = (long)Math.Floor(_owed);
        _owed -= n;
        while (n > 0)
        {
            int len = (int)Math.Min(n, BlockSamples);
            var block = _block.AsSpan(0, len);
            Render(block);
            for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(block);
            n -= len;
        }
        RenderMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static float Toward(float value, float target, float step)
        => value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>Mixes the next <paramref name="output"/>.Length samples.</summary>
    public void Render(Span<float> output)
    {
        int n = output.Length;
        var music = _music.AsSpan(0, Math.Min(n, _music.Length));
        if (music.Length < n) throw new ArgumentException($"at most {BlockSamples} samples at a time", nameof(output));
        _sequencer.Render(music);

        // A gain moves by at most its full range over the glide time, in a straight line.
        float glide = n / (GainGlideSeconds * AudioFormat.SampleRate);
        Span<float> from = stackalloc float[3];
        Span<float> to = stackalloc float[3];
        for (int g = 0; g < 3; g++)
        {
            from[g] = _groupGain[g];
            _groupGain[g] = Toward(_groupGain[g], _groupTarget[g], glide);
            to[g] = _groupGain[g];
        }
        float inv = 1f / n;
        float mFrom = from[(int)MixerGroup.Music], mTo = to[(int)MixerGroup.Music];
        for (int i = 0; i < n; i++) output[i] = music[i] * (mFrom + (mTo - mFrom) * (i * inv));

        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.Slot < 0) continue;
            var s = _slots[v.Slot];
            var samples = s.Samples!;
            float g0 = from[(int)s.Group] * v.Gain, g1 = to[(int)s.Group] * v.Gain;
            int count = Math.Min(n, samples.Length - v.Position);
            for (int k = 0; k < count; k++) output[k] += samples[v.Position + k] * (g0 + (g1 - g0) * (k * inv));
            v.Position += count;
            if (v.Position >= samples.Length) v.Slot = -1;
        }
        for (int i = 0; i < _slots.Count; i++)
        {
            var s = _slots[i];
            if (!s.LoopPlaying) continue;
            var samples = s.Samples!;
            float g0 = from[(int)s.Group] * s.Definition.Volume, g1 = to[(int)s.Group] * s.Definition.Volume;
            for (int k = 0; k < n; k++)
            {
                output[k] += samples[s.LoopPosition] * (g0 + (g1 - g0) * (k * inv));
                if (++s.LoopPosition >= samples.Length) s.LoopPosition = 0;
            }
        }

        float master0 = _master;
        _master = Toward(_master, _masterTarget, glide * MathF.Max(1f, MathF.Max(_master, _masterTarget)));
        float peakIn = PeakBeforeLimiter;
        for (int i = 0; i < n; i++)
        {
            float x = output[i] * (master0 + (_master - master0) * (i * inv));
            float a = MathF.Abs(x);
            if (a > peakIn) peakIn = a;
            output[i] = x;
        }
        PeakBeforeLimiter = peakIn;
        _limiter.Process(output);
        float peakOut = PeakOut;
        for (int i = 0; i < n; i++) { float a = MathF.Abs(output[i]); if (a > peakOut) peakOut = a; }
        PeakOut = peakOut;
        SamplesRendered += n;
    }
}

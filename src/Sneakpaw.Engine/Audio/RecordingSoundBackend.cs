namespace Sneakpaw.Engine.Audio;

/// <summary>
/// A silent back end that remembers what was asked of it (headless runs, tests). It keeps the last
/// <see cref="Capacity"/> calls and allocates nothing per call: a headless game plays for as long
/// as it likes without its memory growing or a sound making garbage.
/// </summary>
public sealed class RecordingSoundBackend : ISoundBackend
{
    public const int Capacity = 1024;

    private enum Kind : byte { Play, Stop, Gain, Music, Group }

    private readonly (Kind Kind, string? Name, float Gain)[] _calls = new (Kind, string?, float)[Capacity];
    private int _start, _count;
    // Room for every sound group a game has, so the first play of a name adds no storage.
    private readonly Dictionary<string, int> _playing = new(128, StringComparer.Ordinal);

    private readonly float[] _groupGain = [1f, 1f, 1f];
    // Layer levels are set every frame: only the last one is kept, not each call.
    private readonly Dictionary<string, float> _layers = new(8, StringComparer.Ordinal);

    /// <summary>The calls kept, oldest first, as "play NAME", "stop NAME", "gain G", "music THEME now|beat|bar" ("-" for silence) or "group GROUP G" (made when read).</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            var list = new List<string>(_count);
            for (int i = 0; i < _count; i++)
            {
                var c = _calls[(_start + i) % Capacity];
                list.Add(c.Kind switch
                {
                    Kind.Play => "play " + c.Name,
                    Kind.Stop => "stop " + c.Name,
                    Kind.Music => "music " + c.Name,
                    Kind.Group => FormattableString.Invariant($"group {c.Name} {c.Gain:0.####}"),
                    _ => FormattableString.Invariant($"gain {c.Gain:0.####}"),
                });
            }
            return list;
        }
    }

    public float MasterGain { get; private set; } = 1f;

    /// <summary>Instances started and not stopped since (one-shots are never considered finished).</summary>
    public int PlayingCount(string groupName) => _playing.TryGetValue(groupName, out int n) ? n : 0;

    /// <summary>Plays of <paramref name="groupName"/> among the calls kept.</summary>
    public int PlayCount(string groupName)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var c = _calls[(_start + i) % Capacity];
            if (c.Kind == Kind.Play && string.Equals(c.Name, groupName, StringComparison.Ordinal)) n++;
        }
        return n;
    }

    public void Play(string groupName)
    {
        Keep(Kind.Play, groupName, 0f);
        _playing[groupName] = PlayingCount(groupName) + 1;
    }

    public void StopAll(string groupName)
    {
        Keep(Kind.Stop, groupName, 0f);
        _playing.Remove(groupName);
    }

    public void SetMasterGain(float gain)
    {
        MasterGain = gain;
        Keep(Kind.Gain, null, gain);
    }

    public float GroupGain(MixerGroup group) => _groupGain[(int)group];

    public void SetGroupGain(MixerGroup group, float gain)
    {
        _groupGain[(int)group] = gain;
        Keep(Kind.Group, GroupNames[(int)group], gain);
    }

    private static readonly string[] GroupNames = ["music", "effects", "interface"];

    /// <summary>The theme last asked for (null: silence).</summary>
    public string? MusicTheme { get; private set; }

    public void PlayMusic(string? theme, MusicTiming timing)
    {
        MusicTheme = theme;
        // "music NAME beat": the name and timing joined once per name and timing, not per call.
        Keep(Kind.Music, MusicCall(theme ?? "-", timing), 0f);
    }

    private readonly Dictionary<string, string>[] _musicCalls = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];

    private string MusicCall(string theme, MusicTiming timing)
    {
        var cache = _musicCalls[(int)timing];
        if (!cache.TryGetValue(theme, out var call))
            cache[theme] = call = theme + (timing switch { MusicTiming.Now => " now", MusicTiming.NextBar => " bar", _ => " beat" });
        return call;
    }

    public void SetMusicLayer(string layer, float level) => _layers[layer] = level;

    /// <summary>The level last set for <paramref name="layer"/>, 0 when never set.</summary>
    public float MusicLayer(string layer) => _layers.GetValueOrDefault(layer);

    public void Clear() { _start = 0; _count = 0; }

    private void Keep(Kind kind, string? name, float gain)
    {
        if (_count == Capacity)
        {
            _calls[_start] = (kind, name, gain);
            _start = (_start + 1) % Capacity;
        }
        else _calls[(_start + _count++) % Capacity] = (kind, name, gain);
    }
}

using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Audio;

/// <summary>
/// The game's sound facade: play a named sound group once, stop every instance of a group, the
/// mixer's exposed "masterVolume" parameter in decibels (−80 dB is silence), the volumes of the
/// mixer groups, the music and the captions. The content's sounds.yaml defines the sound names
/// (<see cref="Sounds"/>) and music.yaml the themes (<see cref="Music"/>); a name they do not
/// define stays silent and is logged once. Once installed on a runtime it moves the back end on by
/// every frame's real seconds.
/// </summary>
public sealed class SoundManager : IRuntimeSystem
{
    public const string MasterVolumeParameter = "masterVolume";
    public const float MinVolumeDb = -80f;
    public const float MaxVolumeDb = 20f;

    private float _masterVolumeDb;
    private SoundTable _sounds = SoundTable.Empty;
    private MusicTable _music = MusicTable.Empty;
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly float[] _groupVolume = [1f, 1f, 1f];
    private string? _musicTheme;
    private bool _installed;

    public SoundManager(ISoundBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Backend.SetMasterGain(1f);
    }

    public ISoundBackend Backend { get; }

    /// <summary>Where an unknown sound name is reported; the runtime's log once <see cref="Of"/> has been asked.</summary>
    public EngineLog? Log { get; set; }

    /// <summary>The defined sounds; setting them hands them to the back end to load. Empty: every name goes to the back end as it is.</summary>
    public SoundTable Sounds
    {
        get => _sounds;
        set
        {
            _sounds = value ?? throw new ArgumentNullException(nameof(value));
            _reportedUnknown.Clear();
            Backend.Load(value);
        }
    }

    /// <summary>The content's music; setting it hands it to the back end. Empty: every theme goes to the back end as it is.</summary>
    public MusicTable Music
    {
        get => _music;
        set
        {
            _music = value ?? throw new ArgumentNullException(nameof(value));
            Backend.LoadMusic(value);
        }
    }

    /// <summary>The words shown for the sounds that have them.</summary>
    public CaptionFeed Captions { get; } = new();

    /// <summary>The runtime's sound manager; a silent recording one when the host set none (headless runs).</summary>
    public static SoundManager Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.GetService<SoundManager>();
        if (s == null) return Install(runtime, new SoundManager(new RecordingSoundBackend()));
        s.Log ??= runtime.Log;
        return s;
    }

    /// <summary>Makes <paramref name="sound"/> the runtime's sound manager and ticks it every frame.</summary>
    public static SoundManager Install(GameRuntime runtime, SoundManager sound)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(sound);
        if (runtime.GetService<SoundManager>() is { _installed: true } old && old != sound)
        {
            runtime.RemoveSystem(old);
            old._installed = false;
        }
        runtime.SetService(sound);
        if (!sound._installed)
        {
            runtime.AddSystem(RuntimePhase.PreRender, sound);
            sound._installed = true;
        }
        sound.Log ??= runtime.Log;
        return sound;
    }

    /// <summary>Once a frame, after the game's updates: the output moves on by the frame's real seconds.</summary>
    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        // Frames played again to rebuild a moment are not heard: the output waits for real play.
        if (Muted) return;
        float dt = runtime.Time.UnscaledDeltaTime;
        Captions.Tick(dt);
        Backend.Advance(dt);
    }

    public float MasterVolumeDb
    {
        get => _masterVolumeDb;
        set
        {
            if (float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "volume must be a number of decibels");
            _masterVolumeDb = Math.Clamp(value, MinVolumeDb, MaxVolumeDb);
            Backend.SetMasterGain(DecibelsToGain(_masterVolumeDb));
        }
    }

    /// <summary>Reads an exposed mixer parameter; only "masterVolume" exists.</summary>
    public bool GetFloat(string parameter, out float value)
    {
        value = parameter == MasterVolumeParameter ? _masterVolumeDb : 0f;
        return parameter == MasterVolumeParameter;
    }

    /// <summary>Sets an exposed mixer parameter; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float value)
    {
        if (parameter != MasterVolumeParameter) return false;
        MasterVolumeDb = value;
        return true;
    }

    /// <summary>While true, plays are dropped and the output stands still (play is being simulated again faster than it can be heard).</summary>
    public bool Muted { get; set; }

    public void Play(string groupName) => Play(groupName, 1f);

    /// <summary>Plays a sound once at <paramref name="gain"/> (0..1) of its authored volume.</summary>
    public void Play(string groupName, float gain)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (Muted || !IsDefined(groupName)) return;
        if (gain >= 1f) Backend.Play(groupName); else Backend.Play(groupName, gain);
        if (Captions.Enabled && _sounds.Find(groupName)?.Caption is { } caption) Captions.Show(caption);
    }

    /// <summary>A mixer group's volume under the master, as a linear gain 0..1.</summary>
    public float GroupVolume(MixerGroup group) => _groupVolume[(int)group];

    public void SetGroupVolume(MixerGroup group, float gain)
    {
        if (float.IsNaN(gain)) throw new ArgumentOutOfRangeException(nameof(gain), gain, "a gain must be a number");
        gain = Math.Clamp(gain, 0f, 1f);
        _groupVolume[(int)group] = gain;
        Backend.SetGroupGain(group, gain);
    }

    /// <summary>The theme last asked for (null: silence).</summary>
    public string? MusicTheme => _musicTheme;

    /// <summary>Changes the music to <paramref name="theme"/> (null: silence), landing as <paramref name="timing"/> says. Asking for the theme already asked for does nothing.</summary>
    public void PlayMusic(string? theme, MusicTiming timing = MusicTiming.NextBeat)
    {
        if (theme != null && _music.Themes.Count > 0 && !_music.Contains(theme))
        {
            if (_reportedUnknown.Add(theme)) Log?.Warning($"Music theme '{theme}' is not defined in music.yaml; it stays silent");
            theme = null;
        }
        if (string.Equals(theme, _musicTheme, StringComparison.Ordinal) && timing != MusicTiming.Now) return;
        _musicTheme = theme;
        Backend.PlayMusic(theme, timing);
    }

    public void StopMusic(MusicTiming timing = MusicTiming.NextBeat) => PlayMusic(null, timing);

    /// <summary>Sets a layer of the playing theme to <paramref name="level"/> 0..1.</summary>
    public void SetMusicLayer(string layer, float level)
    {
        ArgumentException.ThrowIfNullOrEmpty(layer);
        Backend.SetMusicLayer(layer, level);
    }

    public void StopAll(string groupName)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (IsDefined(groupName)) Backend.StopAll(groupName);
    }

    private bool IsDefined(string name)
    {
        if (_sounds.Count == 0 || _sounds.Contains(name)) return true;
        if (_reportedUnknown.Add(name)) Log?.Warning($"Sound '{name}' is not defined in sounds.yaml; it stays silent");
        return false;
    }

    public static float DecibelsToGain(float db) => db <= MinVolumeDb ? 0f : MathF.Pow(10f, db / 20f);
}

using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Audio;

/// <summary>
/// The game's sound facade: play a named sound group once, stop every instance of a group, and
/// the mixer's exposed "masterVolume" parameter in decibels (−80 dB is silence). The content's
/// sounds.yaml defines the names (<see cref="Sounds"/>); a name it does not define stays silent
/// and is logged once.
/// </summary>
public sealed class SoundManager
{
    public const string MasterVolumeParameter = "masterVolume";
    public const float MinVolumeDb = -80f;
    public const float MaxVolumeDb = 20f;

    private float _masterVolumeDb;
    private SoundTable _sounds = SoundTable.Empty;
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);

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

    /// <summary>The runtime's sound manager; a silent recording one when the host set none (headless runs).</summary>
    public static SoundManager Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.GetService<SoundManager>();
        if (s == null)
        {
            s = new SoundManager(new RecordingSoundBackend());
            runtime.SetService(s);
        }
        s.Log ??= runtime.Log;
        return s;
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

    /// <summary>While true, plays are dropped (play is being simulated again faster than it can be heard).</summary>
    public bool Muted { get; set; }

    public void Play(string groupName)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (Muted) return;
        if (IsDefined(groupName)) Backend.Play(groupName);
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

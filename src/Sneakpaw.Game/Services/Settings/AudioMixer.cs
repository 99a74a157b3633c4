namespace Sneakpaw.Game.Services.Settings;

/// <summary>
/// The game's master audio mixer: exposed parameters in decibels by name. The sound back end
/// follows <see cref="ParameterChanged"/> ("masterVolume" drives the master level).
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "masterVolume";
    public const float SilentDb = -80f;

    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal) { [MasterVolume] = 0f };

    /// <summary>Raised with the parameter's name and new value after every set.</summary>
    public event Action<string, float>? ParameterChanged;

    /// <summary>Sets an exposed parameter; false (and nothing set) when the mixer has no such parameter.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_values.ContainsKey(name)) return false;
        _values[name] = value;
        ParameterChanged?.Invoke(name, value);
        return true;
    }

    public bool GetFloat(string name, out float value) => _values.TryGetValue(name, out value);

    /// <summary>A decibel level as a linear gain (−80 dB and below: silent).</summary>
    public static float DbToGain(float db) => db <= SilentDb ? 0f : MathF.Pow(10f, db / 20f);
}

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Services.Settings;

/// <summary>
/// The player's music and effects volumes (percent, under the master volume and the sound
/// switch) and the captions switch, kept in the preferences and applied to the mixer at once.
/// Interface sounds follow the effects volume. Works on the settings of the runtime running now.
/// </summary>
public static class AudioMixSettings
{
    public const string _musicVolumePercent = "settings.musicVolume";
    public const string _effectsVolumePercent = "settings.effectsVolume";
    public const string _captions = "settings.captions";
    public const int MusicVolumeDefault = 80;
    public const int EffectsVolumeDefault = 100;

    private static SettingsSystem Settings
        => SettingsSystem.Instance ?? throw new InvalidOperationException("SettingsSystem is missing from the main scene");

    public static int MusicVolumePercent => Percent(Settings.Runtime.Preferences, _musicVolumePercent, MusicVolumeDefault);
    public static int EffectsVolumePercent => Percent(Settings.Runtime.Preferences, _effectsVolumePercent, EffectsVolumeDefault);
    /// <summary>Captions are on only when the stored value is exactly 1; off by default.</summary>
    public static bool AreCaptionsOn => Settings.Runtime.Preferences.GetInt(_captions, 0) == 1;

    public static void SetMusicVolumePercent(int percent) => Store(_musicVolumePercent, Math.Clamp(percent, 0, 100));
    public static void SetEffectsVolumePercent(int percent) => Store(_effectsVolumePercent, Math.Clamp(percent, 0, 100));
    public static void SetCaptions(bool value) => Store(_captions, value ? 1 : 0);

    private static void Store(string key, int value)
    {
        var s = Settings;
        s.Runtime.Preferences.SetInt(key, value);
        Apply(s.Runtime.Preferences, s._audioMixer);
    }

    /// <summary>Gives <paramref name="mixer"/> the stored group volumes and captions switch.</summary>
    public static void Apply(Preferences prefs, SoundManager? mixer)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        if (mixer == null) return;
        mixer.SetGroupVolume(MixerGroup.Music, Gain(Percent(prefs, _musicVolumePercent, MusicVolumeDefault)));
        float effects = Gain(Percent(prefs, _effectsVolumePercent, EffectsVolumeDefault));
        mixer.SetGroupVolume(MixerGroup.Effects, effects);
        mixer.SetGroupVolume(MixerGroup.Interface, effects);
        mixer.Captions.Enabled = prefs.GetInt(_captions, 0) == 1;
        if (!mixer.Captions.Enabled) mixer.Captions.Clear();
    }

    /// <summary>A volume percentage as a linear gain, on the same decibel curve as the master volume.</summary>
    public static float Gain(int percent) => SoundManager.DecibelsToGain(SettingsSystem.VolumeDb(percent));

    private static int Percent(Preferences prefs, string key, int fallback) => Math.Clamp(prefs.GetInt(key, fallback), 0, 100);
}

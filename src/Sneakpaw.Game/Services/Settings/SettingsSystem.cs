using Sneakpaw.Engine.Audio;

namespace Sneakpaw.Game.Services.Settings;

/// <summary>
/// The player's sound and haptics switches, kept in the preferences, and the master mixer level
/// they give: 0 dB with sound on, −80 dB with sound off or while an ad plays. The static
/// operations act on the instance of the runtime running on this thread.
/// </summary>
public sealed class SettingsSystem : Behaviour
{
    public const string _masterVolume = "masterVolume";
    public const string _audioActive = "settings.audioActive";
    public const string _hapticActive = "settings.hapticActive";
    public const float OnDb = 0f;
    public const float OffDb = -80f;

    /// <summary>The game's master mixer: the sound manager, whose "masterVolume" drives the back end.</summary>
    public SoundManager? _audioMixer;

    public static SettingsSystem? Instance => GameRuntime.Executing?.Singletons.Get<SettingsSystem>();

    private static SettingsSystem Required
        => Instance ?? throw new InvalidOperationException("SettingsSystem is missing from the main scene");

    public static bool IsAudioOn => Required.Runtime.Preferences.GetInt(_audioActive, 1) == 1;
    public static bool IsHapticsOn => Required.Runtime.Preferences.GetInt(_hapticActive, 1) == 1;

    public static void SetAudio(bool value)
    {
        var s = Required;
        s.Runtime.Preferences.SetInt(_audioActive, value ? 1 : 0);
        s.SetMaster(value ? OnDb : OffDb);
    }

    public static void SetHaptic(bool value) => Required.Runtime.Preferences.SetInt(_hapticActive, value ? 1 : 0);

    /// <summary>Silences the game for an ad without touching the switch.</summary>
    public static void PauseAudio() => Required.SetMaster(OffDb);

    /// <summary>Restores the level the switch gives (after an ad).</summary>
    public static void ResumeAudio() => Required.UpdateAudio();

    public void UpdateAudio() => SetMaster(Runtime.Preferences.GetInt(_audioActive, 1) == 1 ? OnDb : OffDb);

    private void SetMaster(float db) => _audioMixer?.SetFloat(_masterVolume, db);

    protected override void Awake()
    {
        Runtime.Singletons.Set(this);
        UpdateAudio();
    }

    protected override void OnDestroy() => Runtime.Singletons.Clear(this);
}

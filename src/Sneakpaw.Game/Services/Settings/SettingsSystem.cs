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
    public const string _fullscreen = "settings.fullscreen";
    public const string _vsync = "settings.vsync";
    /// <summary>Draw the 3D scene smaller and scale it up when frames run late (software GL); 1 on, 0 off.</summary>
    public const string _dynamicResolution = "settings.dynamicResolution";
    /// <summary>Off: on this machine's llvmpipe the scaled-up copy cost about what the smaller scene saved.</summary>
    public const int DynamicResolutionDefault = 0;
    public const string _masterVolumePercent = "settings.masterVolume";
    /// <summary>The most frames a second the game shows; 0 for no cap (with vsync, the display's rate).</summary>
    public const string _frameCap = "settings.frameCap";
    /// <summary>The caps the card steps through, lowest first; 0 (no cap) last.</summary>
    public static readonly int[] FrameCapChoices = [30, 60, 120, 144, 0];
    public const int FrameCapDefault = 0;
    public const float OnDb = 0f;
    public const float OffDb = -80f;
    public const int VolumeStepPercent = 10;

    /// <summary>The game's master mixer: the sound manager, whose "masterVolume" drives the back end.</summary>
    public SoundManager? _audioMixer;

    public static SettingsSystem? Instance => GameRuntime.RequireExecuting("SettingsSystem.Instance").Singletons.Get<SettingsSystem>();

    private static SettingsSystem Required
        => Instance ?? throw new InvalidOperationException("SettingsSystem is missing from the main scene");

    public static bool IsAudioOn => Required.Runtime.Preferences.GetInt(_audioActive, 1) == 1;
    public static bool IsHapticsOn => Required.Runtime.Preferences.GetInt(_hapticActive, 1) == 1;

    public static void SetAudio(bool value)
    {
        var s = Required;
        s.Runtime.Preferences.SetInt(_audioActive, value ? 1 : 0);
        s.UpdateAudio();
    }

    public static void SetHaptic(bool value) => Required.Runtime.Preferences.SetInt(_hapticActive, value ? 1 : 0);

    // Desktop settings: the window reads them from the preferences every frame and applies them.
    public static bool IsFullscreen => Required.Runtime.Preferences.GetInt(_fullscreen, 0) == 1;
    public static bool IsVSyncOn => Required.Runtime.Preferences.GetInt(_vsync, 1) == 1;
    public static void SetFullscreen(bool value)
    {
        var runtime = Required.Runtime;
        runtime.Preferences.SetInt(_fullscreen, value ? 1 : 0);
        runtime.Screen.FullscreenRequest = value;
    }

    /// <summary>
    /// Whether the game is shown full screen now: a choice the window has not applied yet, else the
    /// window's own state (F11, Alt+Enter, --fullscreen), else the setting.
    /// </summary>
    public static bool IsFullscreenNow
    {
        get
        {
            var screen = Required.Runtime.Screen;
            return screen.FullscreenRequest ?? screen.IsFullscreen ?? IsFullscreen;
        }
    }
    public static void SetVSync(bool value) => Required.Runtime.Preferences.SetInt(_vsync, value ? 1 : 0);
    /// <summary>The stored frame cap, or the default where the stored value is none of the choices.</summary>
    public static int FrameCap
    {
        get
        {
            int v = Required.Runtime.Preferences.GetInt(_frameCap, FrameCapDefault);
            return Array.IndexOf(FrameCapChoices, v) >= 0 ? v : FrameCapDefault;
        }
    }

    public static void SetFrameCap(int framesPerSecond)
    {
        if (Array.IndexOf(FrameCapChoices, framesPerSecond) < 0)
            throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "a frame cap is 30, 60, 120, 144 or 0 (none)");
        Required.Runtime.Preferences.SetInt(_frameCap, framesPerSecond);
    }

    public static bool IsDynamicResolutionOn => Required.Runtime.Preferences.GetInt(_dynamicResolution, DynamicResolutionDefault) == 1;
    public static void SetDynamicResolution(bool value) => Required.Runtime.Preferences.SetInt(_dynamicResolution, value ? 1 : 0);

    /// <summary>The master volume, 0 to 100 percent of full level (under the sound switch).</summary>
    public static int MasterVolumePercent => Math.Clamp(Required.Runtime.Preferences.GetInt(_masterVolumePercent, 100), 0, 100);

    public static void SetMasterVolumePercent(int percent)
    {
        var s = Required;
        s.Runtime.Preferences.SetInt(_masterVolumePercent, Math.Clamp(percent, 0, 100));
        s.UpdateAudio();
    }

    /// <summary>The mixer level of a volume percentage: 0 dB at 100 %, silence at 0 %.</summary>
    public static float VolumeDb(int percent) => percent <= 0 ? OffDb : MathF.Max(OffDb, 20f * MathF.Log10(percent / 100f));

    /// <summary>Silences the game for an ad without touching the switch.</summary>
    public static void PauseAudio() => Required.SetMaster(OffDb);

    /// <summary>Restores the level the switch gives (after an ad).</summary>
    public static void ResumeAudio() => Required.UpdateAudio();

    public void UpdateAudio()
    {
        var prefs = Runtime.Preferences;
        bool on = prefs.GetInt(_audioActive, 1) == 1;
        SetMaster(on ? VolumeDb(Math.Clamp(prefs.GetInt(_masterVolumePercent, 100), 0, 100)) : OffDb);
    }

    private void SetMaster(float db) => _audioMixer?.SetFloat(_masterVolume, db);

    protected override void Awake()
    {
        Runtime.Singletons.Set(this);
        UpdateAudio();
    }

    protected override void OnDestroy() => Runtime.Singletons.Clear(this);
}

using System.Globalization;
using System.Reflection;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The settings screen: sound, haptics, full screen, vsync and auto scale switches, the frame cap and the master volume, the game's version and a close button.</summary>
public sealed class UIGroup_SettingsMenu : UIGroup
{
    public const string VersionFormat = "v{0}";

    public Button? _uiClose;
    public Text? _version;
    public Toggle? _soundToggle;
    public Toggle? _hapticToggle;
    public Toggle? _fullscreenToggle;
    public Toggle? _vsyncToggle;
    public Toggle? _autoScaleToggle;
    public Button? _volumeDown, _volumeUp;
    public Text? _volumeText;
    public Button? _frameCapDown, _frameCapUp;
    public Text? _frameCapText;
    /// <summary>Opens the accessibility card (wired by the screens' builder).</summary>
    public Button? _accessibility;

    private readonly Action _volumeDownClick, _volumeUpClick, _frameCapDownClick, _frameCapUpClick;

    public UIGroup_SettingsMenu()
    {
        _volumeDownClick = () => StepVolume(-SettingsSystem.VolumeStepPercent);
        _volumeUpClick = () => StepVolume(SettingsSystem.VolumeStepPercent);
        _frameCapDownClick = () => StepFrameCap(-1);
        _frameCapUpClick = () => StepFrameCap(1);
    }

    /// <summary>A stepper row's two buttons and its value.</summary>
    public readonly record struct StepperRow(Button Down, Button Up, Text Value);

    /// <summary>Hands a built row to the field of its name (the card's rows are a list, see MetaScreens.SettingsRows).</summary>
    public void Bind(string rowName, Toggle toggle)
    {
        switch (rowName)
        {
            case "SoundToggle": _soundToggle = toggle; break;
            case "HapticToggle": _hapticToggle = toggle; break;
            case "FullscreenToggle": _fullscreenToggle = toggle; break;
            case "VSyncToggle": _vsyncToggle = toggle; break;
            case "AutoScaleToggle": _autoScaleToggle = toggle; break;
            case "GhostToggle": AttemptRows()._ghostToggle = toggle; break;
            default: throw new ArgumentException($"The settings card has no switch row '{rowName}'", nameof(rowName));
        }
    }

    /// <summary>Hands a built stepper row to the fields of its name.</summary>
    public void Bind(string rowName, Button button)
    {
        switch (rowName)
        {
            case "AccessibilityButton": _accessibility = button; break;
            default: throw new ArgumentException($"The settings card has no button row '{rowName}'", nameof(rowName));
        }
    }

    public void Bind(string rowName, StepperRow row)
    {
        switch (rowName)
        {
            case "VolumeRow": (_volumeDown, _volumeUp, _volumeText) = (row.Down, row.Up, row.Value); break;
            case "FrameCapRow": (_frameCapDown, _frameCapUp, _frameCapText) = (row.Down, row.Up, row.Value); break;
            case "RewindRow":
                var a = AttemptRows();
                (a._rewindDown, a._rewindUp, a._rewindText) = (row.Down, row.Up, row.Value);
                break;
            default: throw new ArgumentException($"The settings card has no stepper row '{rowName}'", nameof(rowName));
        }
    }

    // The ghost and rewind rows keep their own component (the attempts' settings).
    private AttemptSettingsRows AttemptRows() => GetComponent<AttemptSettingsRows>() ?? GameObject.AddComponent<AttemptSettingsRows>();

    public Button? CloseButton => _uiClose;
    public Toggle? SoundToggle => _soundToggle;
    public Toggle? HapticToggle => _hapticToggle;

    /// <summary>The game's version string ("1.0.0").</summary>
    public static string ApplicationVersion
    {
        get
        {
            var asm = typeof(UIGroup_SettingsMenu).Assembly;
            var info = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (!string.IsNullOrEmpty(info)) return info.Split('+')[0];
            return asm.GetName().Version?.ToString(3) ?? "0.0.0";
        }
    }

    protected override void Start()
    {
        if (_version != null) _version.Value = string.Format(CultureInfo.InvariantCulture, VersionFormat, ApplicationVersion);
        // Attached after the first enable, so the first sync below writes no preference.
        if (_soundToggle != null) _soundToggle.ValueChanged += SettingsSystem.SetAudio;
        if (_hapticToggle != null) _hapticToggle.ValueChanged += SettingsSystem.SetHaptic;
        if (_uiClose != null) _uiClose.OnClick += CloseWithDefaultDelay;
        if (_fullscreenToggle != null) _fullscreenToggle.ValueChanged += SettingsSystem.SetFullscreen;
        if (_vsyncToggle != null) _vsyncToggle.ValueChanged += SettingsSystem.SetVSync;
        if (_autoScaleToggle != null) _autoScaleToggle.ValueChanged += SettingsSystem.SetDynamicResolution;
        if (_volumeDown != null) _volumeDown.OnClick += _volumeDownClick;
        if (_volumeUp != null) _volumeUp.OnClick += _volumeUpClick;
        if (_frameCapDown != null) _frameCapDown.OnClick += _frameCapDownClick;
        if (_frameCapUp != null) _frameCapUp.OnClick += _frameCapUpClick;
    }

    /// <summary>What the frame cap row shows: the frames a second, or OFF for no cap.</summary>
    public const string NoFrameCapText = "OFF";

    // Down towards 30, up towards no cap; the ends stay where they are.
    private void StepFrameCap(int step)
    {
        var choices = SettingsSystem.FrameCapChoices;
        int at = Math.Clamp(Array.IndexOf(choices, SettingsSystem.FrameCap) + step, 0, choices.Length - 1);
        SettingsSystem.SetFrameCap(choices[at]);
        ShowFrameCap();
    }

    private void ShowFrameCap()
    {
        if (_frameCapText == null) return;
        int cap = SettingsSystem.FrameCap;
        _frameCapText.Value = cap == 0 ? NoFrameCapText : cap.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Integer division cuts the sum to a multiple of the step, and the clamp comes last to keep it
    /// in 0 to 100. With a step of 10, up from 50 gives 60, up from 100 gives 110 and is held at
    /// 100, and down from 0 gives -10 and is held at 0.
    /// </summary>
    private void StepVolume(int step)
    {
        int now = SettingsSystem.MasterVolumePercent;
        // Snap to the step grid, so a stored 95 goes to 90 or 100.
        int next = Math.Clamp((now + step) / SettingsSystem.VolumeStepPercent * SettingsSystem.VolumeStepPercent, 0, 100);
        SettingsSystem.SetMasterVolumePercent(next);
        // No event updates the label, so it has to be redrawn after each change.
        ShowVolume();
    }

    private void ShowVolume()
    {
        // Reads the value back from SettingsSystem, so the label shows what is held there and not
        // what was asked for.
        if (_volumeText != null) _volumeText.Value = SettingsSystem.MasterVolumePercent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    // F11 or Alt+Enter may flip the window while the card is open: the switch shows what the
    // window is, without writing a choice the player did not make.
    protected override void Update() => ShowDisplayState();

    private void ShowDisplayState()
    {
        if (_fullscreenToggle == null || SettingsSystem.Instance == null) return;
        bool now = SettingsSystem.IsFullscreenNow;
        if (_fullscreenToggle.IsOn != now) _fullscreenToggle.SetIsOnWithoutNotify(now);
    }

    /// <summary>Replaces the group's enable hook: no routines are cancelled and the blocker stays as it is.</summary>
    protected override void OnEnable()
    {
        if (SettingsSystem.Instance == null) return;
        if (_soundToggle != null && _soundToggle.IsOn != SettingsSystem.IsAudioOn) _soundToggle.IsOn = SettingsSystem.IsAudioOn;
        if (_hapticToggle != null && _hapticToggle.IsOn != SettingsSystem.IsHapticsOn) _hapticToggle.IsOn = SettingsSystem.IsHapticsOn;
        ShowDisplayState();
        if (_vsyncToggle != null && _vsyncToggle.IsOn != SettingsSystem.IsVSyncOn) _vsyncToggle.IsOn = SettingsSystem.IsVSyncOn;
        if (_autoScaleToggle != null && _autoScaleToggle.IsOn != SettingsSystem.IsDynamicResolutionOn) _autoScaleToggle.IsOn = SettingsSystem.IsDynamicResolutionOn;
        ShowVolume();
        ShowFrameCap();
    }
}

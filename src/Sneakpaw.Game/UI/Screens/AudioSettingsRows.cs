using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The settings card's sound rows beside the master volume: the music and effects volumes in
/// steps and the captions switch. Each change is stored and heard at once; opening the card shows
/// what is stored.
/// </summary>
public sealed class AudioSettingsRows : Behaviour
{
    public Button? _musicDown, _musicUp, _effectsDown, _effectsUp;
    public Text? _musicText, _effectsText;
    public Toggle? _captionsToggle;

    private readonly Action _musicDownClick, _musicUpClick, _effectsDownClick, _effectsUpClick;

    public AudioSettingsRows()
    {
        _musicDownClick = () => Step(-1, music: true);
        _musicUpClick = () => Step(1, music: true);
        _effectsDownClick = () => Step(-1, music: false);
        _effectsUpClick = () => Step(1, music: false);
    }

    protected override void Start()
    {
        if (_musicDown != null) _musicDown.OnClick += _musicDownClick;
        if (_musicUp != null) _musicUp.OnClick += _musicUpClick;
        if (_effectsDown != null) _effectsDown.OnClick += _effectsDownClick;
        if (_effectsUp != null) _effectsUp.OnClick += _effectsUpClick;
        // Attached after the first enable, so showing the stored value writes nothing.
        if (_captionsToggle != null) _captionsToggle.ValueChanged += AudioMixSettings.SetCaptions;
    }

    protected override void OnEnable()
    {
        if (SettingsSystem.Instance == null) return;
        Show();
        if (_captionsToggle != null && _captionsToggle.IsOn != AudioMixSettings.AreCaptionsOn) _captionsToggle.IsOn = AudioMixSettings.AreCaptionsOn;
    }

    private void Step(int direction, bool music)
    {
        int now = music ? AudioMixSettings.MusicVolumePercent : AudioMixSettings.EffectsVolumePercent;
        int step = SettingsSystem.VolumeStepPercent;
        // Onto the step grid: a stored 85 goes down to 80 or up to 90.
        int next = Math.Clamp(direction < 0 ? (now - 1) / step * step : now / step * step + step, 0, 100);
        if (music) AudioMixSettings.SetMusicVolumePercent(next);
        else AudioMixSettings.SetEffectsVolumePercent(next);
        Show();
    }

    private void Show()
    {
        if (_musicText != null) _musicText.Value = Percent(AudioMixSettings.MusicVolumePercent);
        if (_effectsText != null) _effectsText.Value = Percent(AudioMixSettings.EffectsVolumePercent);
    }

    private static string Percent(int value) => value.ToString(CultureInfo.InvariantCulture) + "%";
}

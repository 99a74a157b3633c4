using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Accessibility;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The accessibility card, opened from the settings: the colour palette and the language (each a
/// button that steps to the next choice), reduced motion, the game speed and the UI scale in steps of ten, and the
/// way to the Controls card. Every change applies at once and is kept.
/// </summary>
public sealed class UIGroup_Accessibility : UIGroup
{
    public Button? _close, _palette, _language, _speedDown, _speedUp, _scaleDown, _scaleUp, _controls;
    public Text? _paletteText, _languageText, _speedText, _scaleText;
    public Toggle? _reducedMotion;
    public UIGroup_Controls? _controlsCard;

    private AccessibilitySettings _settings = null!;

    public Button? CloseButton => _close;

    protected override void Awake()
    {
        base.Awake();
        _settings = Require<AccessibilitySettings>();
    }

    protected override void Start()
    {
        if (_close != null) _close.OnClick += CloseWithDefaultDelay;
        if (_palette != null) _palette.OnClick += () => { _settings.CyclePalette(); Refresh(); };
        if (_language != null) _language.OnClick += () => { _settings.CycleLanguage(); Refresh(); };
        if (_speedDown != null) _speedDown.OnClick += () => { _settings.SetAssistSpeed(_settings.AssistSpeedPercent - AccessibilitySettings.AssistSpeedStep); Refresh(); };
        if (_speedUp != null) _speedUp.OnClick += () => { _settings.SetAssistSpeed(_settings.AssistSpeedPercent + AccessibilitySettings.AssistSpeedStep); Refresh(); };
        if (_scaleDown != null) _scaleDown.OnClick += () => { _settings.SetUiScale(_settings.UiScalePercent - AccessibilitySettings.UiScaleStep); Refresh(); };
        if (_scaleUp != null) _scaleUp.OnClick += () => { _settings.SetUiScale(_settings.UiScalePercent + AccessibilitySettings.UiScaleStep); Refresh(); };
        if (_reducedMotion != null) _reducedMotion.ValueChanged += _settings.SetReducedMotion;
        if (_controls != null && _controlsCard != null) _controls.OnClick += _controlsCard.Show;
    }

    protected override void OnEnable()
    {
        if (_settings == null) return;
        if (_reducedMotion != null && _reducedMotion.IsOn != _settings.ReducedMotion) _reducedMotion.SetIsOnWithoutNotify(_settings.ReducedMotion);
        Refresh();
    }

    private void Refresh()
    {
        if (_paletteText != null) _paletteText.Value = Palette.NameOf(_settings.Palette);
        // Each language is named in itself, so a player lost in another language finds their own.
        if (_languageText != null) _languageText.Value = _settings.LanguageName;
        if (_speedText != null) _speedText.Value = _settings.AssistSpeedPercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (_scaleText != null) _scaleText.Value = _settings.UiScalePercent.ToString(CultureInfo.InvariantCulture) + "%";
    }
}

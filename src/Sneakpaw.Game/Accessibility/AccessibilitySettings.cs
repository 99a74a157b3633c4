using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Services;

namespace Sneakpaw.Game.Accessibility;

/// <summary>
/// The player's accessibility choices, kept in the preferences and applied live: the colour
/// palette (given to the render registry's colour roles), reduced motion (no camera shake,
/// confetti or bobbing), the assist speed (the whole game at 60 to 100 %, which marks the best
/// times made with it) and the UI scale (cards and HUD at 100 to 150 %). Lives on the main scene; the looks and the level flow take it at wake.
/// </summary>
public sealed class AccessibilitySettings : Behaviour
{
    public const string _palette = "settings.palette";
    public const string _reducedMotion = "settings.reducedMotion";
    public const string _assistSpeed = "settings.assistSpeed";
    /// <summary>Index into <see cref="UiTranslator.SupportedLanguages"/>; absent: the system's language.</summary>
    public const string _language = "settings.language";
    public const int AssistSpeedMin = 60, AssistSpeedMax = 100, AssistSpeedStep = 10;
    public const string _uiScale = "settings.uiScale";
    public const int UiScaleMin = 100, UiScaleMax = 150, UiScaleStep = 10;

    private RenderRegistry _registry = null!;
    private UiTranslator _translator = null!;

    /// <summary>Raised after any of the choices changed.</summary>
    public event Action? Changed;

    public PaletteKind Palette { get; private set; }
    public bool ReducedMotion { get; private set; }
    /// <summary>Game speed in percent (100 is full speed).</summary>
    public int AssistSpeedPercent { get; private set; } = AssistSpeedMax;
    public bool IsAssisted => AssistSpeedPercent < AssistSpeedMax;
    /// <summary>Cards and HUD at 100 to 150 % of their drawn size (each still fits the screen).</summary>
    public int UiScalePercent { get; private set; } = UiScaleMin;
    /// <summary>Two-letter code of the language the labels show.</summary>
    public string Language => _translator.Language;
    public string LanguageName => UiTranslator.LanguageNames[Array.IndexOf(UiTranslator.SupportedLanguages, _translator.Language)];

    protected override void Awake()
    {
        _registry = RenderRegistry.Of(Runtime);
        PadPictures.EnsureIn(Runtime);
        var prefs = Runtime.Preferences;
        int palette = prefs.GetInt(_palette, 0);
        Palette = Enum.IsDefined((PaletteKind)palette) ? (PaletteKind)palette : PaletteKind.Default;
        ReducedMotion = prefs.GetInt(_reducedMotion, 0) == 1;
        AssistSpeedPercent = ClampSpeed(prefs.GetInt(_assistSpeed, AssistSpeedMax));
        UiScalePercent = ClampStep(prefs.GetInt(_uiScale, UiScaleMin), UiScaleMin, UiScaleMax, UiScaleStep);
        ApplyPalette();
        ApplySpeed();
        ApplyUiScale();
        _translator = new UiTranslator(Localization.Of(Runtime));
        int language = prefs.GetInt(_language, -1);
        _translator.Language = (uint)language < (uint)UiTranslator.SupportedLanguages.Length
            ? UiTranslator.SupportedLanguages[language]
            : UiTranslator.Supported(_translator.Language);
        Runtime.SetService<Engine.UI.ITextTranslator>(_translator);
    }

    /// <summary>The next language of the four (the settings row's button); kept from then on over the system's.</summary>
    public void CycleLanguage(int step = 1)
    {
        var all = UiTranslator.SupportedLanguages;
        int i = Array.IndexOf(all, _translator.Language);
        SetLanguage(all[((i + step) % all.Length + all.Length) % all.Length]);
    }

    public void SetLanguage(string code)
    {
        int i = Array.IndexOf(UiTranslator.SupportedLanguages, code);
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(code), code, "not a language the game has");
        Runtime.Preferences.SetInt(_language, i);
        if (code == _translator.Language) return;
        _translator.Language = code;
        Changed?.Invoke();
    }

    public void SetPalette(PaletteKind kind)
    {
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind));
        if (kind == Palette) return;
        Palette = kind;
        Runtime.Preferences.SetInt(_palette, (int)kind);
        ApplyPalette();
        Changed?.Invoke();
    }

    /// <summary>The next palette after the current one, round to the default (the settings row's button).</summary>
    public void CyclePalette(int step = 1)
    {
        int n = Accessibility.Palette.Names.Length;
        SetPalette((PaletteKind)((((int)Palette + step) % n + n) % n));
    }

    public void SetReducedMotion(bool on)
    {
        if (on == ReducedMotion) return;
        ReducedMotion = on;
        Runtime.Preferences.SetInt(_reducedMotion, on ? 1 : 0);
        Changed?.Invoke();
    }

    public void SetAssistSpeed(int percent)
    {
        percent = ClampSpeed(percent);
        if (percent == AssistSpeedPercent) return;
        AssistSpeedPercent = percent;
        Runtime.Preferences.SetInt(_assistSpeed, percent);
        ApplySpeed();
        Changed?.Invoke();
    }

    public void SetUiScale(int percent)
    {
        percent = ClampStep(percent, UiScaleMin, UiScaleMax, UiScaleStep);
        if (percent == UiScalePercent) return;
        UiScalePercent = percent;
        Runtime.Preferences.SetInt(_uiScale, percent);
        ApplyUiScale();
        Changed?.Invoke();
    }

    private static int ClampSpeed(int percent) => ClampStep(percent, AssistSpeedMin, AssistSpeedMax, AssistSpeedStep);

    private static int ClampStep(int percent, int min, int max, int step)
    {
        percent = Math.Clamp(percent, min, max);
        return percent - (percent - min) % step;
    }

    private void ApplyUiScale() => Engine.UI.UIRegistry.Of(Runtime).UiScale = UiScalePercent / 100f;

    private void ApplyPalette()
    {
        Accessibility.Palette.Fill(_registry.ColourRoles, Palette);
        _registry.ApplyColourRoles();
    }

    private void ApplySpeed() => Runtime.Time.SpeedFactor = AssistSpeedPercent / 100f;
}

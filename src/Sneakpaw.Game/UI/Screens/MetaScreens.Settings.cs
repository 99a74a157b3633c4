using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

// The settings screen: a card on a scrim with big on/off switches (sound, haptics, and for the
// desktop full screen, vsync and auto scale), the frame cap and the master volume in steps, the best
// run's ghost and how far REWIND goes back, the version and a close button.
public static partial class MetaScreens
{
    /// <summary>What a settings row is: an on/off switch, a − / + stepper, or a button that opens another card.</summary>
    public enum SettingsRowKind { Switch, Stepper, Button }

    /// <summary>One row of the settings card: its object's name, its label and its kind.</summary>
    public readonly record struct SettingsRow(string Name, string Label, SettingsRowKind Kind);

    /// <summary>
    /// The settings card's rows, top to bottom. A row added here gets its place, its rule and its
    /// share of the card's height; the screen finds it by name.
    /// </summary>
    public static readonly SettingsRow[] SettingsRows =
    [
        new("SoundToggle", "SOUND", SettingsRowKind.Switch),
        new("HapticToggle", "HAPTICS", SettingsRowKind.Switch),
        new("FullscreenToggle", "FULL SCREEN", SettingsRowKind.Switch),
        new("VSyncToggle", "VSYNC", SettingsRowKind.Switch),
        // The most frames a second: 30, 60, 120, 144 or OFF (the display's rate with vsync).
        new("FrameCapRow", "MAX FPS", SettingsRowKind.Stepper),
        // On: on software GL the 3D scene is drawn smaller and scaled up when frames run late.
        new("AutoScaleToggle", "AUTO SCALE", SettingsRowKind.Switch),
        new("VolumeRow", "VOLUME", SettingsRowKind.Stepper),
        // The best run's ghost beside the cat, and how far REWIND goes back (2 to 5 s).
        new("GhostToggle", "GHOST", SettingsRowKind.Switch),
        new("RewindRow", "REWIND", SettingsRowKind.Stepper),
        new("AccessibilityButton", "ACCESSIBILITY", SettingsRowKind.Button),
    ];

    /// <summary>
    /// The rows share a fixed height, so the card keeps clear of the screen's edges (its close
    /// button sits on its corner): 210 a row for six, closer for more (140 a row for ten).
    /// </summary>
    public static float SettingsRowPitch => MathF.Min(210f, SettingsRowsHeight / SettingsRows.Length);
    private const float SettingsRowsHeight = 10 * 140f;
    private static float SettingsRowHeight => MathF.Min(190f, SettingsRowPitch - 10f);
    private const float SettingsRowWidth = 740f;
    // Labels this size fit beside a switch at the row's width ("FULL SCREEN" is the longest).
    private const float SettingsLabelSize = 60f;

    private static UIGroup_SettingsMenu BuildSettings(Transform root, ScreenKit kit)
    {
        const float header = 220f, footer = 150f;
        var size = new Vector2(860f, header + 40f + SettingsRows.Length * SettingsRowPitch + footer);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_SettingsMenu", "SETTINGS", size);
        var screen = screenRt.GameObject.AddComponent<UIGroup_SettingsMenu>();

        float top = size.Y / 2f - header - 20f - SettingsRowPitch / 2f;
        for (int i = 0; i < SettingsRows.Length; i++)
        {
            var row = SettingsRows[i];
            var at = new Vector2(0f, top - i * SettingsRowPitch);
            if (i > 0) ScreenKit.Box(p, "Rule" + (i - 1), Centre, new Vector2(size.X - 120f, 6f), at + new Vector2(0f, SettingsRowPitch / 2f), UIPalette.Steel with { A = 0.35f }, 3f);
            switch (row.Kind)
            {
                case SettingsRowKind.Switch: screen.Bind(row.Name, Switch(p, row.Name, row.Label, at)); break;
                case SettingsRowKind.Stepper: screen.Bind(row.Name, Stepper(p, row.Name, row.Label, at)); break;
                default:
                    screen.Bind(row.Name, ScreenKit.PlainButton(p, row.Name, row.Label, Centre, new Vector2(640f, MathF.Min(150f, SettingsRowHeight)), at,
                        UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, SettingsLabelSize));
                    break;
            }
        }

        var versionRt = ScreenKit.Element(p, "Version", new Vector2(0.5f, 0f), new Vector2(600f, 90f), new Vector2(0f, 75f));
        screen._version = ScreenKit.Label(versionRt.Transform, "Text", "v0", 50f, UIPalette.InkSoft, bold: false);
        screen._uiClose = ScreenKit.PlainButton(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);
        screen._initialUIControls.Add(panel);
        // No blocker: this screen's enable hook never lowers one.
        return screen;
    }

    /// <summary>A label with a − and a + button around the value: steps, so keys reach it too.</summary>
    private static UIGroup_SettingsMenu.StepperRow Stepper(Transform parent, string name, string label, Vector2 position)
    {
        var row = ScreenKit.Element(parent, name, Centre, new Vector2(SettingsRowWidth, SettingsRowHeight), position);
        var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(320f, SettingsRowHeight), new Vector2(160f, 0f));
        ScreenKit.Label(caption.Transform, "Text", label, SettingsLabelSize, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
        var down = ScreenKit.PlainButton(row.Transform, "Down", "-", new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-350f, 0f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        var valueRt = ScreenKit.Element(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(170f, 120f), new Vector2(-205f, 0f));
        var value = ScreenKit.Label(valueRt.Transform, "Text", "100%", 58f, UIPalette.Ink);
        var up = ScreenKit.PlainButton(row.Transform, "Up", "+", new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-60f, 0f),
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 80f);
        return new UIGroup_SettingsMenu.StepperRow(down, up, value);
    }

    /// <summary>A row with a big label and a sliding switch; the whole row is the tap target.</summary>
    private static Toggle Switch(Transform parent, string name, string label, Vector2 position)
    {
        var row = ScreenKit.Element(parent, name, Centre, new Vector2(SettingsRowWidth, SettingsRowHeight), position);
        ScreenKit.Fill(row.Transform, "Hit", Color.Clear, raycast: true);
        var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(460f, SettingsRowHeight), new Vector2(230f, 0f));
        ScreenKit.Label(caption.Transform, "Text", label, SettingsLabelSize, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);

        var knob = new Vector2(104f);
        var sw = ScreenKit.Element(row.Transform, "Switch", new Vector2(1f, 0.5f), new Vector2(260f, 130f), new Vector2(-130f, 0f));
        var on = ScreenKit.Element(sw.Transform, "On", Centre, new Vector2(260f, 130f));
        ScreenKit.Box(on.Transform, "Base", Centre, new Vector2(260f, 130f), new Vector2(0f, -10f), UIPalette.GoDark, 65f);
        ScreenKit.Fill(on.Transform, "Track", UIPalette.Go, 65f);
        var onText = ScreenKit.Element(on.Transform, "Text", Centre, new Vector2(130f, 130f), new Vector2(-55f, 0f));
        ScreenKit.Label(onText.Transform, "Text", "ON", 52f, UIPalette.Paper);
        ScreenKit.Box(on.Transform, "Knob", Centre, knob, new Vector2(63f, 0f), UIPalette.Paper, 52f);

        var off = ScreenKit.Element(sw.Transform, "Off", Centre, new Vector2(260f, 130f));
        ScreenKit.Box(off.Transform, "Base", Centre, new Vector2(260f, 130f), new Vector2(0f, -10f), UIPalette.SteelDark, 65f);
        ScreenKit.Fill(off.Transform, "Track", UIPalette.Steel, 65f);
        var offText = ScreenKit.Element(off.Transform, "Text", Centre, new Vector2(130f, 130f), new Vector2(50f, 0f));
        ScreenKit.Label(offText.Transform, "Text", "OFF", 52f, UIPalette.Paper);
        ScreenKit.Box(off.Transform, "Knob", Centre, knob, new Vector2(-63f, 0f), UIPalette.PaperSoft, 52f);

        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.SetIsOnWithoutNotify(true);
        var look = row.GameObject.AddComponent<ToggleLook>();
        look.toggle = toggle;
        look.on = on.GameObject;
        look.off = off.GameObject;
        look.Refresh();
        return toggle;
    }
}

/// <summary>Shows a switch's "on" or "off" face for its toggle's value (also after a silent sync).</summary>
public sealed class ToggleLook : Behaviour
{
    /// <summary>
    /// Set by Switch after the component is added; Refresh tolerates any of the three being null.
    /// </summary>
    public Toggle? toggle;
    public GameObject? on, off;

    /// <summary>
    /// Polling is what catches a value set through SetIsOnWithoutNotify, which a change listener
    /// would miss.
    /// </summary>
    protected override void Update() => Refresh();

    public void Refresh()
    {
        // Without a toggle there is no value to show, so both faces are left as they are.
        if (toggle == null) return;
        bool isOn = toggle.IsOn;
        // SetActive is called on a difference, not on every update. When a toggle goes from on to
        // off, this line hides the "on" face and the next shows the "off" one; the following
        // update finds both correct and does nothing.
        if (on != null && on.ActiveSelf != isOn) on.SetActive(isOn);
        if (off != null && off.ActiveSelf == isOn) off.SetActive(!isOn);
    }
}

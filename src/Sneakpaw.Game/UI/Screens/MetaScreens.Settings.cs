using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

// The settings screen: a card on a scrim with big on/off switches (sound, haptics, and for the
// desktop full screen, vsync and auto scale), the master volume in steps, the best run's ghost and
// how far REWIND goes back, the version and a close button.
public static partial class MetaScreens
{
    private static UIGroup_SettingsMenu BuildSettings(Transform root, ScreenKit kit)
    {
        var size = new Vector2(860f, 1840f);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_SettingsMenu", "SETTINGS", size);

        // Rows from the top, RowStep apart: five switches, the volume, then the ghost and the rewind distance.
        float Row(int i) => FirstRow - RowStep * i;
        var sound = Switch(p, "SoundToggle", "SOUND", new Vector2(0f, Row(0)));
        var haptic = Switch(p, "HapticToggle", "HAPTICS", new Vector2(0f, Row(1)));
        var fullscreen = Switch(p, "FullscreenToggle", "FULL SCREEN", new Vector2(0f, Row(2)));
        var vsync = Switch(p, "VSyncToggle", "VSYNC", new Vector2(0f, Row(3)));
        // On: on software GL the 3D scene is drawn smaller and scaled up when frames run late.
        var autoScale = Switch(p, "AutoScaleToggle", "AUTO SCALE", new Vector2(0f, Row(4)));
        var volume = VolumeRow(p, new Vector2(0f, Row(5)));
        var ghost = Switch(p, "GhostToggle", "GHOST", new Vector2(0f, Row(6)));
        var rewind = StepRow(p, "RewindRow", "REWIND", new Vector2(0f, Row(7)));
        for (int i = 0; i < 7; i++)
            ScreenKit.Box(p, "Rule" + i, Centre, new Vector2(size.X - 120f, 6f), new Vector2(0f, Row(i) - RowStep * 0.5f), UIPalette.Steel with { A = 0.35f }, 3f);
        var attempts = screenRt.GameObject.AddComponent<AttemptSettingsRows>();
        attempts._ghostToggle = ghost;
        attempts._rewindDown = rewind.Down;
        attempts._rewindUp = rewind.Up;
        attempts._rewindText = rewind.Value;

        var versionRt = ScreenKit.Element(p, "Version", new Vector2(0.5f, 0f), new Vector2(600f, 90f), new Vector2(0f, 75f));
        var version = ScreenKit.Label(versionRt.Transform, "Text", "v0", 50f, UIPalette.InkSoft, bold: false);

        var close = ScreenKit.PlainButton(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);

        var screen = screenRt.GameObject.AddComponent<UIGroup_SettingsMenu>();
        screen._uiClose = close;
        screen._version = version;
        screen._soundToggle = sound;
        screen._hapticToggle = haptic;
        screen._fullscreenToggle = fullscreen;
        screen._vsyncToggle = vsync;
        screen._autoScaleToggle = autoScale;
        screen._volumeDown = volume.Down;
        screen._volumeUp = volume.Up;
        screen._volumeText = volume.Value;
        screen._initialUIControls.Add(panel);
        // No blocker: this screen's enable hook never lowers one.
        return screen;
    }

    private const float FirstRow = 585f, RowStep = 172f;

    /// <summary>"VOLUME" with a − and a + button around the percentage: steps, so keys reach it too.</summary>
    private static (Button Down, Button Up, Text Value) VolumeRow(Transform parent, Vector2 position) => StepRow(parent, "VolumeRow", "VOLUME", position);

    /// <summary>A label with a − and a + button around its value.</summary>
    private static (Button Down, Button Up, Text Value) StepRow(Transform parent, string name, string label, Vector2 position)
    {
        var row = ScreenKit.Element(parent, name, Centre, new Vector2(740f, 170f), position);
        var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(320f, 170f), new Vector2(160f, 0f));
        ScreenKit.Label(caption.Transform, "Text", label, 80f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
        var down = ScreenKit.PlainButton(row.Transform, "Down", "-", new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-350f, 0f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        var valueRt = ScreenKit.Element(row.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(170f, 120f), new Vector2(-205f, 0f));
        var value = ScreenKit.Label(valueRt.Transform, "Text", "100%", 58f, UIPalette.Ink);
        var up = ScreenKit.PlainButton(row.Transform, "Up", "+", new Vector2(1f, 0.5f), new Vector2(110f, 110f), new Vector2(-60f, 0f),
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 80f);
        return (down, up, value);
    }

    /// <summary>A row with a big label and a sliding switch; the whole row is the tap target.</summary>
    private static Toggle Switch(Transform parent, string name, string label, Vector2 position)
    {
        var row = ScreenKit.Element(parent, name, Centre, new Vector2(740f, 170f), position);
        ScreenKit.Fill(row.Transform, "Hit", Color.Clear, raycast: true);
        var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(460f, 170f), new Vector2(230f, 0f));
        ScreenKit.Label(caption.Transform, "Text", label, 80f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);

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
    public Toggle? toggle;
    public GameObject? on, off;

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (toggle == null) return;
        bool isOn = toggle.IsOn;
        if (on != null && on.ActiveSelf != isOn) on.SetActive(isOn);
        if (off != null && off.ActiveSelf == isOn) off.SetActive(!isOn);
    }
}

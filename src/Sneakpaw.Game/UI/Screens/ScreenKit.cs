using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// Building blocks for the screens, in canvas units of the 1080x1920 reference layout. Every
/// element is centred on its pivot; decorative graphics let rays through, so only buttons,
/// scrims and blockers stop a touch from reaching the steering surface.
/// </summary>
public sealed class ScreenKit
{
    /// <summary>How far a pressed button's face sinks onto its shadow.</summary>
    public const float ButtonDepth = 16f;

    /// <summary>What a card's title leaves free at each end of its header: a close button's reach from the corner.</summary>
    public const float TitleCornerRoom = 125f;

    /// <summary>How far a card's close button (150 units, centred 30 in and 20 down from the corner) reaches past it.</summary>
    public static readonly Vector2 CloseButtonOverhang = new(45f, 55f);

    // One graph for every control; animators keep their own state.
    private readonly AnimatorController _controlGraph = ReadyControllers.UIControl();

    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var rt = UIElements.CreateElement(parent, name);
        rt.Place(anchor, size, position, pivot: new Vector2(0.5f));
        return rt;
    }

    public static RectTransform Stretched(Transform parent, string name)
        => UIElements.CreateElement(parent, name).Stretch();

    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, float radius = 0f, bool raycast = false)
    {
        var image = Element(parent, name, anchor, size, position).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A full-size graphic of <paramref name="parent"/>.</summary>
    public static Image Fill(Transform parent, string name, Color color, float radius = 0f, bool raycast = false)
    {
        var image = Stretched(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float fontSize, Color color, bool bold = true,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Stretched(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A label with a soft drop shadow, for text straight on the game view or a scrim.</summary>
    public static Text ShadowedLabel(Transform parent, string name, string value, float fontSize, Color color, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var holder = Element(parent, name, anchor, size, position);
        var shadow = Element(holder.Transform, "Shadow", new Vector2(0.5f), size, new Vector2(0f, -fontSize * 0.07f));
        Label(shadow.Transform, "Text", value, fontSize, UIPalette.Shadow);
        return Label(holder.Transform, "Text", value, fontSize, color);
    }

    /// <summary>A full-screen transparent image that catches rays: a group's blocker. Create it last, so it lies on top.</summary>
    public static Image Blocker(Transform parent) => Fill(parent, "RaycastBlocker", Color.Clear, raycast: true);

    /// <summary>
    /// An animated control: canvas group, the UI control graph on real time, the control and its
    /// outro event handler. Its graphics are added by the caller.
    /// </summary>
    public UIControl Control(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default,
        bool clickable = false, float introDelay = 0f, float outroDelay = 0f)
    {
        var rt = Element(parent, name, anchor, size, position);
        var go = rt.GameObject;
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = _controlGraph;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var control = go.AddComponent<UIControl>();
        control._animator = animator;
        control._canvasGroup = group;
        control._isClickable = clickable;
        control._introDelayOnActivate = introDelay;
        control._outroDefaultDelay = outroDelay;
        go.AddComponent<UIControlAnimEventHandler>()._uiControl = control;
        return control;
    }

    /// <summary>A chunky button: a rounded face resting on a darker base, with a bold label.</summary>
    public UIControl Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color face, Color faceDark, Color labelColor, float fontSize, float introDelay = 0f, float outroDelay = 0f)
    {
        var control = Control(parent, name, anchor, size, position, clickable: true, introDelay, outroDelay);
        ButtonLook(control.Transform, size, label, face, faceDark, labelColor, fontSize);
        return control;
    }

    /// <summary>
    /// The chunky look on an animated control that carries a toolkit button: it pops in whenever
    /// it is activated, sinks when pressed and reports through the button's click.
    /// </summary>
    public Engine.UI.Button AnimatedButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color face, Color faceDark, Color labelColor, float fontSize, float introDelay = 0f)
    {
        var control = Control(parent, name, anchor, size, position, clickable: true, introDelay);
        ButtonLook(control.Transform, size, label, face, faceDark, labelColor, fontSize);
        return control.GameObject.AddComponent<Engine.UI.Button>();
    }

    /// <summary>A text-only button (a quiet "no thanks"): a label on a transparent tap area, on an animated control.</summary>
    public Engine.UI.Button TextButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color labelColor, float fontSize, float introDelay = 0f)
    {
        var control = Control(parent, name, anchor, size, position, clickable: true, introDelay);
        Fill(control.Transform, "Hit", Color.Clear, raycast: true);
        Label(control.Transform, "Label", label, fontSize, labelColor);
        return control.GameObject.AddComponent<Engine.UI.Button>();
    }

    /// <summary>
    /// A full screen of its own (inactive until shown): a scrim that catches touches and, in the
    /// middle, an animated card with a dark header holding <paramref name="title"/>. Returns the
    /// screen, the card's transform (for its contents) and the card's control (for the group's intro).
    /// </summary>
    public (RectTransform Screen, Transform Panel, UIControl PanelControl) TitledCardScreen(Transform root, string name, string title, Vector2 size)
    {
        var screenRt = Stretched(root, name);
        screenRt.GameObject.SetActive(false);
        var t = screenRt.Transform;
        Fill(t, "Scrim", UIPalette.Scrim, raycast: true);
        var centre = new Vector2(0.5f);
        var panel = Control(t, "UICtrl_Panel", centre, size);
        // Every card grows with the player's UI scale, as far as the screen allows, its close
        // button on the corner included.
        var panelRt = panel.GetComponent<RectTransform>()!;
        panelRt.ScalesWithUi = true;
        panelRt.UiOverhangMax = CloseButtonOverhang;
        var p = panel.Transform;
        Card(p, "Card", size, UIPalette.PaperSoft, 70f);
        Box(p, "Header", new Vector2(0.5f, 1f), new Vector2(size.X, 220f), new Vector2(0f, -110f), UIPalette.Ink, 70f);
        Box(p, "HeaderFoot", new Vector2(0.5f, 1f), new Vector2(size.X, 80f), new Vector2(0f, -180f), UIPalette.Ink);
        // Clear of a close button on the header's corner, on both sides so the title stays centred.
        var header = Element(p, "Title", new Vector2(0.5f, 1f), new Vector2(size.X - 2f * TitleCornerRoom, 200f), new Vector2(0f, -110f));
        Label(header.Transform, "Text", title, 100f, UIPalette.Paper);
        return (screenRt, p, panel);
    }

    /// <summary>A rounded card on a soft drop shadow.</summary>
    public static Image Card(Transform parent, string name, Vector2 size, Color color, float radius)
    {
        Box(parent, name + "Drop", new Vector2(0.5f), size + new Vector2(10f, 10f), new Vector2(0f, -22f), UIPalette.Shadow, radius + 5f);
        return Box(parent, name, new Vector2(0.5f), size, Vector2.Zero, color, radius);
    }

    /// <summary>The chunky look without the animated control: a plain toolkit button on the face.</summary>
    public static Engine.UI.Button PlainButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position,
        Color face, Color faceDark, Color labelColor, float fontSize)
    {
        var holder = Element(parent, name, anchor, size, position);
        return ButtonLook(holder.Transform, size, label, face, faceDark, labelColor, fontSize).GameObject.AddComponent<Engine.UI.Button>();
    }

    /// <summary>Drop shadow, base and face with a shine and the label; returns the face, which is the tap target.</summary>
    private static Image ButtonLook(Transform t, Vector2 size, string label, Color face, Color faceDark, Color labelColor, float fontSize)
    {
        float radius = MathF.Min(size.X, size.Y) * 0.32f;
        Box(t, "Drop", new Vector2(0.5f), size + new Vector2(8f, 8f), new Vector2(0f, -ButtonDepth - 10f), UIPalette.Shadow, radius + 4f);
        Box(t, "Base", new Vector2(0.5f), size, new Vector2(0f, -ButtonDepth), faceDark, radius);
        // The face is the tap target; whatever sits above it hears the press.
        var faceImage = Fill(t, "Face", face, radius, raycast: true);
        Box(faceImage.Transform, "Shine", new Vector2(0.5f, 1f), new Vector2(size.X - radius * 1.2f, size.Y * 0.16f), new Vector2(0f, -size.Y * 0.14f),
            Color.White with { A = 0.28f }, size.Y * 0.08f);
        if (label.Length > 0) Label(faceImage.Transform, "Label", label, fontSize, labelColor);
        return faceImage;
    }

    /// <summary>A round gear button (teeth, wheel and hub drawn from rounded boxes).</summary>
    public static Engine.UI.Button GearButton(Transform parent, string name, Vector2 anchor, float diameter, Vector2 position)
    {
        var size = new Vector2(diameter);
        var button = PlainButton(parent, name, "", anchor, size, position, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
        var face = button.Transform;
        float wheel = diameter * 0.5f, tooth = diameter * 0.16f, reach = diameter * 0.66f;
        Box(face, "TeethH", new Vector2(0.5f), new Vector2(reach, tooth), default, UIPalette.InkSoft, tooth * 0.3f);
        Box(face, "TeethV", new Vector2(0.5f), new Vector2(tooth, reach), default, UIPalette.InkSoft, tooth * 0.3f);
        Box(face, "Wheel", new Vector2(0.5f), new Vector2(wheel), default, UIPalette.InkSoft, wheel * 0.5f);
        Box(face, "Hub", new Vector2(0.5f), new Vector2(wheel * 0.42f), default, UIPalette.Paper, wheel * 0.21f);
        return button;
    }

    /// <summary>
    /// A one-line text field: a white well with a soft edge, the typed value (never translated,
    /// never wrapped) and a placeholder that shows until something is typed.
    /// </summary>
    public static InputField TextField(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        string placeholder, float fontSize, float radius, float edge, float innerRadius, float padding)
    {
        var well = Box(parent, name, anchor, size, position, UIPalette.Paper, radius, raycast: true);
        Box(well.Transform, "Edge", new Vector2(0.5f), size, Vector2.Zero, UIPalette.Steel with { A = 0.5f }, radius);
        Box(well.Transform, "Inside", new Vector2(0.5f), size - new Vector2(edge), Vector2.Zero, UIPalette.Paper, innerRadius);
        var textRt = Element(well.Transform, "Value", new Vector2(0.5f), size - new Vector2(padding, 0f));
        var value = Label(textRt.Transform, "Text", "", fontSize, UIPalette.Ink, bold: false, alignment: TextAlignment.MiddleLeft);
        value.Translates = false;
        value.WordWrap = false;
        var hint = Label(textRt.Transform, "Placeholder", placeholder, fontSize, UIPalette.InkSoft with { A = 0.7f }, bold: false, alignment: TextAlignment.MiddleLeft);
        var field = well.GameObject.AddComponent<InputField>();
        field.TextComponent = value;
        field.Placeholder = hint;
        return field;
    }
}

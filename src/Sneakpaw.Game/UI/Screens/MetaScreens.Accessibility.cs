/*
 * Builds two cards from ScreenKit pieces and returns the component that runs each one. Each
 * builder asks the kit for a titled card, places rows at fixed offsets from the card's centre, and
 * stores the buttons and labels in the component's fields, which is how the screen reaches its
 * widgets. Switch and Stepper are shared with the settings card, while ChoiceRow belongs to the
 * accessibility card. No current setting is read here, so choice and key labels start empty and
 * the screen has to fill them.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

// The accessibility card and the Controls card behind it, both opened from the settings.
public static partial class MetaScreens
{
    /// <summary>
    /// Rows sit 200 apart, from 470 down to -330. Switch and Stepper take their height from the
    /// settings card's row pitch (130 with ten settings rows), so adding a row there also makes
    /// these rows lower, while ChoiceRow keeps its own 190.
    /// </summary>
    private static UIGroup_Accessibility BuildAccessibility(Transform root, ScreenKit kit)
    {
        var size = new Vector2(860f, 1600f);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_Accessibility", "ACCESSIBILITY", size);

        var (palette, paletteText) = ChoiceRow(p, "PaletteRow", "COLOURS", new Vector2(0f, 470f));
        var motion = Switch(p, "ReducedMotionToggle", "REDUCED MOTION", new Vector2(0f, 270f));
        var speed = Stepper(p, "SpeedRow", "GAME SPEED", new Vector2(0f, 70f));
        var scale = Stepper(p, "UiScaleRow", "UI SCALE", new Vector2(0f, -130f));
        var (language, languageText) = ChoiceRow(p, "LanguageRow", "LANGUAGE", new Vector2(0f, -330f));
        // Five rows need four rules, each halfway between two rows: the first at 370 lies between
        // 470 and 270, the last at -230 between -130 and -330. A new row needs the count raised
        // and the offsets checked.
        for (int i = 0; i < 4; i++)
            ScreenKit.Box(p, "Rule" + i, Centre, new Vector2(size.X - 120f, 6f), new Vector2(0f, 370f - 200f * i), UIPalette.Steel with { A = 0.35f }, 3f);
        var toControls = ScreenKit.PlainButton(p, "ControlsButton", "CONTROLS", new Vector2(0.5f, 0f), new Vector2(600f, 170f), new Vector2(0f, 190f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 72f);
        var close = ScreenKit.PlainButton(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);

        var screen = screenRt.GameObject.AddComponent<UIGroup_Accessibility>();
        screen._close = close;
        screen._palette = palette;
        screen._paletteText = paletteText;
        screen._reducedMotion = motion;
        screen._speedDown = speed.Down;
        screen._speedUp = speed.Up;
        screen._speedText = speed.Value;
        screen._scaleDown = scale.Down;
        screen._scaleUp = scale.Up;
        screen._scaleText = scale.Value;
        screen._language = language;
        screen._languageText = languageText;
        screen._controls = toControls;
        screen._initialUIControls.Add(panel);
        return screen;
    }

    /// <summary>
    /// Makes one row per control, each with a key button and a pad button, and adds it to the
    /// screen's list in index order. The row keeps its control beside its widgets, so a press can
    /// be traced back to what it rebinds.
    /// </summary>
    private static UIGroup_Controls BuildControls(Transform root, ScreenKit kit)
    {
        var size = new Vector2(960f, 1760f);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_Controls", "CONTROLS", size);
        var screen = screenRt.GameObject.AddComponent<UIGroup_Controls>();

        // The headings repeat the anchor, width and x offsets (-395 and -135) of the buttons in
        // the rows below, and the strip is as wide as a row. Change both places together or the
        // headings drift off their columns.
        var head = ScreenKit.Element(p, "Columns", Centre, new Vector2(840f, 70f), new Vector2(0f, 600f));
        var keyHead = ScreenKit.Element(head.Transform, "Key", new Vector2(1f, 0.5f), new Vector2(230f, 70f), new Vector2(-395f, 0f));
        ScreenKit.Label(keyHead.Transform, "Text", "KEY", 46f, UIPalette.InkSoft);
        var padHead = ScreenKit.Element(head.Transform, "Pad", new Vector2(1f, 0.5f), new Vector2(230f, 70f), new Vector2(-135f, 0f));
        ScreenKit.Label(padHead.Transform, "Text", "PAD", 46f, UIPalette.InkSoft);

        for (int i = 0; i < ControlBindings.Count; i++)
        {
            // The cast relies on ControlButton's values running from 0 to Count - 1 without gaps.
            var control = (ControlButton)i;
            var row = ScreenKit.Element(p, "Row_" + control, Centre, new Vector2(840f, 104f), new Vector2(0f, 505f - 108f * i));
            var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(310f, 104f), new Vector2(155f, 0f));
            ScreenKit.Label(caption.Transform, "Text", ControlBindings.Name(control), 52f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
            // The button is made without text and gets its own label below, because the row must
            // keep a handle on that label to change it later.
            var key = ScreenKit.PlainButton(row.Transform, "Key", "", new Vector2(1f, 0.5f), new Vector2(230f, 86f), new Vector2(-395f, 0f),
                UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 44f);
            var keyText = ScreenKit.Label(key.Transform, "Label", "", 44f, UIPalette.Ink);
            var pad = ScreenKit.PlainButton(row.Transform, "Pad", "", new Vector2(1f, 0.5f), new Vector2(230f, 86f), new Vector2(-135f, 0f),
                UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 44f);
            var padText = ScreenKit.Label(pad.Transform, "Label", "", 44f, UIPalette.Ink);
            screen._rows.Add(new UIGroup_Controls.Row { Control = control, Key = key, KeyText = keyText, Pad = pad, PadText = padText });
        }

        // The rows grow down towards this line, whose top edge is at -580. Row 9 ends at 505 - 972
        // - 52 = -519 and fits, but an eleventh row would end at -627 and cover it.
        var statusRt = ScreenKit.Element(p, "Status", Centre, new Vector2(840f, 80f), new Vector2(0f, -620f));
        screen._status = ScreenKit.Label(statusRt.Transform, "Text", "", 46f, UIPalette.Danger, bold: false);
        screen._reset = ScreenKit.PlainButton(p, "ResetButton", "RESET", new Vector2(0.5f, 0f), new Vector2(420f, 140f), new Vector2(0f, 120f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 64f);
        screen._close = ScreenKit.PlainButton(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);
        screen._initialUIControls.Add(panel);
        return screen;
    }

    /// <summary>A label and, on the right, a wide button showing the current choice; pressing it steps to the next.</summary>
    private static (Button Button, Text Value) ChoiceRow(Transform parent, string name, string label, Vector2 position)
    {
        // The caption takes the left 330 of the 740 and the button the right 390, which leaves a
        // gap of 20 between them.
        var row = ScreenKit.Element(parent, name, Centre, new Vector2(740f, 190f), position);
        var caption = ScreenKit.Element(row.Transform, "Label", new Vector2(0f, 0.5f), new Vector2(330f, 190f), new Vector2(165f, 0f));
        ScreenKit.Label(caption.Transform, "Text", label, 70f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
        var button = ScreenKit.PlainButton(row.Transform, "Choice", "", new Vector2(1f, 0.5f), new Vector2(390f, 120f), new Vector2(-195f, 0f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 50f);
        var value = ScreenKit.Label(button.Transform, "Label", "", 50f, UIPalette.Ink);
        return (button, value);
    }
}

/*
 * Builds a one-label canvas and runs the layout check's text-fit rule on it from both sides: a
 * translation far too long must be reported, a mild shrink must not. Label makes the fixture, and
 * Swap stands in as the translator so a test can lengthen the text without touching the label.
 * Each test disposes the runtime it gets back.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The text-fit half of the layout check on a small fixture: what it must catch and what it must let be.</summary>
public sealed class LayoutCheckTests
{
    /// <summary>
    /// Translates one exact string and returns any other text unchanged.
    /// </summary>
    private sealed class Swap(string from, string to) : ITextTranslator
    {
        public int Version => 1;
        public string Translate(string source) => source == from ? to : source;
    }

    /// <summary>
    /// The canvas is laid out at 1080 by 1920 on a 540 by 960 screen, so one canvas unit is half a
    /// pixel.
    /// </summary>
    private static (TestRuntime Rig, Text Label) Label(string value, float width, float fontSize = 70f)
    {
        var rig = new TestRuntime();
        rig.Runtime.Screen.Width = 540;
        rig.Runtime.Screen.Height = 960;
        var canvas = UIElements.CreateCanvas(rig.Scene, "Canvas", new Vector2(1080f, 1920f));
        var rt = UIElements.CreateElement(canvas, "Row");
        rt.Place(new Vector2(0.5f), new Vector2(width, 120f));
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = true;
        return (rig, text);
    }

    [Fact]
    public void A_translation_that_needs_more_than_the_least_shrink_is_named_with_its_text_and_language()
    {
        var (rig, text) = Label("GAME SPEED", 330f);
        using var _ = rig;
        Assert.Empty(LayoutCheck.Unfitting(rig.Runtime, "en"));

        // At the 0.72 em per letter used in the next test, 26 letters at size 70 need about 1310
        // units, and the row has 330.
        rig.Runtime.SetService<ITextTranslator>(new Swap("GAME SPEED", "GESCHWINDIGKEIT DES SPIELS"));
        var found = Assert.Single(LayoutCheck.Unfitting(rig.Runtime, "de"));
        Assert.Contains("'Row'", found);
        Assert.Contains("\"GESCHWINDIGKEIT DES SPIELS\"", found);
        Assert.Contains(" in de:", found);
    }

    [Fact]
    public void A_text_that_shrinks_within_the_limit_passes_and_its_ink_stays_inside_its_rect()
    {
        // About 0.7 of its natural width: drawn smaller, not reported.
        var (rig, text) = Label("ABCDEFGHIJ", 0.7f * 10f * 0.72f * 70f);
        using var _ = rig;
        Assert.Empty(LayoutCheck.Unfitting(rig.Runtime, "en"));
        var rect = text.RectTransform.ScreenRect;
        // The third argument is the scale from canvas units to pixels.
        var ink = LayoutCheck.InkBox(text, rect, rect.Width / text.RectTransform.Size.X);
        Assert.True(ink.X >= rect.X - 0.01f && ink.XMax <= rect.XMax + 0.01f, $"ink {ink} leaves {rect}");
    }
}

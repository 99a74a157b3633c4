/*
 * Checks the translations from two sides: in a running game, through its labels and translator
 * service, and in the content folder, where level hints are picked out of the level files with a
 * regular expression. The tests that look for gaps gather their misses before asserting, so one
 * failing run lists them together. The others switch the language and read back what a label
 * shows, what it still holds, and what a second harness on the same data folder loads.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.Services;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Accessibility;

public class LanguageTests
{
    /// <summary>Letters make a label something to read; digits, signs and times alone need no words.</summary>
    private static bool IsWords(string s)
    {
        // The first letter found settles it: a trimmed text longer than one character counts as
        // words, and so does a single letter other than X. So "12.5 s" is words, while "X" and
        // "100%" are not. Trim()[0] is in range, since the text holds at least that letter.
        foreach (char c in s) if (char.IsLetter(c)) return s.Trim().Length > 1 || char.IsLetter(s.Trim()[0]) && s.Trim() != "X";
        return false;
    }

    [Fact]
    public void Every_label_on_every_screen_is_a_term_of_the_table()
    {
        using var h = new GameHarness();
        h.Step(5);
        var translator = (UiTranslator)h.Runtime.GetService<ITextTranslator>()!;
        var unknown = new SortedSet<string>(StringComparer.Ordinal);
        // Inactive objects are included, so labels on hidden screens are checked without opening
        // them.
        foreach (var text in h.Runtime.Scenes.FindAll<Text>(includeInactive: true))
            if (IsWords(text.Value) && !translator.Knows(text.Value)) unknown.Add(text.Value);
        Assert.True(unknown.Count == 0, "labels the localization table does not know:\n" + string.Join("\n", unknown.Select(u => $"\"{u}\"")));
    }

    [Theory]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    public void Every_language_has_every_term(string language)
    {
        using var h = new GameHarness();
        var missing = Localization.Of(h.Runtime).MissingTerms(language);
        Assert.True(missing.Count == 0, $"{language} lacks: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_chosen_language_shows_at_once_and_is_kept()
    {
        using var h = new GameHarness();
        h.Step(5);
        var access = h.Find<AccessibilitySettings>();
        var play = h.MainMenu.UICtrl_BtnStart!.GetComponentInChildren<Text>()!;
        Assert.Equal("PLAY", play.Shown);
        access.SetLanguage("de");
        Assert.Equal("SPIELEN", play.Shown);
        // Value keeps the source term while Shown carries the translation, so a later change of
        // language still has the term to look up.
        Assert.Equal("PLAY", play.Value);

        // The first harness is not yet disposed here, so the choice must already be readable from
        // its data folder.
        using var again = new GameHarness(dataFolder: h.Test.DataFolder);
        Assert.Equal("de", again.Find<AccessibilitySettings>().Language);
    }

    [Theory]
    [InlineData("LEVEL 12", "de", "LEVEL 12")]
    [InlineData("PLAY", "fr", "JOUER")]
    [InlineData("12.5 s", "es", "12.5 s")]
    public void Labels_are_translated_by_their_text_or_by_a_pattern(string label, string language, string shown)
    {
        using var h = new GameHarness();
        var t = (UiTranslator)h.Runtime.GetService<ITextTranslator>()!;
        // The language is set on the translator directly, without AccessibilitySettings, so only
        // the lookup is under test.
        t.Language = language;
        Assert.Equal(shown, t.Translate(label));
    }
}

public class LevelHintLanguageTests
{
    [Fact]
    public void Every_hint_of_every_level_is_a_term_of_the_table()
    {
        var content = Sneakpaw.Game.Scenes.GameContent.FindFolder(new Sneakpaw.Engine.RuntimeOptions()) ?? throw new InvalidOperationException("no content");
        var table = new Localization();
        table.LoadFile(Localization.PathIn(content));
        // An escape pair is taken as a whole, so \" inside a hint does not end the match. The
        // captured group keeps its backslashes and is looked up in that form.
        var hint = new System.Text.RegularExpressions.Regex("_text:\\s*\"((?:[^\"\\\\]|\\\\.)*)\"");
        var unknown = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "levels"), "*.yaml"))
            foreach (System.Text.RegularExpressions.Match m in hint.Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value.Length > 0 && !table.Has(m.Groups[1].Value)) unknown.Add($"{Path.GetFileName(file)}: \"{m.Groups[1].Value}\"");
        Assert.True(unknown.Count == 0, "hints the localization table does not know:\n" + string.Join("\n", unknown));
    }
}

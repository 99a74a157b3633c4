/*
 * Checks how Localization resolves a term and what it logs or throws when it cannot. The first two
 * tests feed it small tables or a path with no file behind it. The last loads the table in the
 * game's content folder, then builds a whole RewardHarness, whose own log must hold no
 * localization message.
 */
using System.Text;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Services;

namespace Sneakpaw.Game.Tests.Rewards;

public class LocalizationTests
{
    /// <summary>
    /// The entry that de leaves out is what sends its Deal Claim lookup on to en.
    /// </summary>
    private const string Table = """
        {"fallback": "en", "languages": {
          "en": {"Deal Title": "SKIN DEAL", "Deal Claim": "CLAIM"},
          "de": {"Deal Title": "FELL-ANGEBOT"}}}
        """;

    [Theory]
    [InlineData("de", "Deal Title", "FELL-ANGEBOT")]
    [InlineData("de", "Deal Claim", "CLAIM")] // the fallback language fills the gap
    [InlineData("fr", "Deal Title", "SKIN DEAL")] // a language without a table
    [InlineData("de", "No Such Term", "No Such Term")] // nothing has it: the term itself
    public void A_term_comes_from_the_language_then_the_fallback_then_itself(string language, string term, string expected)
    {
        var table = new Localization(language: language);
        table.Parse(Encoding.UTF8.GetBytes(Table), "test");
        Assert.Equal(expected, table.Get(term));
    }

    [Fact]
    public void A_missing_term_is_logged_once_and_an_unreadable_table_says_where()
    {
        using var log = new EngineLog(null, echoToStandardError: false);
        var table = new Localization(log, "en");
        // Loading a file that is not there logs its path and does not throw, and the table can
        // still be asked for terms.
        table.LoadFile("/nonexistent/localization.json");
        Assert.Contains(log.Lines, l => l.Contains("/nonexistent/localization.json"));
        table.Get("Gone");
        table.Get("Gone");
        Assert.Single(log.Lines, l => l.Contains("\"Gone\""));
        // A number where a term's text belongs makes Parse throw, so the caller has to handle it.
        Assert.Throws<FormatException>(() => table.Parse("""{"languages": {"en": {"x": 3}}}"""u8, "bad.json"));
    }

    [Fact]
    public void The_shipped_table_has_every_term_the_reminders_and_screens_ask_for()
    {
        var folder = GameContent.FindFolder(new RuntimeOptions())!;
        using var log = new EngineLog(null, echoToStandardError: false);
        var table = new Localization(log, "en");
        table.LoadFile(Localization.PathIn(folder));
        foreach (var hours in new[] { 24, 48, 72, 120 })
        {
            // Get returns the term itself when no language has it, so a result equal to the key
            // means the entry is missing.
            Assert.NotEqual($"Headline PN {hours} hours", table.Get($"Headline PN {hours} hours"));
            Assert.NotEqual($"Text PN {hours} hours", table.Get($"Text PN {hours} hours"));
        }
        using var h = new RewardHarness();
        Assert.DoesNotContain(h.Runtime.Log.Lines, l => l.Contains("Localization:"));
    }
}

/*
 * Checks how the sponsor ad settings are loaded from a JSON file in the data folder. A bad or
 * unknown field is logged by name while the good fields still apply, and a file that cannot be
 * parsed gives default settings and a log line instead of an exception.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Services.Ads;

namespace Sneakpaw.Game.Tests.Meta;

public class SponsorAdSettingsTests
{
    [Fact]
    public void Reads_ads_json_and_names_each_bad_field()
    {
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, SponsorAdSettings.FileName),
                """{"outcome": "fallback_on_attempt", "fallback_attempt": 0, "countdown_seconds": 2, "auto_close": true, "colour": 1}""");
            using var log = new EngineLog(null, false);
            var s = SponsorAdSettings.Load(folder, log);
            Assert.Equal(SponsorOutcome.FallbackOnAttempt, s.Outcome);
            // The attempt number 0 is out of range and is replaced by 1.
            Assert.Equal(1, s.FallbackAttempt);
            Assert.Equal(2f, s.CountdownSeconds);
            Assert.True(s.AutoClose);
            Assert.True(log.Contains("field \"fallback_attempt\" is 0"));
            Assert.True(log.Contains("field \"colour\" is not a known setting"));

            // The same file is overwritten, so the second load meets broken JSON and its outcome
            // falls back to Success.
            File.WriteAllText(Path.Combine(folder, SponsorAdSettings.FileName), "{ not json");
            var broken = SponsorAdSettings.Load(folder, log);
            Assert.Equal(SponsorOutcome.Success, broken.Outcome);
            Assert.True(log.Contains("could not be read"));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}

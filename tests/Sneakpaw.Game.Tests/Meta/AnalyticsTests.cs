/*
 * Checks which services hear about level progress, how events are written to the log file, and
 * what a remote config fetch raises. The tests step a MetaHarness, report progress through the
 * AnalyticsManager instance, and search the recorded JSON lines for the expected fields. The fetch
 * test listens to FirebaseWrapper's events instead, so its config file is written before the
 * systems are built and its handlers are attached before the first step.
 */
using Sneakpaw.Game.Services.Analytics;
using static Sneakpaw.Game.Services.Analytics.AnalyticsManager;

namespace Sneakpaw.Game.Tests.Meta;

public class AnalyticsTests
{
    /// <summary>
    /// logicalIndex counts from zero and the reported names from one, so index 4 is Level_5.
    /// Level_10 appears twice to show that the kind of event matters: completing it is a milestone,
    /// failing it is not.
    /// </summary>
    [Theory]
    [InlineData(ProgressEvent.Start, 4, "level_start", 1, "level_5_started")]
    [InlineData(ProgressEvent.Complete, 14, "level_finish", 2, "level_15_ended")]
    [InlineData(ProgressEvent.Complete, 13, "level_finish", 2, null)]
    [InlineData(ProgressEvent.Fail, 9, "level_fail", 3, null)]
    [InlineData(ProgressEvent.Start, 29, "level_start", 1, "level_30_started")]
    [InlineData(ProgressEvent.Complete, 9, "level_finish", 2, "level_10_ended")]
    public void Progress_reaches_the_attribution_and_game_analytics_and_only_milestones_reach_the_remote_service(
        ProgressEvent e, int logicalIndex, string attributionEvent, int status, string? milestone)
    {
        using var h = new MetaHarness();
        h.Step();
        AnalyticsManager.Instance!.TrackProgress(e, logicalIndex);
        h.Step(2);

        string element = $"Level_{logicalIndex + 1}";
        Assert.Contains(h.AnalyticsLines, l => l.Contains($"\"event\":\"{attributionEvent}\"") && l.Contains($"\"name\":\"{element}\",\"id\":\"{element}\""));
        Assert.Contains(h.AnalyticsLines, l => l.Contains("\"event\":\"progression\"") && l.Contains($"\"status\":{status},") && l.Contains($"\"progression\":\"{element}\""));
        // Counting by the shared level_ prefix also catches a surplus remote event, which a search
        // for the milestone's name alone would miss.
        int remoteEvents = h.AnalyticsLines.Count(l => l.Contains("\"service\":\"remote\"") && l.Contains("\"event\":\"level_"));
        if (milestone == null) Assert.Equal(0, remoteEvents);
        else
        {
            Assert.Equal(1, remoteEvents);
            Assert.Equal(1, h.CountLines("remote", milestone));
        }
    }

    [Fact]
    public void Events_are_appended_to_analytics_jsonl_one_line_each()
    {
        using var h = new MetaHarness();
        h.Step();
        AnalyticsManager.Instance!.TrackProgress(ProgressEvent.Start, 0);
        AnalyticsManager.Instance!.TrackProgress(ProgressEvent.Complete, 0);
        // The harness is still open here, so the lines must reach the disk as they are logged and
        // not only on dispose.
        var lines = File.ReadAllLines(Path.Combine(h.DataFolder, AnalyticsLog.FileName));
        Assert.Equal(h.AnalyticsLines, lines);
        Assert.Equal(1, h.CountLines("gameanalytics", "session_start"));
        foreach (var l in lines) System.Text.Json.JsonDocument.Parse(l).Dispose();
    }

    /// <summary>
    /// The expected text is the raised values joined in order, so it pins the order as well. A key
    /// that is absent raises nothing, and neither does a level count of 0.
    /// </summary>
    [Theory]
    [InlineData("""{"levels_between_skin_unlocks": 2, "skin_deal_enabled": true, "instant_trail_unlock": false}""", "levels=2,deal=True,trail=False")]
    [InlineData("""{"skin_deal_enabled": false}""", "deal=False")]
    [InlineData("""{"levels_between_skin_unlocks": 0}""", "")]
    [InlineData("{ broken", "")]
    [InlineData(null, "")]
    public void Remote_fetch_raises_the_values_it_has_in_order_and_nothing_when_it_fails(string? config, string expected)
    {
        var got = new List<string>();
        using var h = new MetaHarness(beforeBuild: rt =>
        {
            if (config != null) File.WriteAllText(Path.Combine(rt.DataFolder!, LocalRemoteService.ConfigFileName), config);
        });
        FirebaseWrapper.OnLevelsBetweenSkinUnlocksChanged += v => got.Add($"levels={v}");
        FirebaseWrapper.OnSkinDealEnabledChanged += v => got.Add($"deal={v}");
        FirebaseWrapper.OnInstantTrailUnlockChanged += v => got.Add($"trail={v}");
        h.Step(5);

        Assert.Equal(expected, string.Join(",", got));
        // The app must exist in the failing cases too: an unusable or absent config does not stop
        // the service from starting.
        Assert.NotNull(h.Parts.Firebase.app);
        if (config == "{ broken") Assert.True(h.Runtime.Log.Contains("remote_config.json is not usable"));
    }
}

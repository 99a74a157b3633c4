/*
 * Drives the reminder service, the layer over it and the toast through a full RewardHarness, and
 * checks the pending list, the delivered count and the JSON file behind them. Most tests stop the
 * clock from following frames, so Clock.Set moves wall time while Step moves game time, and the
 * two can be driven apart. The harness constructor already runs a frame, so a test finds the base
 * time of the first schedule by taking 24 hours off the first pending reminder. Restart and
 * damaged-file tests prepare a data folder, build a harness over it and delete it in a finally
 * block.
 */
using Sneakpaw.Game.Services.Notifications;
using Tolvek.Notifications;

namespace Sneakpaw.Game.Tests.Rewards;

public class NotificationTests
{
    /// <summary>
    /// Hours from a refresh to each reminder, in the order of the pending list. AssertPendingAt
    /// compares index by index, so order and length both matter; the last one, 128, falls 5 days
    /// and 8 hours after the refresh.
    /// </summary>
    private static readonly double[] Hours = [24, 48, 72, 128];

    private static string FileIn(RewardHarness h) => Path.Combine(h.Meta.DataFolder, LocalNotificationService.FileName);

    private static LocalNotificationService Service(RewardHarness h) => LocalNotificationService.Of(h.Runtime);

    /// <summary>
    /// Checks the whole schedule against one base time. The Kind has its own assertion because
    /// DateTime equality compares ticks alone and would accept a local time with the same ticks.
    /// </summary>
    private static void AssertPendingAt(RewardHarness h, DateTime refreshUtc)
    {
        var pending = Service(h).Pending();
        Assert.Equal(Hours.Length, pending.Count);
        for (int i = 0; i < Hours.Length; i++)
        {
            Assert.Equal(NotificationSystem._channel, pending[i].Channel);
            Assert.Equal(DateTimeKind.Utc, pending[i].FireTimeUtc!.Value.Kind);
            Assert.Equal(refreshUtc.AddHours(Hours[i]), pending[i].FireTimeUtc!.Value);
        }
    }

    /// <summary>
    /// Both settings are applied after the harness constructor has run its frame, so the first
    /// schedule already exists by then. Tests therefore read the base time back from that schedule
    /// instead of assuming one.
    /// </summary>
    private static RewardHarness StoppedClock(TimeSpan localOffset = default)
    {
        var h = new RewardHarness();
        h.Clock.FollowsFrames = false;
        h.Clock.LocalOffset = localOffset;
        return h;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(9)]
    public void After_start_four_reminders_are_pending_in_UTC_on_the_game_channel_and_in_the_file(int localOffsetHours)
    {
        using var h = StoppedClock(TimeSpan.FromHours(localOffsetHours));
        // The first pass ran at creation; delivery times do not depend on the local offset.
        var first = Service(h).Pending()[0].FireTimeUtc!.Value.AddHours(-24);
        // The base was taken from entry 0, so what this proves is the spacing of the other three,
        // the count, the channel and the UTC kind.
        AssertPendingAt(h, first);
        Assert.Equal("The guards miss you!", Service(h).Pending()[0].Title);
        Assert.Equal(1, Service(h).ChannelCount);
        h.Step();
        var text = File.ReadAllText(FileIn(h));
        Assert.Contains("\"id\": \"game.notifications\"", text);
        Assert.Contains("\"importance\": 4", text);
        // The "O" format writes all seven fraction digits and a Z for UTC, so the file must hold
        // the delivery time to the tick.
        Assert.Contains(first.AddHours(128).ToString("O", System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.DoesNotContain(".tmp", string.Join(",", Directory.GetFiles(h.Meta.DataFolder)));
    }

    /// <summary>
    /// Frames decide when a renewal happens and the clock decides which times it writes. After 700
    /// frames of 0.02 s (14 s) the old base still stands although the clock has moved; 60 more
    /// frames make 15.2 s, and the new base is the clock's reading, start plus 16 s.
    /// </summary>
    [Fact]
    public void The_schedule_is_renewed_every_fifteen_seconds_of_game_time_and_not_while_the_game_is_frozen()
    {
        using var h = StoppedClock();
        var start = Service(h).Pending()[0].FireTimeUtc!.Value.AddHours(-24);
        h.Clock.Set(start.AddSeconds(14));
        h.Step(700, 0.02f); // 14 s of game time
        AssertPendingAt(h, start);
        h.Clock.Set(start.AddSeconds(16));
        h.Step(60, 0.02f); // past 15 s
        AssertPendingAt(h, start.AddSeconds(16));

        // At time scale 0 the 1000 frames would be 20 s of unscaled time but add no game time, so
        // the base stays at 16 s although the clock reads 40 s.
        h.Runtime.Time.TimeScale = 0f;
        h.Clock.Set(start.AddSeconds(40));
        h.Step(1000, 0.02f);
        AssertPendingAt(h, start.AddSeconds(16));
        h.Runtime.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_renewal_rewrites_the_file_only_when_what_it_holds_changed_and_makes_no_garbage()
    {
        using var h = StoppedClock();
        var service = Service(h);
        h.Step();
        var path = FileIn(h);
        var written = File.ReadAllText(path);
        // The same state again: the file on disk is left as it is (a mark put in it stays).
        File.AppendAllText(path, " ");
        // The arguments repeat the channel as the game registered it, so the state is unchanged
        // and Flush has nothing to write. A rewrite would drop the space appended above.
        service.RegisterChannel(NotificationSystem._channel, "Game Notifications", "Notifications related to the game", 4);
        service.Flush();
        Assert.Equal(written + " ", File.ReadAllText(path));
        // A changed state is written whole, and rewriting it makes no garbage once warm.
        var record = new NotificationRecord { Title = "t", Text = "x", FireTimeUtc = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc) };
        // The id is kept so that each measured round sends under the same one.
        int id = service.SendNotification(record, NotificationSystem._channel);
        service.Flush();
        Assert.Contains("\"title\": \"t\"", File.ReadAllText(path));
        // Moving the time 15 s each round makes every flush find a changed state; without that the
        // flush would skip the write and the measurement would cover nothing.
        long allocated = Sneakpaw.Tests.Shared.Allocations.SteadyStateBytes(() =>
        {
            service.SendNotificationWithExplicitId(record, NotificationSystem._channel, id);
            record.FireTimeUtc = record.FireTimeUtc!.Value.AddSeconds(15);
            service.Flush();
        }, 5);
        // Five writes: each allocates the handle of the file it creates, and nothing else.
        Assert.InRange(allocated, 0, 5 * Sneakpaw.Engine.Storage.AtomicFileWriter.BytesPerWrite);
        // The record is moved on before the flush, yet the file holds the time it had when it was
        // sent, hence the 15 s taken off. In the first round the send sees 00:00:00, the record
        // moves to 00:00:15 and the flush still writes 00:00:00.
        Assert.Contains(record.FireTimeUtc!.Value.AddSeconds(-15).ToString("O", System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(path));
    }

    [Fact]
    public void Going_to_the_background_keeps_the_last_refresh_and_coming_back_clears_pending_and_shown_reminders()
    {
        using var h = StoppedClock();
        var system = h.Rewards.Notifications;
        var start = Service(h).Pending()[0].FireTimeUtc!.Value.AddHours(-24);
        h.Clock.Set(start.AddSeconds(10));
        h.Runtime.SetPaused(true);
        h.Step();
        // Pausing does not reschedule: the base is still the start, not the 10 s at which the game
        // went to the background.
        AssertPendingAt(h, start);

        // A reminder shows while away (the game is paused, nothing refreshes).
        h.Clock.Set(start.AddHours(25));
        h.Step();
        // At 25 hours just the 24-hour reminder is due, which leaves those for 48, 72 and 128
        // hours pending.
        Assert.Equal(1, Service(h).DeliveredCount);
        Assert.Equal(3, Service(h).PendingCount);

        h.Runtime.SetPaused(false);
        h.Step();
        // Coming back empties both lists but does not schedule at once. The _sheduled flag is down
        // and the list stays empty until the next timed pass.
        Assert.Equal(0, Service(h).DeliveredCount);
        Assert.False(system._sheduled);
        Assert.Equal(0, Service(h).PendingCount);
        // 800 frames of 0.02 s are 16 s, longer than the 15 s interval, so a pass must fall within
        // them. The clock stands still meanwhile, which makes the new base exactly 25 hours after
        // the start.
        h.Step(800, 0.02f); // the next pass, within 15 s
        AssertPendingAt(h, start.AddHours(25));
    }

    [Fact]
    public void A_reminder_due_while_the_game_runs_is_logged_and_shown_as_a_toast()
    {
        using var h = StoppedClock();
        var start = Service(h).Pending()[0].FireTimeUtc!.Value.AddHours(-24);
        // One second past the first delivery time, so the reminder is due on the next frames while
        // the other three stay far off.
        h.Clock.Set(start.AddHours(24).AddSeconds(1));
        h.Step(2);
        Assert.Equal(1, Service(h).DeliveredCount);
        Assert.True(h.Rewards.Toast.IsShowing);
        Assert.Equal("The guards miss you!", h.Rewards.Toast.CurrentTitle);
        // A reminder delivered while the game runs has no header; the "While you were away" header
        // belongs to those that came due with the game closed.
        Assert.Equal("", h.Rewards.Toast.CurrentHeader);
        Assert.Contains(h.Runtime.Log.Lines, l => l.Contains("Notification delivered: The guards miss you!"));
        h.StepSeconds(5f);
        Assert.False(h.Rewards.Toast.IsShowing);
    }

    [Fact]
    public void Reminders_that_came_due_while_the_game_was_closed_show_on_the_next_start_under_while_you_were_away()
    {
        var folder = TestRuntime.NewFolder();
        // The second harness is declared inside the try, so it is disposed before the finally
        // block deletes the folder it uses.
        try
        {
            // Base time of the first run's schedule. The second harness sets its clock to 80 hours
            // after it in beforeBuild, so the time has already passed when the systems are built
            // over the file: 24, 48 and 72 lie behind, 128 ahead.
            DateTime closedAt;
            using (var before = new RewardHarness(dataFolder: folder))
            {
                before.Step(3);
                closedAt = Service(before).Pending()[0].FireTimeUtc!.Value.AddHours(-24);
            }
            // Back after three days: the 24, 48 and 72 hour reminders came due, the 128 hour one not.
            using var h = new RewardHarness(dataFolder: folder, beforeBuild: r => ((ManualClock)r.Clock).Set(closedAt.AddHours(80)));
            h.Step(2);
            Assert.True(h.Rewards.Toast.IsShowing);
            Assert.Equal("While you were away", h.Rewards.Toast.CurrentHeader);
            Assert.Equal("A free prize is waiting", h.Rewards.Toast.CurrentTitle);
            // One toast stands for all three reminders: it shows a single title, which is not that
            // of the 24-hour reminder, and counts the other two in the body.
            Assert.Equal("and 2 more", h.Rewards.Toast.bodyText!.Value);
            var log = h.Runtime.Log.Lines;
            Assert.Equal(3, log.Count(l => l.Contains("Notification delivered while the game was closed")));
            // Being back clears them and schedules afresh from now.
            Assert.Equal(0, Service(h).DeliveredCount);
            // This harness does not stop its clock, so the base is read back from the new
            // schedule; the check covers count, spacing, channel and kind.
            AssertPendingAt(h, Service(h).Pending()[0].FireTimeUtc!.Value.AddHours(-24));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    /// <summary>
    /// The cases are broken syntax, a root that is not an object, an entry without a delivery time
    /// and one whose time does not parse. A single bad entry sets the whole file aside; nothing is
    /// salvaged from it.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"pending": [{"id": 1, "title": "x"}]}""")]
    [InlineData("""{"pending": [{"id": 1, "delivery_time_utc": "tomorrow-ish"}]}""")]
    public void An_unreadable_notifications_file_is_kept_aside_and_the_service_starts_empty(string content)
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, LocalNotificationService.FileName);
            File.WriteAllText(path, content);
            using var h = new RewardHarness(dataFolder: folder);
            h.Step();
            var aside = Directory.GetFiles(folder, LocalNotificationService.FileName + ".corrupt-*");
            Assert.Single(aside);
            Assert.Equal(content, File.ReadAllText(aside[0]));
            Assert.Contains(h.Runtime.Log.Lines, l => l.Contains("could not be read") && l.Contains(LocalNotificationService.FileName));
            // These four are the game's own new schedule. An entry rescued from the damaged file
            // would make a fifth.
            Assert.Equal(4, Service(h).PendingCount);
            Assert.Contains("\"pending\"", File.ReadAllText(path));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void A_notifications_file_with_invalid_utf8_is_kept_aside_byte_for_byte()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, LocalNotificationService.FileName);
            // 0xC3 opens a two-byte UTF-8 sequence and must be followed by a byte from 0x80 to
            // 0xBF. 0x28 is a plain bracket, so the JSON around it is well formed but the text
            // cannot be decoded.
            byte[] bytes = [.. "{\"pending\": [{\"title\": \""u8, 0xC3, 0x28, .. "\"}]}"u8];
            File.WriteAllBytes(path, bytes);
            using var h = new RewardHarness(dataFolder: folder);
            h.Step();
            var aside = Directory.GetFiles(folder, LocalNotificationService.FileName + ".corrupt-*");
            Assert.Single(aside);
            // Compared as bytes because decoding would turn the bad sequence into a replacement
            // character and could hide a copy that had lost it.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
            Assert.Contains(h.Runtime.Log.Lines, l => l.Contains("could not be read") && l.Contains("byte"));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void The_notification_layer_refuses_foreign_notifications_and_a_missing_delivery_time()
    {
        using var h = new RewardHarness();
        var platform = (DesktopNotificationsPlatform)h.Rewards.Notifications.NotificationsPlatform!;
        Assert.Equal("game.notifications", platform.DefaultChannelId);
        // The two refusals differ: null gives ArgumentNullException with the parameter's name,
        // while an object of another IGameNotification class gives InvalidOperationException.
        var e = Assert.Throws<ArgumentNullException>(() => platform.ScheduleNotification((IGameNotification)null!));
        Assert.Equal("gameNotification", e.ParamName);
        Assert.Throws<InvalidOperationException>(() => platform.ScheduleNotification(new ForeignNotification()));
        var n = platform.CreateNotification();
        Assert.Equal("value", Assert.Throws<ArgumentNullException>(() => n.DeliveryTime = null).ParamName);
        // Setting a subtitle is accepted and discarded without an exception, unlike the badge
        // number below, which is kept.
        n.Subtitle = "ignored";
        Assert.Null(n.Subtitle);
        Assert.Null(n.BadgeNumber);
        n.BadgeNumber = 3;
        Assert.Equal(3, n.BadgeNumber);
        // A local time is turned into UTC at the edge.
        var local = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        n.DeliveryTime = local;
        Assert.Equal(local.ToUniversalTime(), n.DeliveryTime);
        // SpecifyKind changes the label and not the ticks, so this is 12:00 UTC, whatever the
        // machine's time zone.
        n.DeliveryTime = DateTime.SpecifyKind(local, DateTimeKind.Utc);
        platform.ScheduleNotification(n);
        Assert.True(n.Scheduled);
        // The test never sets an Id, so a value here was given by scheduling.
        Assert.NotNull(n.Id);
    }

    [Fact]
    public void The_channel_record_has_the_short_constructors_values_and_narrows_a_long_pattern()
    {
        var c = new GameNotificationChannel("a", "b", "c");
        Assert.Equal((true, false, true, false, NotificationStyle.Popup, PrivacyMode.Public), (c.ShowsBadge, c.ShowLights, c.Vibrates, c.HighPriority, c.Style, c.Privacy));
        Assert.Null(c.VibrationPattern);
        // The second element is 2^32 + 5. Narrowing to int keeps the low 32 bits, so it becomes 5
        // rather than being clamped or refused.
        var d = new GameNotificationChannel("a", "b", "c", NotificationStyle.NoSound, false, true, false, true, PrivacyMode.Secret, [100L, 0x1_0000_0005L]);
        Assert.Equal([100, 5], d.VibrationPattern!);
    }

    /// <summary>
    /// Implements the interface without being the platform's own class. It is refused for its type,
    /// so plain properties are enough.
    /// </summary>
    private sealed class ForeignNotification : IGameNotification
    {
        public int? Id { get; set; }
        public string? Title { get; set; }
        public string? Body { get; set; }
        public string? Subtitle { get; set; }
        public string? Group { get; set; }
        public int? BadgeNumber { get; set; }
        public DateTime? DeliveryTime { get; set; }
        public bool Scheduled => false;
        public string? SmallIcon { get; set; }
        public string? LargeIcon { get; set; }
    }
}

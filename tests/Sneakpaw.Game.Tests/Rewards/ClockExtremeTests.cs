/*
 * Runs the reward systems with a clock set to the edges of what a date can hold and checks that
 * reminders and the save keep working. The first test sets the clock on a running game; the second
 * starts the game on a reminder file whose date is out of range.
 */
using Sneakpaw.Game.Save;
using Tolvek.Notifications;

namespace Sneakpaw.Game.Tests.Rewards;

/// <summary>A machine whose clock reads 1600 or 9999, in a zone west or east of UTC.</summary>
public class ClockExtremeTests
{
    [Theory]
    [InlineData(9999, -8)]
    [InlineData(9999, 14)]
    [InlineData(1, -8)]
    [InlineData(1600, 5)]
    public void Reminders_and_the_save_go_on_at_the_ends_of_time(int year, int offsetHours)
    {
        using var h = new RewardHarness();
        // The last year uses the very last instant, so adding 14 hours for local time would
        // overflow; in year 1 it is taking off 8 hours that would.
        h.Clock.Set(year == 9999 ? DateTime.MaxValue : new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        h.Clock.LocalOffset = TimeSpan.FromHours(offsetHours);
        int linesBefore = h.Runtime.Log.Lines.Count;
        // Past the 15 s of a refresh: the reminders of 2026 came due (or stay), new ones are set from the new clock.
        for (int i = 0; i < 1000; i++) h.Step();
        // Only lines written after the clock was set are searched.
        Assert.DoesNotContain(h.Runtime.Log.Lines.Skip(linesBefore), l => l.Contains("Exception", StringComparison.Ordinal));
        var service = LocalNotificationService.Of(h.Runtime);
        Assert.Equal(4, service.PendingCount);
        Assert.Contains("\"pending\"", File.ReadAllText(service.FilePath!));
        SaveGameSystem.Data!.UnlockProgress = 2;
        SaveGameSystem.Save();
        // Loading again replaces the data in memory, so the 2 checked below has been through the
        // file.
        SaveGameSystem.Load();
        Assert.Equal(2, SaveGameSystem.Data!.UnlockProgress);
        // The value does not matter; reading it must simply not throw at these dates.
        _ = SaveGameSystem.Data.LastOffer;
    }

    [Fact]
    public void A_reminder_due_in_year_1_is_a_broken_file_kept_aside_not_an_error_every_frame()
    {
        var folder = Sneakpaw.Tests.Shared.TestRuntime.NewFolder();
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, LocalNotificationService.FileName),
                """{"next_id": 2, "pending": [{"id": 1, "channel": "game.notifications", "title": "a", "text": "b", "delivery_time_utc": "0001-01-01T00:00:00Z"}]}""");
            // The file must exist before the game starts and reads it. The harness is disposed
            // when the try block ends, before the folder is deleted.
            using var h = new RewardHarness(dataFolder: folder);
            h.Clock.LocalOffset = TimeSpan.FromHours(-8);
            for (int i = 0; i < 300; i++) h.Step();
            // Exactly one such line in 300 frames shows that the broken file is not read again
            // each frame.
            Assert.Single(h.Runtime.Log.Lines, l => l.Contains("is outside 1602 to 9999", StringComparison.Ordinal));
            Assert.Single(Directory.GetFiles(folder, LocalNotificationService.FileName + ".corrupt-*"));
            // The four are newly scheduled reminders; the broken one was dropped with its file.
            Assert.Equal(4, LocalNotificationService.Of(h.Runtime).PendingCount);
        }
        finally { Sneakpaw.Tests.Shared.TestRuntime.DeleteFolder(folder); }
    }
}

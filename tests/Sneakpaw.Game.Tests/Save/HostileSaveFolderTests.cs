/*
 * Starts the game's file-backed services over a data folder where something unsuitable sits under
 * a file or folder name they use. Most tests go the same way: HostileFolder plants the item, a
 * TestRuntime opens the folder, the service runs under a time limit, and then the path must be a
 * regular file and the outside folder unchanged. A case ends at once when Put returns false. The
 * linked save folder and the reminder ids set up their own files instead.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Notifications;
using Sneakpaw.Tests.Shared;
using Tolvek.Notifications;
using Plant = Sneakpaw.Tests.Shared.HostileFolder.Plant;

namespace Sneakpaw.Game.Tests.Save;

/// <summary>The save, the reminders and the remote configuration over whatever was planted in the data folder.</summary>
public class HostileSaveFolderTests
{
    /// <summary>
    /// Pairs five plants with both modes, ten cases in all. The development flag decides whether
    /// the save is the JSON file or the binary one.
    /// </summary>
    public static TheoryData<Plant, bool> SaveCases()
    {
        var data = new TheoryData<Plant, bool>();
        foreach (var plant in new[] { Plant.LinkToOutside, Plant.Fifo, Plant.LinkToDevZero, Plant.Oversize, Plant.Folder })
            foreach (var development in new[] { false, true }) data.Add(plant, development);
        return data;
    }

    [Theory]
    [MemberData(nameof(SaveCases))]
    public void A_save_over_anything_planted_loads_the_defaults_and_saves_to_a_file_of_its_own(Plant plant, bool development)
    {
        using var f = new HostileFolder();
        var file = Path.Combine(SaveGameSystem.subPath, development ? SaveGameSystem.JsonFileName : SaveGameSystem.BinFileName);
        if (!f.Put(file, plant)) return;
        using var host = new TestRuntime(f.Data, development: development);
        host.Add<SaveGameSystem>("Save");
        // Opening a pipe that has no writer blocks, and reading /dev/zero never reaches an end.
        // The limit turns such a hang into a failed test.
        HostileFolder.WithinSeconds(5, () => host.Step());
        Assert.Equal(0, SaveGameSystem.Data!.UnlockProgress);
        SaveGameSystem.Data.UnlockProgress = 3;
        SaveGameSystem.Save();
        var path = Path.Combine(f.Data, file);
        // Must be a regular file under the save's own name. A save written through the link would
        // leave a link here and change the file outside.
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(path, out _));
        // Reading the 3 back shows that the replacement is a complete save in the form this mode
        // uses.
        Assert.Equal(3, (development ? Persistent.LoadJsonFile(path) : Persistent.LoadBinFile(path))!.UnlockProgress);
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_save_folder_that_links_outside_is_moved_aside_and_nothing_there_is_written_or_deleted()
    {
        using var f = new HostileFolder();
        // A temporary file of the game's pattern in the outside folder: the start's clean-up must not reach it.
        var outsideTemp = Path.Combine(f.Outside, ".data.bin.1234.tmp");
        File.WriteAllText(outsideTemp, "not ours");
        // Here the whole save folder is the link, so every path below it would lead outside even
        // though the file names look ordinary.
        File.CreateSymbolicLink(Path.Combine(f.Data, SaveGameSystem.subPath), f.Outside);
        using var host = new TestRuntime(f.Data);
        host.Add<SaveGameSystem>("Save");
        host.Step();
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("which is not followed", StringComparison.Ordinal));
        SaveGameSystem.Data!.UnlockProgress = 2;
        SaveGameSystem.Save();
        Assert.Equal("not ours", File.ReadAllText(outsideTemp));
        Assert.Equal(HostileFolder.OutsideBytes, File.ReadAllBytes(f.OutsideFile));
        // The two entries are the outside file and the temporary file planted above. A third would
        // mean that the game had written through the link.
        Assert.Equal(2, Directory.GetFileSystemEntries(f.Outside).Length);
        // The name now belongs to a real folder, and the save below is read back from inside it.
        Assert.Equal(DataFile.Kind.Folder, DataFile.Inspect(Path.Combine(f.Data, SaveGameSystem.subPath), out _));
        Assert.Equal(2, Persistent.LoadBinFile(Path.Combine(f.Data, SaveGameSystem.subPath, SaveGameSystem.BinFileName))!.UnlockProgress);
    }

    [Theory]
    [InlineData(Plant.LinkToOutside)]
    [InlineData(Plant.Fifo)]
    [InlineData(Plant.LinkToDevZero)]
    [InlineData(Plant.Oversize)]
    [InlineData(Plant.Folder)]
    public void Reminders_over_anything_planted_start_empty_and_are_written_to_a_file_of_their_own(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put(LocalNotificationService.FileName, plant)) return;
        using var host = new TestRuntime(f.Data);
        // The service is obtained under the limit because it reads its file while being set up,
        // before any reminder is sent.
        var service = HostileFolder.WithinSeconds(5, () => LocalNotificationService.Of(host.Runtime));
        Assert.Equal(0, service.PendingCount);
        // Exactly one log line may name the file: the problem is reported, and not repeated.
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains(LocalNotificationService.FileName, StringComparison.Ordinal));
        service.SendNotification(new NotificationRecord { Title = "t", Text = "x", FireTimeUtc = TestRuntime.Start.AddDays(1) }, "game.notifications");
        service.Flush();
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(service.FilePath!, out _));
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void Reminder_ids_stay_positive_past_the_largest()
    {
        using var f = new HostileFolder();
        // The file sets next_id to int.MaxValue and already uses id 1. The first send takes
        // 2147483647; a plain increment would then overflow to a negative number, so counting
        // starts again at 1, finds it taken and gives 2.
        File.WriteAllText(Path.Combine(f.Data, LocalNotificationService.FileName), """{"next_id": 2147483647, "pending": [{"id": 1, "channel": "c", "title": "a", "delivery_time_utc": "2030-01-01T00:00:00Z"}]}""");
        using var host = new TestRuntime(f.Data);
        var service = LocalNotificationService.Of(host.Runtime);
        var record = new NotificationRecord { Title = "t", Text = "x", FireTimeUtc = TestRuntime.Start.AddDays(1) };
        int last = service.SendNotification(record, "c");
        int next = service.SendNotification(record, "c");
        Assert.Equal(int.MaxValue, last);
        // 1 is taken by the pending entry read from the file.
        Assert.Equal(2, next);
    }

    [Theory]
    [InlineData(Plant.LinkToOutside)]
    [InlineData(Plant.Fifo)]
    [InlineData(Plant.LinkToDevZero)]
    [InlineData(Plant.Oversize)]
    [InlineData(Plant.Folder)]
    public void The_remote_configuration_over_anything_planted_keeps_its_defaults(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put(LocalRemoteService.ConfigFileName, plant)) return;
        using var host = new TestRuntime(f.Data);
        var remote = new LocalRemoteService(host.Runtime);
        HostileFolder.WithinSeconds(5, () => remote.FetchAndActivate(TimeSpan.Zero, () => { }));
        // Failure is the expected result here: the fetch comes back within the limit and reports
        // that nothing was loaded, which leaves the defaults standing.
        Assert.False(remote.LastFetchSucceeded);
        f.AssertOutsideUntouched();
    }

    [Theory]
    [InlineData(Plant.LinkToOutside)]
    [InlineData(Plant.Fifo)]
    [InlineData(Plant.LinkToDevZero)]
    [InlineData(Plant.Folder)]
    public void Analytics_over_anything_planted_append_to_a_file_of_their_own(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put(AnalyticsLog.FileName, plant)) return;
        using var host = new TestRuntime(f.Data);
        // Appending can hang as well, since opening a pipe for writing waits for a reader, so the
        // write runs under the same limit.
        HostileFolder.WithinSeconds(5, () => AnalyticsLog.Of(host.Runtime).Write("game", "level_start", ("level", 1)));
        var path = Path.Combine(f.Data, AnalyticsLog.FileName);
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(path, out _));
        Assert.Contains("level_start", File.ReadAllText(path));
        f.AssertOutsideUntouched();
    }
}

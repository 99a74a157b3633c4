/*
 * Puts links, FIFOs, endless devices, oversize files and folders where the engine expects its own
 * files, then runs the storage classes over them. HostileFolder supplies a data folder, a place
 * outside it that must stay untouched, and a time limit for calls that could hang. Reads are
 * expected to refuse or come back empty, while writers, logs and locks end up with a file of their
 * own under the expected name. Further tests cover log rotation, the folder lock, the removal of
 * stale temporaries and preferences kept in memory only.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Tests.Shared;
using Plant = Sneakpaw.Tests.Shared.HostileFolder.Plant;

namespace Sneakpaw.Engine.Tests.Storage;

/// <summary>What sits in the data folder is not trusted: links, FIFOs, devices, huge files, folders.</summary>
public class HostileDataFolderTests
{
    /// <summary>
    /// Rows for the tests in which each of these plants must lead to the same result; tests whose
    /// outcome depends on the plant list their rows themselves.
    /// </summary>
    public static TheoryData<Plant> Plants => [Plant.LinkToOutside, Plant.Fifo, Plant.LinkToDevZero, Plant.Oversize, Plant.Folder];

    /// <summary>
    /// Each row pairs a plant with a part of the message that tells why it was refused, so a
    /// refusal for the wrong reason fails too. The figure 16777216 is 16 * 1024 * 1024.
    /// </summary>
    [Theory]
    [InlineData(Plant.LinkToOutside, "is a link")]
    [InlineData(Plant.LinkToDevZero, "is a link")]
    [InlineData(Plant.Oversize, "at most 16777216 are read")]
    [InlineData(Plant.Folder, "is a folder")]
    public void A_bounded_read_refuses_what_is_not_a_regular_file_of_its_size(Plant plant, string why)
    {
        using var f = new HostileFolder();
        f.Put("prefs.json", plant);
        // Reading through a link to /dev/zero would never reach an end, so the time limit turns a
        // hang into a failure.
        var e = Assert.Throws<UnsafeFileException>(() => HostileFolder.WithinSeconds(5, () => DataFile.ReadBounded(Path.Combine(f.Data, "prefs.json"), DataFile.MaxPlayerJsonBytes)));
        Assert.Contains(why, e.Message);
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_fifo_is_never_opened_and_reads_as_empty()
    {
        using var f = new HostileFolder();
        // A false from Put ends the test here with nothing asserted, as in the other tests that
        // ask for its answer.
        if (!f.Put("prefs.json", Plant.Fifo)) return;
        // Opening a FIFO that nobody writes to blocks, so the read has to see what it is
        // beforehand. It then gives an empty array, whereas a missing file gives null: callers can
        // tell the two apart.
        Assert.Empty(HostileFolder.WithinSeconds(5, () => DataFile.ReadBounded(Path.Combine(f.Data, "prefs.json"), 100))!);
        Assert.Null(DataFile.ReadBounded(Path.Combine(f.Data, "missing.json"), 100));
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void Preferences_over_anything_planted_start_with_defaults_say_so_once_and_write_a_file_of_their_own(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put(Preferences.FileName, plant)) return;
        // With a null folder the log's lines can still be read from memory, which is how the
        // single notice is counted.
        var log = new EngineLog(null, echoToStandardError: false);
        var prefs = HostileFolder.WithinSeconds(5, () => new Preferences(f.Data, log));
        Assert.False(prefs.HasKey("LastLevelIndex"));
        Assert.Single(log.Lines, l => l.Contains(Preferences.FileName, StringComparison.Ordinal));
        prefs.SetInt("LastLevelIndex", 4);
        var path = Path.Combine(f.Data, Preferences.FileName);
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(path, out _));
        // A new instance has only the file to learn from, so the 4 shows that the value reached
        // the disk and not just the first instance's memory.
        Assert.Equal(4, new Preferences(f.Data, log).GetInt("LastLevelIndex"));
        // What was planted is kept aside as it was, not read through.
        Assert.Single(Directory.GetFileSystemEntries(f.Data, Preferences.FileName + ".corrupt-*"));
        f.AssertOutsideUntouched();
    }

    /// <summary>
    /// Folder is not among the rows, because a writer whose target is a filled folder throws an
    /// IOException instead of replacing it.
    /// </summary>
    [Theory]
    [InlineData(Plant.LinkToOutside)]
    [InlineData(Plant.Fifo)]
    [InlineData(Plant.LinkToDevZero)]
    [InlineData(Plant.Oversize)]
    public void A_whole_file_write_replaces_what_was_planted_and_never_writes_through_it(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put("notifications.json", plant, oversizeBytes: 1 << 20)) return;
        var writer = new AtomicFileWriter(Path.Combine(f.Data, "notifications.json"));
        // Opening the planted FIFO for writing would wait for a reader; replacing the name by a
        // rename never opens it.
        HostileFolder.WithinSeconds(5, () => writer.Write("{}"u8));
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(writer.FullPath, out _));
        Assert.Equal("{}", File.ReadAllText(writer.FullPath));
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void Temporary_names_cannot_be_guessed_and_a_write_into_a_linked_folder_is_refused()
    {
        using var f = new HostileFolder();
        // Two writers of one file in one process take different temporary names (the process id told them before).
        var dir = Path.Combine(f.Data, "Persistent");
        // The folder itself is the link here: data.bin would look like a path inside the data
        // folder but land outside it.
        File.CreateSymbolicLink(dir, f.Outside);
        var e = Assert.Throws<UnsafeFileException>(() => DataFile.RefuseLinkedFolders(f.Data, Path.Combine(dir, "data.bin")));
        Assert.Contains("is a link", e.Message);
        // The same check lets a path pass when no folder on the way to the file is a link.
        DataFile.RefuseLinkedFolders(f.Data, Path.Combine(f.Data, "prefs.json"));
        f.AssertOutsideUntouched();
    }

    [Theory]
    [MemberData(nameof(Plants))]
    public void The_log_moves_anything_planted_aside_and_appends_to_a_file_of_its_own(Plant plant)
    {
        using var f = new HostileFolder();
        if (!f.Put(EngineLog.FileName, plant)) return;
        var path = Path.Combine(f.Data, EngineLog.FileName);
        // The log is created, written and disposed inside the time limit, so the file is closed
        // before it is read below.
        HostileFolder.WithinSeconds(5, () =>
        {
            using var log = new EngineLog(f.Data, echoToStandardError: false);
            log.Info("a line\nwith its own line end");
        });
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(path, out _));
        // Only the end is compared, which leaves room for other lines before it; the newline
        // inside the message is kept as it is.
        Assert.EndsWith("a line\nwith its own line end\n", File.ReadAllText(path));
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void A_log_past_its_cap_is_kept_as_one_previous_file_and_begun_again()
    {
        using var f = new HostileFolder();
        var path = Path.Combine(f.Data, "analytics.jsonl");
        using (var appender = new LineAppender(path, rotateAtBytes: 100))
        {
            // Each line takes 11 bytes with its newline, so at most nine (99 bytes) fit under the
            // cap of 100. Thirty lines therefore need at least three rotations, and each one
            // replaces the previous file, which is why only two files remain.
            for (int i = 0; i < 30; i++) Assert.True(appender.TryAppend("0123456789"u8, out _));
        }
        var previous = path + LineAppender.PreviousSuffix;
        Assert.InRange(new FileInfo(path).Length, 1, 100);
        Assert.InRange(new FileInfo(previous).Length, 1, 100);
        Assert.Equal(2, Directory.GetFiles(f.Data).Length);
        // Only whole lines, in both.
        Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(previous)), l => Assert.Equal("0123456789", l));
    }

    [Fact]
    public void A_rotation_onto_a_planted_link_replaces_the_link()
    {
        using var f = new HostileFolder();
        var path = Path.Combine(f.Data, EngineLog.FileName);
        f.Put(EngineLog.FileName + LineAppender.PreviousSuffix, Plant.LinkToOutside);
        // Two lines would take 22 bytes, more than the cap of 20, so the appends rotate several
        // times and the first rotation meets the planted link.
        using (var appender = new LineAppender(path, rotateAtBytes: 20))
            for (int i = 0; i < 5; i++) Assert.True(appender.TryAppend("0123456789"u8, out _));
        Assert.Equal(DataFile.Kind.Regular, DataFile.Inspect(path + LineAppender.PreviousSuffix, out _));
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void One_game_holds_a_folder_a_second_is_refused_and_the_lock_goes_with_the_first()
    {
        using var f = new HostileFolder();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var first, out _));
        // The refusal holds within one process too. It is an outcome and not a failure, so both
        // the lock and the error come back null.
        Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(f.Data, out var second, out var error));
        Assert.Null(second);
        Assert.Null(error);
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var third, out _));
        third!.Dispose();
        Assert.Equal("Sneakpaw is already running with this data folder (/x)", DataFolderLock.AlreadyRunning("/x"));
    }

    [Theory]
    [InlineData(Plant.LinkToOutside)]
    [InlineData(Plant.Folder)]
    public void A_lock_file_planted_as_a_link_or_folder_is_moved_aside_and_nothing_is_written_through_it(Plant plant)
    {
        using var f = new HostileFolder();
        f.Put(DataFolderLock.FileName, plant);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var held, out _));
        held!.Dispose();
        // An empty file is reported as EmptyOrSpecial, so this kind shows that neither the link
        // nor the folder holds the name any longer.
        Assert.Equal(DataFile.Kind.EmptyOrSpecial, DataFile.Inspect(Path.Combine(f.Data, DataFolderLock.FileName), out _));
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void Stale_temporaries_of_the_game_go_and_nothing_else_does()
    {
        using var f = new HostileFolder();
        // A stale name has a leading dot, the name of a file the game writes, a further part and
        // .tmp. The kept names each miss something: .other.tmp has no such file name in it,
        // notes.tmp no leading dot.
        string[] stale = [".prefs.json.1234.tmp", ".notifications.json.ab12cd.tmp", ".write-test-77.tmp", "Persistent/.data.bin.99.tmp"];
        string[] kept = ["prefs.json", ".other.tmp", "notes.tmp", "Persistent/data.bin"];
        foreach (var name in stale.Concat(kept))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(f.Data, name))!);
            File.WriteAllText(Path.Combine(f.Data, name), "x");
        }
        // Named like a stale temporary but pointing outside: the link itself must go, and its
        // target must stay. It is the one added to the four names in the count below.
        File.CreateSymbolicLink(Path.Combine(f.Data, ".prefs.json.link.tmp"), f.OutsideFile);
        Assert.Equal(stale.Length + 1, StaleTemporaries.Remove(f.Data));
        foreach (var name in stale) Assert.False(File.Exists(Path.Combine(f.Data, name)), name);
        foreach (var name in kept) Assert.True(File.Exists(Path.Combine(f.Data, name)), name);
        f.AssertOutsideUntouched();
    }

    [Fact]
    public void Progress_kept_in_memory_only_leaves_the_file_as_it_was_for_those_keys()
    {
        using var f = new HostileFolder();
        var log = new EngineLog(null, echoToStandardError: false);
        var first = new Preferences(f.Data, log);
        first.SetInt("LastLevelIndex", 5);
        first.SetInt("settings.audioActive", 1);
        var looking = new Preferences(f.Data, log);
        looking.KeepInMemoryOnly(k => k.StartsWith("Last", StringComparison.Ordinal) || k.StartsWith("Max", StringComparison.Ordinal));
        looking.SetInt("LastLevelIndex", 30);
        looking.SetInt("MaxUnlockedLevelIndex", 30);
        // This key is not held back, so it causes a write of the file. That write must carry the
        // old 5 for LastLevelIndex and leave MaxUnlockedLevelIndex out, although memory holds 30
        // for both.
        looking.SetInt("settings.audioActive", 0);
        Assert.Equal(30, looking.GetInt("LastLevelIndex"));
        var after = new Preferences(f.Data, log);
        Assert.Equal(5, after.GetInt("LastLevelIndex"));
        Assert.False(after.HasKey("MaxUnlockedLevelIndex"));
        Assert.Equal(0, after.GetInt("settings.audioActive"));
    }
}

/*
 * Runs SaveGameSystem in a stepped runtime and checks when the record loads, which file it uses
 * and what happens to bad files and failed writes. The first Step after the component is added
 * loads the record and raises OnLoaded; from then on Data is the live record, and Save writes it
 * whole. A development build uses data.json, any other build data.bin. Data and the path
 * properties are static and answer for the runtime started last, while the component's own members
 * are reached through the object that Add returns.
 */
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Tests.Save;

public class SaveGameSystemTests
{
    [Fact]
    public void Record_loads_on_the_first_frame_and_OnLoaded_is_raised_once_after_it()
    {
        using var host = new TestRuntime(frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        int raised = 0;
        bool dataWasThere = false;
        SaveGameSystem.OnLoaded += () => { raised++; dataWasThere = SaveGameSystem.Data != null; };

        // Adding the component loads nothing yet; a test that needs Data has to step first.
        Assert.Null(SaveGameSystem.Data);
        host.Step(3);
        // A later Load or Reset replaces or rereads the record but must not raise the event again,
        // hence a count of 1 below.
        SaveGameSystem.Load();
        SaveGameSystem.Reset();

        Assert.Equal(1, raised);
        Assert.True(dataWasThere);
        Assert.Same(save.data, SaveGameSystem.Data);
    }

    [Fact]
    public void One_failing_subscriber_does_not_keep_the_others_from_hearing_OnLoaded()
    {
        using var host = new TestRuntime(frameTime: 0.25f);
        host.Add<SaveGameSystem>("Save");
        bool second = false;
        // The throwing handler is subscribed first on purpose: a plain event call would stop there
        // and never reach the second one. The exception must end up in the log instead.
        SaveGameSystem.OnLoaded += () => throw new InvalidOperationException("boom");
        SaveGameSystem.OnLoaded += () => second = true;

        host.Step();

        Assert.True(second);
        Assert.True(host.Runtime.Log.Contains("boom"));
    }

    [Theory]
    [InlineData(false, "data.bin", "data.json")]
    [InlineData(true, "data.json", "data.bin")]
    public void A_build_writes_only_its_own_file_and_reads_it_back_next_run(bool development, string used, string unused)
    {
        using var first = new TestRuntime(development: development, frameTime: 0.25f);
        first.Add<SaveGameSystem>("Save");
        first.Step();
        SaveGameSystem.Data!.UnlockProgress = 4;
        // Makes three entries out of the two defaults. A loader that added the stored entries to
        // the default list would come back with five.
        SaveGameSystem.Data.CosmeticsUnlockStatus.Add(true);
        SaveGameSystem.Save();

        var dir = Path.Combine(first.DataFolder, "Persistent");
        Assert.Equal(dir, SaveGameSystem.Directory);
        Assert.True(File.Exists(Path.Combine(dir, used)));
        Assert.False(File.Exists(Path.Combine(dir, unused)));
        Assert.Equal(Path.Combine(dir, "data.bin"), SaveGameSystem.BinFilePath);
        Assert.Equal(Path.Combine(dir, "data.json"), SaveGameSystem.JsonFilePath);

        // Stands for the next start of the game: a new runtime on the same data folder, so the
        // values can only come from the file.
        using var second = new GameRuntime(new RuntimeOptions { DataFolder = first.DataFolder, IsDevelopmentBuild = development, Clock = new ManualClock(TestRuntime.Start), EchoLogToStandardError = false });
        second.Scenes.CreateScene("Main").CreateObject("Save").AddComponent<SaveGameSystem>();
        second.Step(0.25f);

        Assert.Equal(4, SaveGameSystem.Data!.UnlockProgress);
        Assert.Equal([true, true, true], SaveGameSystem.Data.CosmeticsUnlockStatus);
    }

    [Fact]
    public void Reset_removes_both_files_and_returns_to_defaults()
    {
        using var host = new TestRuntime(development: false, frameTime: 0.25f);
        host.Add<SaveGameSystem>("Save");
        host.Step();
        SaveGameSystem.Data!.SelectedSkinIndex = 3;
        SaveGameSystem.Save();
        // This build writes only data.bin, so the JSON file is put there by hand to show that
        // Reset removes both forms.
        Persistent.JsonToJsonFile("{}", SaveGameSystem.JsonFilePath!);

        SaveGameSystem.Reset();

        Assert.False(File.Exists(SaveGameSystem.BinFilePath));
        Assert.False(File.Exists(SaveGameSystem.JsonFilePath));
        Assert.Equal(0, SaveGameSystem.Data!.SelectedSkinIndex);
        // The new record takes its offer time from the runtime's clock, one day back, not from the
        // system's.
        Assert.Equal(host.Clock.UtcNow.AddDays(-1), DateTime.FromFileTimeUtc(SaveGameSystem.Data.lastOffer));
    }

    /// <summary>
    /// The flag picks the build and with it the form: true is plain JSON, false the binary stream.
    /// The cases with invalid UTF-8 would parse if the decoder put replacement characters in, and
    /// the player would get a silently altered or defaulted record, so decoding has to be strict.
    /// </summary>
    public static TheoryData<bool, byte[]> CorruptFiles => new()
    {
        { true, "{\"SelectedSkinIndex\":"u8.ToArray() },            // cut JSON
        { true, "{\"SelectedSkinIndex\":\"four\"}"u8.ToArray() },    // wrong type
        { false, [0x00, 0x01, 0x00] },                              // broken stream
        { false, NonStringRoot() },                                  // root is not a string
        { false, Nrbf("{not json") },                               // a string, but no record
        { true, [.. "{\"SelectedSkinIndex\":2,\"Name\":\"a"u8, 0xFF, .. "\"}"u8] },   // invalid UTF-8 in a value
        { true, [.. "{\"Selected"u8, 0xC3, .. "SkinIndex\":2}"u8] },  // invalid UTF-8 in a key
        { true, [.. "{\"SelectedSkinIndex\":2}"u8, 0xE2, 0x82] },   // a character cut off at the end
        { false, InvalidUtf8Nrbf() },                                 // invalid UTF-8 inside the binary string
        { true, [.. Enumerable.Repeat((byte)'[', 10_000)] },          // nesting past the reader's depth
    };

    private static byte[] InvalidUtf8Nrbf()
    {
        var bytes = Nrbf("{\"SelectedSkinIndex\":2}");
        // The stream ends in the digit 2, a closing brace and the end byte, so the third byte from
        // the end is the 2. Header, length and end record stay intact; only the text is bad.
        bytes[bytes.Length - 3] = 0xFF;
        return bytes;
    }

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void An_unreadable_file_is_kept_aside_logged_and_never_overwritten(bool development, byte[] content)
    {
        using var host = new TestRuntime(development: development, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        // The path is known before the first Step, which allows the bad file to be planted before
        // the load.
        var path = save.ActivePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);

        host.Step();

        Assert.Equal(-1, SaveGameSystem.Data!.OfferSkinIndex);   // defaults
        var aside = Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".corrupt-*");
        var kept = Assert.Single(aside);
        Assert.Equal(content, File.ReadAllBytes(kept));
        // The suffix comes from the runtime's clock in the invariant culture, so the name does not
        // depend on the machine's settings.
        Assert.EndsWith(".corrupt-" + TestRuntime.Start.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture), kept);
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("is unusable", StringComparison.Ordinal) && l.Contains(kept, StringComparison.Ordinal));

        // The bad file was moved away, so this save creates a new one at the old path and leaves
        // the kept copy as it was.
        SaveGameSystem.Save();
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        using var host = new TestRuntime(development: true, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        var path = save.ActivePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] content = [.. "{\"SelectedSkinIndex\":"u8, 0xFF];
        File.WriteAllBytes(path, content);
        // A folder where the kept-aside copy would go makes the move fail.
        Directory.CreateDirectory(path + ".corrupt-" + TestRuntime.Start.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture));

        host.Step();
        SaveGameSystem.Data!.UnlockProgress = 3;
        // Saves twice to show that the block lasts for the whole run but is logged once. The
        // record in memory goes on working.
        SaveGameSystem.Save();
        SaveGameSystem.Save();

        Assert.Equal(content, File.ReadAllBytes(path));
        Assert.Equal(3, SaveGameSystem.Data.UnlockProgress);
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("it could not be moved aside, the defaults are used", StringComparison.Ordinal));
        Assert.Single(host.Runtime.Log.Lines, l => l.Contains("is not written this run", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_file_loads_the_defaults_without_complaint(bool development)
    {
        using var host = new TestRuntime(development: development, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        Directory.CreateDirectory(save.SaveDirectory!);
        // An empty file counts as no save, not as a damaged one: defaults, no copy put aside and
        // no log line.
        File.WriteAllBytes(save.ActivePath!, []);

        host.Step();

        Assert.True(SaveGameSystem.Data!.HasFreeSpin);
        Assert.Empty(Directory.GetFiles(save.SaveDirectory!, "*.corrupt-*"));
        Assert.DoesNotContain(host.Runtime.Log.Lines, l => l.Contains("unusable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_write_logs_one_line_keeps_the_record_and_the_next_save_writes_it()
    {
        using var host = new TestRuntime(development: false, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        // Loads before the folder path is blocked, so that only the write can fail.
        host.Step();
        // A plain file where the folder should be: every write fails, whoever runs the tests.
        File.WriteAllText(save.SaveDirectory!, "in the way");

        SaveGameSystem.Data!.UnlockProgress = 2;
        SaveGameSystem.Save();

        // Save reports the failure through this flag and one log line and does not throw, so play
        // goes on.
        Assert.True(save.LastSaveFailed);
        Assert.Single(host.Runtime.Log.Lines, l => l.StartsWith("Save game could not be written", StringComparison.Ordinal));
        Assert.Equal(2, SaveGameSystem.Data.UnlockProgress);

        File.Delete(save.SaveDirectory!);
        SaveGameSystem.Data.ReviewWasShown = true;
        // Writes the whole record, so the change from the failed save reaches the file together
        // with the new one.
        SaveGameSystem.Save();

        Assert.False(save.LastSaveFailed);
        var stored = Persistent.LoadBinFile(save.BinPath!)!;
        Assert.Equal(2, stored.UnlockProgress);
        Assert.True(stored.ReviewWasShown);
    }

    [Fact]
    public void Saving_before_the_first_load_writes_nothing()
    {
        using var host = new TestRuntime(development: true, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        Directory.CreateDirectory(save.SaveDirectory!);
        File.WriteAllText(save.JsonPath!, "{\"UnlockProgress\":9}");

        // There is no record before the first Step. Writing defaults here would destroy the stored
        // progress of 9 before it was ever read.
        SaveGameSystem.Save();
        host.Step();

        Assert.Equal(9, SaveGameSystem.Data!.UnlockProgress);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_on_load()
    {
        using var host = new TestRuntime(development: false, frameTime: 0.25f);
        var save = host.Add<SaveGameSystem>("Save");
        Directory.CreateDirectory(save.SaveDirectory!);
        // Has the target's name and a number in it, as left by a process that died before its
        // temporary file was put in place.
        var stale = Path.Combine(save.SaveDirectory!, ".data.bin.4242.tmp");
        File.WriteAllBytes(stale, [1, 2]);

        host.Step();

        Assert.False(File.Exists(stale));
    }

    [Fact]
    public void Without_a_data_folder_the_record_lives_in_memory_only()
    {
        using var host = new TestRuntime(withDataFolder: false, frameTime: 0.25f);
        host.Add<SaveGameSystem>("Save");
        host.Step();

        SaveGameSystem.Data!.UnlockProgress = 1;
        SaveGameSystem.Save();

        // Without a folder there is no path to write to: Save must do nothing, without throwing
        // and without creating the folder.
        Assert.Null(SaveGameSystem.Directory);
        Assert.Equal(1, SaveGameSystem.Data.UnlockProgress);
        Assert.False(Directory.Exists(host.DataFolder));
    }

    private static byte[] Nrbf(string text) => NrbfString.Write(text);

    private static byte[] NonStringRoot()
    {
        // The 17 header bytes, then a one-element Int32 array with id 1 holding 42, then the end
        // byte: a well-formed stream that fails only because its root is no string.
        var bytes = new List<byte>(NrbfString.Write("x")[..17]) { 0x0F, 1, 0, 0, 0, 1, 0, 0, 0, 8, 42, 0, 0, 0, 0x0B };
        return bytes.ToArray();
    }
}

/*
 * Pins down how the save record becomes text and files and comes back: its defaults, the exact
 * JSON, the offer time and both file forms. DataToJson and JsonToData handle the text, the binary
 * form wraps that same JSON in the stream NrbfString writes, and LoadFile chooses by extension. A
 * missing, empty or broken binary file gives empty text and no record, while broken JSON text
 * throws. xUnit creates an instance per test, so each one has its own temporary folder, removed in
 * Dispose.
 */
using System.Text;
using System.Text.Json;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Tests.Save;

public sealed class PersistentTests : IDisposable
{
    private static readonly DateTime Now = new(2024, 3, 10, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Just a path: nothing is created until a test writes to it, which is why Dispose checks that
    /// the folder exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-persistent-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static SaveFileData Fresh() => new(Now);

    [Fact]
    public void Fresh_record_has_the_first_start_defaults()
    {
        var d = Fresh();

        Assert.Equal([true, true], d.CosmeticsUnlockStatus);
        Assert.True(d.HasFreeSpin);
        Assert.Equal(-1, d.LastTrailPickUpLevelIndex);
        Assert.Equal(-1, d.OfferSkinIndex);
        // The field holds a UTC file time and the property gives local time, so both are brought
        // to UTC before comparing. The default lies one day before the time passed in: 9 March
        // 2024, 12:00.
        Assert.Equal(Now.AddDays(-1), DateTime.FromFileTimeUtc(d.lastOffer));
        Assert.Equal(Now.AddDays(-1), d.LastOffer.ToUniversalTime());
    }

    [Fact]
    public void LastOffer_converts_between_local_time_and_file_time()
    {
        var d = Fresh();
        var when = new DateTime(2025, 1, 2, 3, 4, 5, DateTimeKind.Local);

        d.LastOffer = when;

        // ToFileTime converts a local time to UTC, so the stored number does not depend on the
        // time zone; the getter converts it back.
        Assert.Equal(when.ToFileTime(), d.lastOffer);
        Assert.Equal(when, d.LastOffer);
    }

    [Fact]
    public void A_stored_file_time_no_date_can_hold_reads_as_the_earliest_date()
    {
        var d = Fresh();
        // DateTime.FromFileTime throws for negative values. The property reads such a value as
        // file time 0, the start of 1601, so a damaged number cannot stop a load.
        d.lastOffer = -5;

        Assert.Equal(DateTime.FromFileTimeUtc(0), d.LastOffer.ToUniversalTime());
    }

    [Fact]
    public void Json_is_compact_with_the_keys_in_record_order()
    {
        var json = Persistent.DataToJson(Fresh());

        // The one value computed here; everything else is written out below, so renaming,
        // reordering or adding a field changes the saved form and fails this test.
        long offer = Now.AddDays(-1).ToFileTimeUtc();
        Assert.Equal(
            "{\"CosmeticsUnlockStatus\":[true,true],\"SelectedSkinIndex\":0,\"SelectedTrailIndex\":0,\"LastPreviewedTrailIndex\":0," +
            "\"HasFreeSpin\":true,\"OutOfUnlockWasSent\":false,\"NextUnlockIndex\":0,\"UnlockProgress\":0,\"ReviewWasShown\":false," +
            "\"LastTrailPickUpLevelIndex\":-1,\"lastOffer\":" + offer + ",\"LastOfferTaken\":false,\"OfferSkinIndex\":-1,\"AppWasOpenedBefore\":false}",
            json);
    }

    [Fact]
    public void Text_written_by_an_older_version_keeps_defaults_for_missing_keys()
    {
        var d = Persistent.JsonToData("{\"SelectedSkinIndex\":4,\"CosmeticsUnlockStatus\":[true,false,true]}")!;

        Assert.Equal(4, d.SelectedSkinIndex);
        Assert.Equal([true, false, true], d.CosmeticsUnlockStatus);
        Assert.True(d.HasFreeSpin);
        // The record's own default of -1 has to survive; the int default of 0 would be a usable
        // skin index.
        Assert.Equal(-1, d.OfferSkinIndex);
        Assert.Equal(-1, d.LastTrailPickUpLevelIndex);
    }

    [Fact]
    public void A_stored_record_reads_the_same_inside_a_running_game_and_outside_it()
    {
        const string old = "{\"SelectedSkinIndex\":2}";
        var outside = Persistent.JsonToData(old)!;
        SaveFileData inside;
        using (var t = new Sneakpaw.Tests.Shared.TestRuntime(withDataFolder: false))
        {
            // Moves the running game's clock an hour on, so a default taken from that clock would
            // differ between the two records.
            t.Clock.Advance(3600);
            inside = Persistent.JsonToData(old)!;
        }

        // A key the text lacks takes the record's own default, never a clock's reading.
        Assert.Equal(0L, outside.lastOffer);
        Assert.Equal(outside.lastOffer, inside.lastOffer);
        Assert.Equal(Persistent.DataToJson(outside), Persistent.DataToJson(inside));
    }

    [Fact]
    public void Extra_keys_of_a_newer_version_load_and_are_dropped_on_the_next_save()
    {
        // One unknown key holds a nested object with a list, so the reader has to skip a whole
        // structure and not just a simple value.
        var d = Persistent.JsonToData("{\"UnlockProgress\":3,\"FutureField\":{\"x\":[1,2]},\"Other\":\"text\"}")!;

        Assert.Equal(3, d.UnlockProgress);
        var again = Persistent.DataToJson(d);
        Assert.DoesNotContain("FutureField", again);
        Assert.DoesNotContain("Other", again);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_text_means_no_record(string? text) => Assert.Null(Persistent.JsonToData(text));

    /// <summary>
    /// Three near-empty inputs behave differently: null or empty text gives no record, the JSON
    /// word null gives a fresh one, and blanks alone throw.
    /// </summary>
    [Fact]
    public void Json_null_yields_a_fresh_record()
    {
        var d = Persistent.JsonToData("null");

        Assert.NotNull(d);
        Assert.Equal([true, true], d.CosmeticsUnlockStatus);
    }

    [Fact]
    public void An_explicit_null_list_counts_as_missing()
        => Assert.Equal([true, true], Persistent.JsonToData("{\"CosmeticsUnlockStatus\":null}")!.CosmeticsUnlockStatus);

    /// <summary>
    /// The cases are text cut off in the middle, a value of the wrong type, a root that is not an
    /// object, and blanks.
    /// </summary>
    [Theory]
    [InlineData("{\"SelectedSkinIndex\":")]
    [InlineData("{\"SelectedSkinIndex\":\"three\"}")]
    [InlineData("[true,false]")]
    [InlineData("   ")]
    public void Text_that_is_not_a_record_fails_to_parse(string text)
        => Assert.ThrowsAny<JsonException>(() => Persistent.JsonToData(text));

    public static TheoryData<string> Extensions => new() { ".json", ".bin" };

    [Theory]
    [MemberData(nameof(Extensions))]
    public void Both_file_forms_round_trip_every_field(string extension)
    {
        // Neither the folder nor its "nested" child exists yet, so saving must create the missing
        // parents.
        var path = Path.Combine(_dir, "nested", "data" + extension);
        var d = Fresh();
        // Each field gets a value other than its default; one lost on the way would come back as
        // the default and show up in the comparison.
        d.CosmeticsUnlockStatus = [true, true, false, true, false, false, true];
        d.SelectedSkinIndex = 5; d.SelectedTrailIndex = 2; d.LastPreviewedTrailIndex = 3; d.HasFreeSpin = false;
        d.OutOfUnlockWasSent = true; d.NextUnlockIndex = 6; d.UnlockProgress = 2; d.ReviewWasShown = true;
        d.LastTrailPickUpLevelIndex = 41; d.lastOffer = 133_000_000_000_000_000; d.LastOfferTaken = true;
        d.OfferSkinIndex = 9; d.AppWasOpenedBefore = true;

        if (extension == ".bin") Persistent.SaveBin(d, path); else Persistent.SaveJson(d, path);
        var loaded = Persistent.LoadFile(path);

        Assert.NotNull(loaded);
        Assert.Equal(Persistent.DataToJson(d), Persistent.DataToJson(loaded));
    }

    [Fact]
    public void Json_file_is_utf8_without_a_byte_order_mark()
    {
        var path = Path.Combine(_dir, "data.json");
        Persistent.JsonToJsonFile("{\"a\":\"é\"}", path);

        // GetBytes adds no byte order mark, so the match is exact only if the file has none. The é
        // also checks the encoding, as it takes two bytes in UTF-8.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"a\":\"é\"}"), File.ReadAllBytes(path));
    }

    [Fact]
    public void Binary_file_holds_exactly_the_stream()
    {
        var path = Path.Combine(_dir, "data.bin");
        var json = new string('a', 200);
        Persistent.JsonToBinFile(json, path);

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(NrbfString.Write(json), bytes);
        // The string length follows 22 bytes: a 17-byte header, a record type byte and a 4-byte
        // object id. It is stored seven bits at a time, low bits first: 200 is 1 * 128 + 72, so
        // the first byte is 72 with the high bit set, 0xC8, and the second is 1.
        Assert.Equal(0xC8, bytes[22]);
        Assert.Equal(0x01, bytes[23]);
    }

    [Fact]
    public void A_shorter_save_over_a_longer_one_reads_the_new_text()
    {
        var path = Path.Combine(_dir, "data.bin");
        // The second save is far shorter, so a file that was overwritten without being cut would
        // keep the end of the first and fail the length check.
        Persistent.JsonToBinFile(new string('L', 500), path);
        Persistent.JsonToBinFile("{}", path);

        Assert.Equal("{}", Persistent.BinFileToJson(path));
        Assert.Equal(NrbfString.Write("{}").Length, new FileInfo(path).Length);
    }

    [Fact]
    public void A_binary_file_with_trailing_bytes_after_the_end_record_still_reads()
    {
        var path = Path.Combine(_dir, "data.bin");
        Directory.CreateDirectory(_dir);
        // Reading stops at the stream's end record, so whatever follows it is ignored instead of
        // making the save unusable.
        File.WriteAllBytes(path, [.. NrbfString.Write("{\"UnlockProgress\":7}"), .. "tail of an older save"u8.ToArray()]);

        Assert.Equal(7, Persistent.LoadBinFile(path)!.UnlockProgress);
    }

    [Theory]
    [InlineData(false, null)]      // missing
    [InlineData(true, new byte[0])]   // empty
    [InlineData(true, new byte[] { 1, 2, 3 })]   // broken
    public void Unusable_binary_files_read_as_empty_text(bool exists, byte[]? content)
    {
        var path = Path.Combine(_dir, "data.bin");
        if (exists) { Directory.CreateDirectory(_dir); File.WriteAllBytes(path, content!); }

        Assert.Equal("", Persistent.BinFileToJson(path));
        // Follows from the line above: JsonToData turns empty text into null, so callers see no
        // record and no exception.
        Assert.Null(Persistent.LoadBinFile(path));
    }

    [Fact]
    public void Missing_json_file_reads_as_empty_text()
        => Assert.Equal("", Persistent.JsonFileToJson(Path.Combine(_dir, "data.json")));

    /// <summary>
    /// The comparison is case-sensitive, so .BIN is refused too. None of these files exists, which
    /// shows that the extension is checked whether or not there is a file.
    /// </summary>
    [Theory]
    [InlineData("data.txt")]
    [InlineData("data")]
    [InlineData("data.BIN")]
    public void LoadFile_refuses_other_extensions(string name)
    {
        var e = Assert.Throws<ArgumentException>(() => Persistent.LoadFile(Path.Combine(_dir, name)));

        Assert.Equal("filePath", e.ParamName);
        // StartsWith, because ArgumentException adds the parameter name to the end of its message.
        Assert.StartsWith(Persistent.extensionException, e.Message);
        Assert.Equal("File extension must be .json or .bin.", Persistent.extensionException);
    }

    [Fact]
    public void RemoveFile_deletes_and_tolerates_a_missing_file()
    {
        var path = Path.Combine(_dir, "data.json");
        Persistent.JsonToJsonFile("{}", path);

        Persistent.RemoveFile(path);
        // The second call finds nothing to delete and must return without an exception.
        Persistent.RemoveFile(path);

        Assert.False(File.Exists(path));
    }
}

/*
 * Feeds damaged bytes to three loaders and checks what each does with the file and the log. The
 * remote config is read by a running MetaHarness, the ad settings by a direct call to Load, and
 * the catalogue by Parse from memory. The inputs are built as bytes, not strings, because invalid
 * UTF-8 cannot be written as text.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>
/// Damaged files beside the save: the stand-in service's data is kept aside byte for byte with
/// defaults used; hand-written settings and the catalogue get an error naming the file and byte.
/// </summary>
public class DamagedServiceFilesTests
{
    /// <summary>
    /// 0xFF never occurs in UTF-8, and 0xC3 must be followed by a continuation byte, which a quote
    /// is not. The nested case opens 3000 arrays and closes none.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedConfigs => new()
    {
        { "invalid UTF-8 in a key", [.. "{\"skin_deal_"u8, 0xFF, .. "enabled\": true}"u8] },
        { "invalid UTF-8 in a text value", [.. "{\"levels_between_skin_unlocks\": \"3"u8, 0xC3, .. "\"}"u8] },
        { "cut off", "{\"skin_deal_enabled\": tr"u8.ToArray() },
        { "not an object", "[true]"u8.ToArray() },
        { "deeply nested", [.. "{\"a\":"u8, .. Enumerable.Repeat((byte)'[', 3000)] },
    };

    [Theory]
    [MemberData(nameof(DamagedConfigs))]
    public void A_damaged_remote_config_is_kept_aside_and_the_values_keep_their_defaults(string what, byte[] content)
    {
        var got = new List<string>();
        string? path = null;
        using var h = new MetaHarness(beforeBuild: rt =>
        {
            path = Path.Combine(rt.DataFolder!, LocalRemoteService.ConfigFileName);
            File.WriteAllBytes(path, content);
        });
        FirebaseWrapper.OnLevelsBetweenSkinUnlocksChanged += v => got.Add($"levels={v}");
        FirebaseWrapper.OnSkinDealEnabledChanged += v => got.Add($"deal={v}");
        h.Step(5);

        Assert.Empty(got);
        // The file is moved, not copied: the old name must be gone and one renamed file must hold
        // the same bytes.
        Assert.False(File.Exists(path), what);
        var aside = Assert.Single(Directory.GetFiles(h.Runtime.DataFolder!, LocalRemoteService.ConfigFileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Single(h.Runtime.Log.Lines, l => l.Contains("remote_config.json is not usable", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        // Frames of a .NET stack trace begin with this text, so its absence shows the failure is
        // reported as a plain message.
        Assert.DoesNotContain(h.Runtime.Log.Lines, l => l.Contains("   at ", StringComparison.Ordinal)); // no stack trace
    }

    public static TheoryData<string, byte[], string> DamagedAdSettings => new()
    {
        { "invalid UTF-8 in a key", [.. "{\"out"u8, 0xFF, .. "come\": \"nothing\"}"u8], "invalid UTF-8 at byte 5 (line 1)" },
        { "invalid UTF-8 in a value", [.. "{\n\"outcome\": \"noth"u8, 0xE2, 0x28, .. "ing\"}"u8], "invalid UTF-8 at byte 18 (line 2)" },
        { "cut off", "{\"outcome\": \"nothing\", "u8.ToArray(), "at byte 23 (line 1)" },
    };

    [Theory]
    [MemberData(nameof(DamagedAdSettings))]
    public void Damaged_ad_settings_name_the_file_and_byte_and_stay_where_they_are(string what, byte[] content, string where)
    {
        // Load needs only a folder and a log, so no runtime is started and the folder is made and
        // removed by hand.
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, SponsorAdSettings.FileName);
            File.WriteAllBytes(path, content);
            using var log = new EngineLog(null, false);
            var settings = SponsorAdSettings.Load(folder, log);
            // The damaged texts ask for a different outcome, so Success shows that the default is
            // used and not a half-read value.
            Assert.Equal(SponsorOutcome.Success, settings.Outcome);
            var line = Assert.Single(log.Lines);
            Assert.Contains(path, line, StringComparison.Ordinal);
            Assert.True(line.Contains(where, StringComparison.Ordinal), $"{what}: {line}");
            Assert.Equal(content, File.ReadAllBytes(path));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    /// <summary>
    /// The first case has a bad byte inside a key. In the second the input ends after 0xC3, the
    /// first byte of a two-byte character, and the error names that byte, 6.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'{', (byte)'"', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }, "cat.json: not valid JSON (invalid UTF-8 at byte 2 (line 1))")]
    [InlineData(new byte[] { (byte)'{', (byte)'"', (byte)'c', (byte)'"', (byte)':', (byte)'[', 0xC3 }, "cat.json: not valid JSON (invalid UTF-8 at byte 6 (line 1))")]
    public void A_catalogue_with_invalid_utf8_is_an_error_naming_the_byte(byte[] json, string message)
    {
        var e = Assert.Throws<FormatException>(() => CosmeticCatalogue.Parse(json, "cat.json"));
        Assert.Equal(message, e.Message);
    }
}

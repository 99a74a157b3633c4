/*
 * Checks that preferences reach the disk, come back in a new runtime and survive a damaged file,
 * along with the helpers for JSON parsing, atomic writes and file times. Persistence is tested by
 * opening a second TestRuntime on the same folder and reading the value there. Tests that must
 * plant a file first make their own folder and pass it in; TestRuntime then leaves it alone, so
 * they delete it in a finally block.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Storage;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_new_runtime()
    {
        string folder;
        using (var t = new TestRuntime())
        {
            folder = t.DataFolder;
            var p = t.Runtime.Preferences;
            // The fallback 7 is returned but not stored, as the HasKey check after it shows.
            Assert.Equal(7, p.GetInt("LastLevelIndex", 7));
            Assert.False(p.HasKey("LastLevelIndex"));
            p.SetInt("LastLevelIndex", 3);
            p.SetInt("gone", 1);
            p.DeleteKey("gone");
            // Opened while the first runtime is still running, so the values must already be on
            // disk after SetInt and DeleteKey, not only after Dispose.
            using var again = new TestRuntime(folder);
            Assert.Equal(3, again.Runtime.Preferences.GetInt("LastLevelIndex"));
            Assert.False(again.Runtime.Preferences.HasKey("gone"));
        }
        // The second runtime was handed the folder and leaves it; the first one created it and
        // removes it.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Without_a_data_folder_values_live_in_memory_and_nothing_is_written()
    {
        // Counts before and after instead of expecting zero, because folders left by other runs
        // may already be there.
        var before = Directory.GetFileSystemEntries(Path.GetTempPath(), "sneakpaw-volatile-*").Length;
        using var runtime = new GameRuntime(new RuntimeOptions { DataFolder = null, EchoLogToStandardError = false });
        runtime.Preferences.SetInt("LastLevelIndex", 4);
        Assert.Equal(4, runtime.Preferences.GetInt("LastLevelIndex"));
        Assert.Null(runtime.Preferences.FilePath);
        Assert.Equal(before, Directory.GetFileSystemEntries(Path.GetTempPath(), "sneakpaw-volatile-*").Length);
    }

    [Fact]
    public void The_file_keeps_its_indented_object_form()
    {
        using var t = new TestRuntime();
        // The keys are set in the reverse of the order expected in the file, so output that merely
        // followed insertion would fail.
        t.Runtime.Preferences.SetInt("settings.audioActive", 0);
        t.Runtime.Preferences.SetInt("LastLevelIndex", 3);
        var text = File.ReadAllText(t.Runtime.Preferences.FilePath!).ReplaceLineEndings("\n");
        Assert.Equal("{\n  \"LastLevelIndex\": 3,\n  \"settings.audioActive\": 0\n}", text);
    }

    /// <summary>
    /// Contents are bytes, not strings, because several cases are not valid UTF-8 and could not be
    /// built by encoding text. The first item of each row is the label shown when an assertion
    /// fails.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not JSON", "{ not json"u8.ToArray() },
        { "not an object", "[1, 2]"u8.ToArray() },
        { "empty", [] },
        { "invalid UTF-8 in a key", [.. "{\"Last"u8, 0xFF, .. "\": 3}"u8] },
        { "invalid UTF-8 in a value", [.. "{\"a\": \""u8, 0xC0, 0xAF, .. "\"}"u8] },
        { "a character cut off", [.. "{\"a\": 1}"u8, 0xF0, 0x9F] },
        { "nested past the reader's depth", [.. Enumerable.Repeat((byte)'[', 5000)] },
        { "a NUL byte", [.. "{\"a\": 1\0}"u8] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void An_unreadable_file_is_kept_aside_byte_for_byte_and_defaults_are_used(string what, byte[] content)
    {
        var folder = Path.Combine(Path.GetTempPath(), "sneakpaw-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Planted before the runtime starts, so that loading meets the damaged content.
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), content);
        try
        {
            using var t = new TestRuntime(folder);
            Assert.False(t.Runtime.Preferences.HasKey("x"), what);
            var aside = Assert.Single(Directory.GetFiles(folder, Preferences.FileName + ".corrupt-*"));
            Assert.True(t.Runtime.Log.Contains("could not be read"), what);
            t.Runtime.Preferences.SetInt("x", 1);
            // Compared after SetInt has written a new file, which proves that the write did not
            // touch the copy set aside.
            Assert.Equal(content, File.ReadAllBytes(aside));
            using var again = new TestRuntime(folder);
            Assert.Equal(1, again.Runtime.Preferences.GetInt("x"));
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sneakpaw-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The three leading bytes are the UTF-8 byte order mark. Without skipping it the parser
        // would reject the file, and it would be set aside as corrupt.
        File.WriteAllBytes(Path.Combine(folder, Preferences.FileName), [0xEF, 0xBB, 0xBF, .. "{\"LastLevelIndex\": 5}"u8]);
        try
        {
            using var t = new TestRuntime(folder);
            Assert.Equal(5, t.Runtime.Preferences.GetInt("LastLevelIndex"));
            Assert.Empty(Directory.GetFiles(folder, "*.corrupt-*"));
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>
    /// Bytes count from 0 and lines from 1. In the first text the newline is byte 8 and the stray
    /// brace byte 16; in the second the newline is byte 5, the quote 6 and the bad byte 7.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": 1,\n  \"b\": }", "'}' is an invalid start of a value at byte 16 (line 2)")]
    [InlineData("{\"a\":\n\"\u00FF\"}", "at byte 7 (line 2)")]
    public void Parse_errors_name_the_byte_and_line(string text, string fragment)
    {
        // Latin-1 turns U+00FF into the single byte 0xFF, which is invalid in UTF-8. Encoding as
        // UTF-8 would give two valid bytes and no error.
        var bytes = System.Text.Encoding.Latin1.GetBytes(text);
        var e = Assert.Throws<System.Text.Json.JsonException>(() => JsonBytes.Parse(bytes).Dispose());
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_write_leaves_no_temporary_file_and_a_complete_document()
    {
        using var t = new TestRuntime();
        for (int i = 0; i < 50; i++) t.Runtime.Preferences.SetInt("k" + i, i);
        // Exactly the log and the preferences may remain after 50 writes; a leftover temporary
        // file would make the list longer.
        Assert.Equal(new[] { EngineLog.FileName, Preferences.FileName }, Directory.GetFiles(t.DataFolder).Select(f => Path.GetFileName(f)!).Order().ToArray());
        using var again = new TestRuntime(t.DataFolder);
        Assert.Equal(49, again.Runtime.Preferences.GetInt("k49"));
    }

    [Fact]
    public void Atomic_write_replaces_the_old_file_whole()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-atomic-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(dir, "f.bin");
        try
        {
            // The folder doesn't exist yet, so the first write must create it. The second text is
            // far shorter, so overwriting in place without truncation would leave old characters
            // behind.
            AtomicFile.WriteAllText(path, new string('a', 10_000));
            AtomicFile.WriteAllText(path, "short");
            Assert.Equal("short", File.ReadAllText(path));
            Assert.Single(Directory.GetFiles(dir));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void File_times_round_trip()
    {
        var utc = new DateTime(2026, 12, 23, 10, 30, 0, DateTimeKind.Utc);
        // DateTime equality compares ticks and ignores Kind, so this pins the instant alone.
        Assert.Equal(utc, FileTimes.FromFileTimeUtc(FileTimes.ToFileTimeUtc(utc)));
    }
}

/*
 * Runs the content validator over the shipped content, which must pass, and over temporary copies
 * with one thing broken, which must return 1 with an error naming the place. The breaking tests
 * follow one path: copy the folder, spoil one file, call ContentValidation.Run with a fresh error
 * writer, check the code and the message, and delete the copy in a finally block. The shipped
 * folder is only read, so one test's damage can't reach another. Several edits look for exact text
 * in the shipped files, so a change to those files may call for a change here.
 */
using Sneakpaw.Engine;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop.Tests.Content;

public sealed class ContentValidationTests
{
    /// <summary>
    /// Default options make FindFolder look for the content by itself. A null result is turned into
    /// an exception here, so missing content is reported as such and not as a bad path later on.
    /// </summary>
    private static string Shipped() => GameContent.FindFolder(new RuntimeOptions())
        ?? throw new InvalidOperationException("shipped content not found");

    [Fact]
    public void The_shipped_content_validates()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, ContentValidation.Run(Shipped(), output, error));
        Assert.Equal("", error.ToString());
        Assert.StartsWith("content OK", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies the whole shipped tree into a new folder under the temp path and returns its path.
    /// The GUID keeps tests that run side by side apart. The caller owns the folder and must delete
    /// it.
    /// </summary>
    private static string Copy()
    {
        var copy = Path.Combine(Path.GetTempPath(), "sneakpaw-broken-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Shipped(), "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the layout, so text/localization.json ends up at the same
            // place under the copy. The folder is made first because File.Copy doesn't create one;
            // for a folder that already exists the call does nothing.
            var target = Path.Combine(copy, Path.GetRelativePath(Shipped(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    /// <summary>
    /// Each row swaps one whole line: the first for a recipe name that is unknown, the second for a
    /// sound file that isn't in the sounds folder.
    /// </summary>
    [Theory]
    [InlineData("  - { name: whoosh, synth: whoosh, group: effects, volume: 0.6 }", "  - { name: whoosh, synth: swoosh, group: effects, volume: 0.6 }",
        "field 'whoosh.synth': unknown recipe 'swoosh'")]
    [InlineData("  - { name: munch, synth: munch, group: effects, volume: 1 }", "  - { name: munch, file: munch.wav, group: effects, volume: 1 }",
        "field 'munch.file': sounds/munch.wav does not exist")]
    public void A_broken_sound_file_fails_naming_its_line(string line, string broken, string message)
    {
        var copy = Copy();
        try
        {
            var sounds = Path.Combine(copy, "sounds.yaml");
            var lines = File.ReadAllLines(sounds);
            // The whole line must match, spaces included. IndexOf gives -1 when it is gone, and
            // the assertion below then asks for the test to be updated before the index is used.
            int at = Array.IndexOf(lines, line);
            Assert.True(at >= 0, "the shipped sounds.yaml changed; update this test");
            lines[at] = broken;
            File.WriteAllLines(sounds, lines);
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error));
            Assert.StartsWith($"sounds.yaml:{at + 1}:", error.ToString(), StringComparison.Ordinal);
            Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>
    /// The first row points a level range at a theme nobody defines. The second spoils the last of
    /// eight steps, so "step 8" also pins that steps are counted from 1.
    /// </summary>
    [Theory]
    [InlineData("  - { from: 11, theme: prowl }", "  - { from: 11, theme: growl }", "theme 'growl' is not defined under themes")]
    [InlineData("  - { name: sneak_hats, instrument: hat, notes: \"C6 . C6 C6 C6 . C6 .\" }", "  - { name: sneak_hats, instrument: hat, notes: \"C6 . C6 C6 C6 . C6 X\" }",
        "step 8, 'X', is not a note")]
    public void A_broken_music_file_fails_naming_its_line(string line, string broken, string message)
    {
        var copy = Copy();
        try
        {
            var music = Path.Combine(copy, "music.yaml");
            var lines = File.ReadAllLines(music);
            int at = Array.IndexOf(lines, line);
            Assert.True(at >= 0, "the shipped music.yaml changed; update this test");
            lines[at] = broken;
            File.WriteAllLines(music, lines);
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error));
            Assert.StartsWith($"music.yaml:{at + 1}:", error.ToString(), StringComparison.Ordinal);
            Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>
    /// Four ways to spoil the table: a bad byte, good JSON of the wrong shape, a link to an endless
    /// device and a pipe without a writer. For the last two the expected text stops at the bracket,
    /// so the reason inside it is left open.
    /// </summary>
    [Theory]
    [InlineData("utf8", "text/localization.json: not valid JSON (invalid UTF-8 at byte")]
    [InlineData("shape", "text/localization.json: expected an object with a \"languages\" object")]
    [InlineData("link", "text/localization.json: not valid JSON (")]
    [InlineData("fifo", "text/localization.json: not valid JSON (")]
    public void A_broken_localization_table_fails_validation_and_the_game_starts_without_it(string how, string message)
    {
        var copy = Copy();
        try
        {
            var table = Path.Combine(copy, "text", "localization.json");
            // The bytes are read before the file goes, because the utf8 case writes them back with
            // one changed. The delete makes room for the link and the pipe, which can't be created
            // over an existing file.
            var bytes = File.ReadAllBytes(table);
            File.Delete(table);
            switch (how)
            {
                // The byte 0xFF occurs nowhere in valid UTF-8, so the table is broken whatever
                // character the middle falls on.
                case "utf8": bytes[bytes.Length / 2] = 0xFF; File.WriteAllBytes(table, bytes); break;
                case "shape": File.WriteAllText(table, "[1, 2]"); break;
                case "fifo":
                    // Nobody writes to this pipe, so a plain blocking open or read would wait
                    // forever; the validator has to return all the same. Waiting for mkfifo to
                    // exit ensures the pipe exists before validation starts.
                    using (var p = System.Diagnostics.Process.Start("mkfifo", table)) p.WaitForExit();
                    break;
                // /dev/zero never reaches an end, so a reader that went on to the end of the file
                // would not return.
                default: File.CreateSymbolicLink(table, "/dev/zero"); break;
            }
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error));
            Assert.StartsWith(message, error.ToString(), StringComparison.Ordinal);
            // The game itself starts, with the terms shown as themselves.
            var data = Path.Combine(copy, "data");
            // The data folder lies inside the copy, so the finally block removes the log along
            // with it. The frame count ends the run without a player.
            var options = CommandLine.Parse(["--headless", "--frames", "30", "--content", copy, "--data-dir", data], out _)!;
            Assert.Equal(0, GameHost.Run(options, TextWriter.Null, TextWriter.Null));
            Assert.Contains("Localization table", File.ReadAllText(Path.Combine(data, "log.txt")));
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    /// <summary>
    /// The first two rows remove a single term. The third has no line and empties the whole
    /// language, so the message names one term and goes on with "(and " for the rest.
    /// </summary>
    [Theory]
    [InlineData("de", "\"SETTINGS\": \"EINSTELLUNGEN\",", "\"SETTINGS\"")]
    [InlineData("es", "\"GAME SPEED\": \"VELOCIDAD\",", "\"GAME SPEED\"")]
    [InlineData("fr", null, "\"Headline PN 24 hours\" (and ")]
    public void A_term_missing_in_any_language_fails_validation_naming_the_file_the_language_and_the_term(string language, string? line, string term)
    {
        var copy = Copy();
        try
        {
            var table = Path.Combine(copy, "text", "localization.json");
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(table))!;
            var terms = json["languages"]![language]!.AsObject();
            // The slice drops the opening quote and stops before the closing one, so the first row
            // removes the key SETTINGS. Only the key is used; the translation in the row isn't
            // compared. Remove returns false for a key that isn't there, which fails the test
            // before validation.
            if (line != null) Assert.True(terms.Remove(line[1..line.IndexOf("\":", StringComparison.Ordinal)]), "the term is in the shipped table");
            else json["languages"]!.AsObject()[language] = new System.Text.Json.Nodes.JsonObject();
            File.WriteAllText(table, json.ToJsonString());
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error));
            Assert.StartsWith($"text/localization.json: language \"{language}\" has no text for the term {term}", error.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [Fact]
    public void A_broken_copy_fails_naming_the_file_and_the_field()
    {
        var copy = Copy();
        try
        {
            var wall = Path.Combine(copy, "prefabs", "Wall.yaml");
            // Puts a Transform entry first under components. If the pattern were not found, the
            // file would stay as shipped and validate, and the check for exit code 1 would fail.
            File.WriteAllText(wall, File.ReadAllText(wall).Replace("components:\n", "components:\n  Transform: {}\n", StringComparison.Ordinal));
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error));
            Assert.StartsWith("prefabs/Wall.yaml:", error.ToString(), StringComparison.Ordinal);
            Assert.Contains("field 'Transform'", error.ToString(), StringComparison.Ordinal);
        }
        finally { Directory.Delete(copy, recursive: true); }
    }

    [Theory]
    [InlineData("catalogue", "cosmetics/catalogue.json: not valid JSON (invalid UTF-8 at byte 4 (line 1))")]
    [InlineData("ads", "ads.json could not be read (invalid UTF-8 at byte 4 (line 1))")]
    public void Invalid_utf8_in_the_catalogue_or_the_ad_settings_fails_validation_naming_the_byte(string file, string message)
    {
        var copy = Path.Combine(Path.GetTempPath(), "sneakpaw-broken-" + Guid.NewGuid().ToString("N"));
        // The data folder stands beside the copy and not inside it, so ads.json is no part of the
        // content and the folder needs its own delete.
        var data = copy + "-data";
        try
        {
            foreach (var f in Directory.EnumerateFiles(Shipped(), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy, Path.GetRelativePath(Shipped(), f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
            Directory.CreateDirectory(data);
            byte[] bad = [.. "{\"co"u8, 0xFF, .. "\": 1}"u8];
            // The catalogue belongs to the content and the ad settings to the data folder, which
            // is why Run gets that folder as a fourth argument here.
            File.WriteAllBytes(file == "catalogue" ? Path.Combine(copy, "cosmetics", "catalogue.json") : Path.Combine(data, "ads.json"), bad);
            var error = new StringWriter();
            Assert.Equal(1, ContentValidation.Run(copy, new StringWriter(), error, data));
            Assert.Contains(message, error.ToString(), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Command_line_validation_of_a_missing_folder_fails_cleanly()
    {
        var error = new StringWriter();
        // A missing folder must come back as exit code 1 and a message, not as an exception.
        Assert.Equal(1, ContentValidation.Run("/nonexistent/sneakpaw-content", new StringWriter(), error));
        Assert.Contains("does not exist", error.ToString(), StringComparison.Ordinal);
    }
}

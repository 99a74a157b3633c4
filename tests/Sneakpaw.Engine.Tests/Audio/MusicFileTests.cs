/*
 * Parses small YAML music texts, and the music in the content folder, to pin down what MusicFile
 * accepts and how it reports errors. Most tests start from one good text: it is parsed as it
 * stands, or one fragment is swapped for a bad one and the ContentException is checked for its
 * message, in most cases with the line too. The last test opens the real content folder, which it
 * finds by walking up from the test binaries.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Engine.Tests.Audio;

public class MusicFileTests
{
    private const string Good = """
        instruments:
          - { name: bass, wave: triangle, volume: 0.4 }
        patterns:
          - { name: walk, instrument: bass, notes: "C2 - . G2 | A1 - E2 ." }
          - { name: hit, instrument: bass, steps_per_beat: 4, notes: "C3 . . ." }
        themes:
          - name: level
            tempo: 120
            key: A
            layers:
              - { name: bed, patterns: [walk] }
              - { name: tension, patterns: [walk], level: 0 }
          - { name: win, key: level, loop: false, layers: [ { name: bed, patterns: [hit] } ] }
        level_themes:
          - { from: 1, theme: level }
        """;

    [Fact]
    public void A_good_file_reads_into_instruments_patterns_themes_and_level_blocks()
    {
        var t = MusicFile.Parse(Good);
        Assert.Equal(Waveform.Triangle, t.Instruments[0].Wave);
        // Notes become semitone numbers, C2 = 36 and G2 = 43. The bar sign adds no step, so the
        // text gives eight.
        Assert.Equal([36, MusicPattern.Hold, MusicPattern.Rest, 43, 33, MusicPattern.Hold, 40, MusicPattern.Rest], t.Patterns[0].Steps);
        // Keys count semitones up from C, which puts A at 9.
        Assert.Equal(9, t.Themes[0].Key);
        Assert.True(t.Themes[1].FollowsKey);
        Assert.False(t.Themes[1].Loops);
        Assert.Equal(0f, t.Themes[0].Layers[1].Level);
        // The only block starts at level 1, and the last block has no end, so level 57 still falls
        // in it.
        Assert.Equal("level", t.ThemeForLevel(57));
    }

    [Theory]
    [InlineData("wave: triangle,", "wave: organ,", 2, "unknown wave 'organ'")]
    [InlineData("instrument: bass, notes: \"C2", "instrument: drums, notes: \"C2", 4, "instrument 'drums' is not defined")]
    [InlineData("\"C2 - . G2 |", "\"C2 - . H2 |", 4, "step 4, 'H2', is not a note")]
    [InlineData("\"C2 - . G2 |", "\"- - . G2 |", 4, "step 1 holds, but no note sounds before it")]
    [InlineData("notes: \"C3 . . .\"", "notes: \"C3 . .\"", 5, "3 steps are not a whole number of beats of 4 steps")]
    [InlineData("tempo: 120", "tempo: 900", 8, "'900' is not a number from 30 to 300")]
    [InlineData("key: A", "key: Q", 9, "'Q' is not a key")]
    [InlineData("patterns: [walk], level: 0", "patterns: [run], level: 0", 12, "pattern 'run' is not defined")]
    [InlineData("{ from: 1, theme: level }", "{ from: 1, theme: win }", 15, "plays once; a level's theme loops")]
    [InlineData("{ from: 1, theme: level }", "{ from: 3, theme: level }", 15, "the first block starts at level 1")]
    [InlineData("volume: 0.4 }", "volume: 0.4, tone: 3 }", 2, "unknown key in a instrument")]
    public void A_broken_entry_is_an_error_with_its_line(string good, string bad, int line, string message)
    {
        // Replace returns the text unchanged when nothing matches, so this catches a row whose
        // fragment has drifted from Good.
        Assert.Contains(good, Good);
        var e = Assert.Throws<ContentException>(() => MusicFile.Parse(Good.Replace(good, bad)));
        Assert.Contains($"music.yaml:{line}:", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_looping_pattern_that_is_not_whole_bars_is_refused()
    {
        // Walk passes with eight steps and fails with these four, which fill only half a bar. Hit
        // is a single beat long and passes in Good because its theme plays once.
        var e = Assert.Throws<ContentException>(() => MusicFile.Parse(Good.Replace("\"C2 - . G2 | A1 - E2 .\"", "\"C2 - . G2\"")));
        Assert.Contains("not a whole number of 4-beat bars", e.Message);
    }

    [Fact]
    public void The_shipped_music_reads_and_names_a_theme_for_every_level()
    {
        var lib = ContentLibrary.Open(FindContent(), []);
        Assert.Null(lib.MusicError);
        Assert.NotNull(lib.Music.ThemeForLevel(1));
        foreach (var lt in lib.Music.LevelThemes) Assert.True(lib.Music.Themes[lib.Music.IndexOf(lt.Theme)].Loops);
    }

    private static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sneakpaw.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}

/*
 * Checks the reading of sounds.yaml and what the rest of the content does with it. The first tests
 * give text straight to SoundFile.Parse and inspect the table or the error. The later ones write
 * files into a temporary content folder, open it as a library and compare the strict path, where
 * ValidateAll throws, with the lenient one, where BuildLevel and AttachTo carry on. The last test
 * swaps in a recording backend to see which calls get through the sound manager.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Content;

public sealed class SoundFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and each theory row, so every case
    /// starts with its own folder and disposes it afterwards.
    /// </summary>
    private readonly ContentFolder _folder = new();
    public void Dispose() => _folder.Dispose();

    private const string Good = """
        sounds:
          - { name: click, synth: click, group: interface, volume: 0.5 }
          - name: win
            synth: chime
            notes: [523.25, 659.25]
            note_seconds: 0.1
            last_note_seconds: 0.4
          - { name: electric_loop, synth: hum, group: loops }
          - { name: door, file: door.wav }
        """;

    [Fact]
    public void A_sound_file_gives_each_sound_its_source_group_and_volume()
    {
        var table = SoundFile.Parse(Good);
        Assert.Equal(["click", "win", "electric_loop", "door"], table.All.Select(d => d.Name));
        var click = table.Find("click")!;
        // The final 2 is the line in the text where click is defined, kept so that later errors
        // can point to it.
        Assert.Equal((SoundRecipe.Click, SoundGroupKind.Interface, 0.5f, 2), (click.Recipe!.Value, click.Group, click.Volume, click.Line));
        var win = table.Find("win")!;
        Assert.Equal([523.25f, 659.25f], win.Notes);
        // The file gives win no group or volume, so Effects and 1 are the defaults.
        Assert.Equal((0.1f, 0.4f, SoundGroupKind.Effects, 1f), (win.NoteSeconds, win.LastNoteSeconds, win.Group, win.Volume));
        Assert.Equal(SoundGroupKind.Loops, table.Find("electric_loop")!.Group);
        // A sound from a file has no recipe at all, hence the null.
        Assert.Equal(("door.wav", (SoundRecipe?)null), (table.Find("door")!.File, table.Find("door")!.Recipe));
        // Lookup is case-sensitive.
        Assert.Null(table.Find("Click"));
    }

    public static TheoryData<string, int, string> Broken => new()
    {
        { "sounds:\n  - { name: a, synth: click }\n  - { name: a, synth: pop }\n", 3, "field 'a.name': sound 'a' is defined twice (first at line 2)" },
        { "sounds:\n  - { name: a, synth: click, file: a.wav }\n", 2, "field 'a': a sound has either a file or a synth recipe" },
        { "sounds:\n  - { name: a }\n", 2, "either a file or a synth recipe" },
        { "sounds:\n  - { name: a, synth: kazoo }\n", 2, "field 'a.synth': unknown recipe 'kazoo'; expected one of click, whoosh" },
        { "sounds:\n  - { name: a, file: ../secret.wav }\n", 2, "field 'a.file': '../secret.wav' is not a plain .wav file name in sounds/" },
        { "sounds:\n  - { name: a, file: song.mp3 }\n", 2, "is not a plain .wav file name" },
        { "sounds:\n  - { name: Big, synth: pop }\n", 2, "field 'name': 'Big' is not a sound name" },
        { "sounds:\n  - { synth: pop }\n", 2, "each sound needs a name" },
        { "sounds:\n  - { name: a, synth: pop, volume: 2 }\n", 2, "field 'a.volume': '2' is not a number from 0 to 1" },
        { "sounds:\n  - { name: a, synth: pop, volume: loud }\n", 2, "'loud' is not a number" },
        { "sounds:\n  - { name: a, synth: pop, group: music }\n", 2, "field 'a.group': unknown group 'music'; expected effects, interface or loops" },
        { "sounds:\n  - { name: a, synth: pop, pitch: 2 }\n", 2, "field 'pitch': unknown key" },
        { "sounds:\n  - { name: a, synth: chime }\n", 2, "field 'a.notes': a chime needs its notes" },
        { "sounds:\n  - { name: a, synth: pop, notes: [440] }\n", 2, "field 'a.notes': only a chime has notes" },
        { "sounds:\n  - { name: a, synth: chime, notes: [5] }\n", 2, "'5' is not a number from 20 to 20000" },
        { "sounds:\n  - { name: a, synth: pop, note_seconds: 0.1 }\n", 2, "only a chime has note lengths" },
        { "music:\n  - { name: a, synth: pop }\n", 1, "field 'music': unknown key; expected sounds" },
        { "sounds:\n  - { name: a, synth: pop\n", 3, "is not valid YAML" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_sound_file_names_the_line_and_what_is_wrong(string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundFile.Parse(text));
        Assert.Equal(SoundFile.FileName, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // The message has to open with file and line too, since that text is what a reader of the
        // error sees.
        Assert.StartsWith($"sounds.yaml:{line}:", e.Message, StringComparison.Ordinal);
    }

    private const string Level = "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n  - name: Bell\n    components:\n      Jingle: { sfx: ding }\n";

    [Theory]
    [InlineData("ding", null)]
    [InlineData("dong", "levels/Level_1.yaml:6: object 'Bell', field 'Jingle.sfx': sound 'ding' is not defined in sounds.yaml")]
    public void Validation_checks_every_authored_sound_name_against_the_sound_file(string defined, string? error)
    {
        // The sound file defines just the one name under test: "ding" matches the level's Jingle,
        // while "dong" leaves the level asking for a sound that does not exist.
        _folder.Write(SoundFile.FileName, $"sounds:\n  - {{ name: {defined}, synth: pop }}\n").Level("Level_1", Level);
        using var rt = new TestRuntime();
        var lib = _folder.Open();
        // Passing here means that ValidateAll returns without throwing.
        if (error == null) { lib.ValidateAll(rt.Runtime); return; }
        Assert.Equal(error, Assert.Throws<ContentException>(() => lib.ValidateAll(rt.Runtime)).Message);
        lib.BuildLevel("Level_1", rt.Runtime.Scenes.CreateScene("L"));          // the game still loads the level
    }

    /// <summary>
    /// The last row is the smallest header that passes: RIFF, a little-endian size of 4 and WAVE,
    /// twelve bytes with no audio chunks. Validation therefore does not require playable sound
    /// data.
    /// </summary>
    [Theory]
    [InlineData(null, "sounds.yaml:2: field 'door.file': sounds/door.wav does not exist")]
    [InlineData("not a wave", "sounds.yaml:2: field 'door.file': sounds/door.wav is not a WAV file")]
    [InlineData("RIFF\u0004\0\0\0WAVE", null)]
    public void Validation_checks_that_each_sound_file_is_there_and_is_a_WAV(string? content, string? error)
    {
        _folder.Write(SoundFile.FileName, "sounds:\n  - { name: door, file: door.wav }\n").Level("Level_1", "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n");
        // The folder exists even in the row without content, so the missing file is the only thing
        // wrong there.
        Directory.CreateDirectory(Path.Combine(_folder.Path, "sounds"));
        if (content != null) _folder.Write("sounds/door.wav", content);
        using var rt = new TestRuntime();
        var lib = _folder.Open();
        if (error == null) { lib.ValidateAll(rt.Runtime); return; }
        Assert.Equal(error, Assert.Throws<ContentException>(() => lib.ValidateAll(rt.Runtime)).Message);
    }

    [Fact]
    public void A_broken_sound_file_fails_validation_but_not_the_levels_and_the_game_plays_no_defined_sounds()
    {
        _folder.Write(SoundFile.FileName, "sounds:\n  - { name: a, synth: kazoo }\n").Level("Level_1", "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n");
        using var rt = new TestRuntime();
        var lib = _folder.Open();
        Assert.NotNull(lib.SoundError);
        Assert.Null(lib.TableError);
        // Opening the folder keeps the parse error instead of throwing it, and validation later
        // throws that same instance.
        Assert.Same(lib.SoundError, Assert.Throws<ContentException>(() => lib.ValidateAll(rt.Runtime)));
        lib.AttachTo(rt.Runtime);
        // With no usable table the manager is left with an empty one rather than none, so callers
        // can still ask it for sounds.
        Assert.Equal(0, SoundManager.Of(rt.Runtime).Sounds.Count);
        lib.BuildLevel("Level_1", rt.Runtime.Scenes.CreateScene("L"));
    }

    [Fact]
    public void Attached_content_hands_its_sounds_to_the_sound_manager_which_plays_only_defined_names_and_says_so_once()
    {
        _folder.Write(SoundFile.FileName, Good);
        using var rt = new TestRuntime();
        var backend = new LoadingBackend();
        // Has to come before AttachTo, which loads the sounds into the manager the runtime holds
        // at that moment.
        rt.Runtime.SetService(new SoundManager(backend));
        _folder.Open().AttachTo(rt.Runtime);
        var sound = SoundManager.Of(rt.Runtime);
        Assert.Equal(4, backend.Loaded!.Count);
        sound.Play("click");
        sound.Play("clack");
        sound.Play("clack");
        // Stopping an undefined name is filtered like playing one, so no "stop" entry may reach
        // the backend.
        sound.StopAll("clack");
        Assert.Equal(["play click"], backend.Calls);
        // Three uses of 'clack', two plays and a stop, leave a single log line.
        Assert.Single(rt.Runtime.Log.Lines, l => l.Contains("Sound 'clack' is not defined in sounds.yaml", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records what the sound manager lets through, without making any sound.
    /// </summary>
    private sealed class LoadingBackend : ISoundBackend
    {
        /// <summary>
        /// Null until Load is called, so a value here proves that the table was handed over.
        /// </summary>
        public SoundTable? Loaded;
        public readonly List<string> Calls = new();
        public void Load(SoundTable sounds) => Loaded = sounds;
        public void Play(string groupName) => Calls.Add("play " + groupName);
        public void StopAll(string groupName) => Calls.Add("stop " + groupName);
        /// <summary>
        /// Not recorded, so gain changes cannot disturb the expected call list.
        /// </summary>
        public void SetMasterGain(float gain) { }
    }
}

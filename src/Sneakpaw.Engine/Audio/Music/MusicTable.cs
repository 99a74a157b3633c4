namespace Sneakpaw.Engine.Audio;

/// <summary>The waveforms the music's instruments are made of.</summary>
public enum Waveform : byte { Sine, Triangle, Square, Saw, Noise }

/// <summary>A synthesiser voice setting of content/music.yaml: a waveform under an attack-decay-sustain-release envelope.</summary>
public sealed record MusicInstrument
{
    public required string Name { get; init; }
    public Waveform Wave { get; init; } = Waveform.Sine;
    /// <summary>Envelope times in seconds; sustain is a level 0..1.</summary>
    public float Attack { get; init; } = 0.01f;
    public float Decay { get; init; } = 0.2f;
    public float Sustain { get; init; } = 0.6f;
    public float Release { get; init; } = 0.15f;
    /// <summary>Semitones the pitch falls over attack and decay (a drum's thump), 0 for none.</summary>
    public float Drop { get; init; }
    public float Volume { get; init; } = 0.5f;
    public int Line { get; init; }
}

/// <summary>
/// A loop of notes on one instrument: one entry per step, <see cref="StepsPerBeat"/> steps a beat.
/// An entry is a MIDI note number, <see cref="Rest"/> or <see cref="Hold"/> (the note before goes on).
/// </summary>
public sealed record MusicPattern
{
    public const int Rest = -1;
    public const int Hold = -2;

    public required string Name { get; init; }
    public required int Instrument { get; init; }
    public int StepsPerBeat { get; init; } = 2;
    public required int[] Steps { get; init; }
    public float Volume { get; init; } = 1f;
    public int Line { get; init; }
}

/// <summary>A part of a theme that the game can fade: its patterns play in step whether heard or not.</summary>
public sealed record MusicLayer
{
    public required string Name { get; init; }
    public required int[] Patterns { get; init; }
    /// <summary>The level it starts at, 0..1.</summary>
    public float Level { get; init; } = 1f;
}

/// <summary>A piece of music: layers of patterns at a tempo, looping or played once.</summary>
public sealed record MusicTheme
{
    public required string Name { get; init; }
    public float Tempo { get; init; } = 100f;
    public int BeatsPerBar { get; init; } = 4;
    /// <summary>The key's root as semitones above C (0..11) that the theme sounds in.</summary>
    public int Key { get; init; }
    /// <summary>Semitones every pattern is moved by (one set of patterns serves several themes).</summary>
    public int Transpose { get; init; }
    /// <summary>Written in C and played in the key of the last theme that has its own (a win fanfare in the level's key).</summary>
    public bool FollowsKey { get; init; }
    public bool Loops { get; init; } = true;
    public required MusicLayer[] Layers { get; init; }
    public int Line { get; init; }

    public double SamplesPerBeat => AudioFormat.SampleRate * 60.0 / Tempo;
}

/// <summary>The theme that plays from level number <see cref="FromLevel"/> on (1 = the first level).</summary>
public readonly record struct LevelTheme(int FromLevel, string Theme);

/// <summary>The music of content/music.yaml: instruments, patterns, themes and which theme plays under which levels.</summary>
public sealed class MusicTable
{
    public static readonly MusicTable Empty = new([], [], [], []);

    private readonly Dictionary<string, int> _themes = new(StringComparer.Ordinal);

    public MusicTable(MusicInstrument[] instruments, MusicPattern[] patterns, MusicTheme[] themes, LevelTheme[] levelThemes)
    {
        Instruments = instruments;
        Patterns = patterns;
        Themes = themes;
        LevelThemes = levelThemes;
        for (int i = 0; i < themes.Length; i++) _themes[themes[i].Name] = i;
    }

    public IReadOnlyList<MusicInstrument> Instruments { get; }
    public IReadOnlyList<MusicPattern> Patterns { get; }
    public IReadOnlyList<MusicTheme> Themes { get; }
    /// <summary>Ordered by <see cref="LevelTheme.FromLevel"/>.</summary>
    public IReadOnlyList<LevelTheme> LevelThemes { get; }

    public bool IsEmpty => Themes.Count == 0;

    /// <summary>The theme's index, or −1.</summary>
    public int IndexOf(string theme) => _themes.GetValueOrDefault(theme, -1);

    public bool Contains(string theme) => _themes.ContainsKey(theme);

    /// <summary>The theme under level number <paramref name="levelNumber"/> (1-based), or null when the table names none.</summary>
    public string? ThemeForLevel(int levelNumber)
    {
        string? theme = null;
        for (int i = 0; i < LevelThemes.Count; i++)
            if (LevelThemes[i].FromLevel <= levelNumber) theme = LevelThemes[i].Theme;
        return theme;
    }
}

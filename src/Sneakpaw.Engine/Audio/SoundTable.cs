namespace Sneakpaw.Engine.Audio;

/// <summary>How a sound plays: what its group in content/sounds.yaml says.</summary>
public enum SoundGroupKind : byte
{
    /// <summary>One-shots that may overlap (a few voices).</summary>
    Effects,
    /// <summary>Interface clicks: one voice, a new click cuts the last one short.</summary>
    Interface,
    /// <summary>Streamed and repeated until stopped; playing one that already plays does nothing.</summary>
    Loops,
}

/// <summary>The built-in synthesised sounds a definition may use instead of a file.</summary>
public enum SoundRecipe : byte { Click, Whoosh, Hum, Munch, Shot, Bounce, Chime, Zap, Thud, Pop, Step, Breath, Alert, Crack }

/// <summary>One sound of content/sounds.yaml: the name the game plays it by and where its samples come from.</summary>
public sealed record SoundDefinition
{
    public required string Name { get; init; }
    /// <summary>A WAV file in content/sounds/ (a plain file name), or null for a synthesised sound.</summary>
    public string? File { get; init; }
    /// <summary>The synthesis recipe when there is no file.</summary>
    public SoundRecipe? Recipe { get; init; }
    /// <summary>Chime notes in Hz, played one after another.</summary>
    public IReadOnlyList<float> Notes { get; init; } = [];
    /// <summary>Seconds between chime notes, and the length of the last one.</summary>
    public float NoteSeconds { get; init; } = 0.12f;
    public float LastNoteSeconds { get; init; } = 0.5f;
    public SoundGroupKind Group { get; init; } = SoundGroupKind.Effects;
    /// <summary>Linear gain 0..1 on top of the master volume.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>The words shown for it while captions are on ("Shot fired"), or null for none.</summary>
    public string? Caption { get; init; }
    /// <summary>Where it was written ("sounds.yaml", line), for messages.</summary>
    public int Line { get; init; }
}

/// <summary>The sounds the content defines, by name.</summary>
public sealed class SoundTable
{
    private readonly Dictionary<string, SoundDefinition> _byName = new(StringComparer.Ordinal);
    private readonly List<SoundDefinition> _all = new();

    public static readonly SoundTable Empty = new();

    public IReadOnlyList<SoundDefinition> All => _all;
    public int Count => _all.Count;

    public bool Contains(string name) => _byName.ContainsKey(name);
    public SoundDefinition? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Adds a definition; false when the name is taken.</summary>
    public bool TryAdd(SoundDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (!_byName.TryAdd(definition.Name, definition)) return false;
        _all.Add(definition);
        return true;
    }
}

/// <summary>
/// Marks a string field or property that content authors with a sound's name: content validation
/// checks that content/sounds.yaml defines every value written there.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SoundNameAttribute : Attribute;

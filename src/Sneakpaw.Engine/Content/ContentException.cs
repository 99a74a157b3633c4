namespace Sneakpaw.Engine.Content;

/// <summary>
/// A mistake in a content file. The message reads
/// "levels/Level_2.yaml:14:7: object 'Guard', field 'Police._movementSpeed': …" (file, line,
/// column) so a designer can go straight to the place. The message stays short: quoted input in
/// the problem is cut to <see cref="MaxProblemLength"/> characters.
/// </summary>
public sealed class ContentException : Exception
{
    public const int MaxProblemLength = 300;

    public ContentException(string file, int line, string? objectName, string? field, string problem, Exception? inner = null)
        : this(file, line, 0, objectName, field, problem, inner) { }

    public ContentException(string file, int line, int column, string? objectName, string? field, string problem, Exception? inner = null)
        : base(Format(file, line, column, Short(objectName, 60), Short(field, 80), Short(problem, MaxProblemLength)!), inner)
    {
        File = file;
        Line = line;
        Column = column;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    /// <summary>Path relative to the content folder, with forward slashes.</summary>
    public string File { get; }
    /// <summary>1-based line, or 0 when the mistake has no single line (a missing file, a level-wide rule).</summary>
    public int Line { get; }
    /// <summary>1-based column, or 0 when only the line is known.</summary>
    public int Column { get; }
    public string? ObjectName { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary><paramref name="text"/> cut to <paramref name="max"/> characters with an ellipsis, so hostile input never makes a huge message.</summary>
    public static string? Short(string? text, int max)
        => text == null || text.Length <= max ? text : string.Concat(text.AsSpan(0, max), "…");

    private static string Format(string file, int line, int column, string? obj, string? field, string problem)
    {
        var where = line > 0 ? (column > 0 ? $"{file}:{line}:{column}" : $"{file}:{line}") : file;
        var what = (obj, field) switch
        {
            (not null, not null) => $" object '{obj}', field '{field}':",
            (not null, null) => $" object '{obj}':",
            (null, not null) => $" field '{field}':",
            _ => "",
        };
        return $"{where}:{what} {problem}";
    }
}

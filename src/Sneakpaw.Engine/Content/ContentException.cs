namespace Sneakpaw.Engine.Content;

/// <summary>
/// A mistake in a content file. The message reads
/// "levels/Level_2.yaml:14: object 'Guard', field 'Police._movementSpeed': …" so a designer can go
/// straight to the line.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, int line, string? objectName, string? field, string problem, Exception? inner = null)
        : base(Format(file, line, objectName, field, problem), inner)
    {
        File = file;
        Line = line;
        ObjectName = objectName;
        Field = field;
        Problem = problem;
    }

    /// <summary>Path relative to the content folder, with forward slashes.</summary>
    public string File { get; }
    /// <summary>1-based line, or 0 when the mistake has no single line (a missing file, a level-wide rule).</summary>
    public int Line { get; }
    public string? ObjectName { get; }
    public string? Field { get; }
    public string Problem { get; }

    private static string Format(string file, int line, string? obj, string? field, string problem)
    {
        var where = line > 0 ? $"{file}:{line}" : file;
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

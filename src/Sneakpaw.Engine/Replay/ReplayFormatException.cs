namespace Sneakpaw.Engine.Replay;

/// <summary>A replay file that cannot be played: what is wrong and on which line.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string file, int line, string problem)
        : base(line > 0 ? $"{file}:{line}: {problem}" : $"{file}: {problem}")
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public ReplayFormatException() { }
    public ReplayFormatException(string message) : base(message) { }
    public ReplayFormatException(string message, Exception inner) : base(message, inner) { }

    public string File { get; } = "";
    /// <summary>1-based line number; 0 when the problem is the file as a whole.</summary>
    public int Line { get; }
    public string Problem { get; } = "";
}

using System.Globalization;
using System.Text;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>A level file that cannot be taken: one line saying what and where.</summary>
public sealed class LevelBundleException(string message) : Exception(message);

/// <summary>
/// One shareable file: a level and the recording that wins it. Text a person can read:
/// <code>
/// sneakpaw-level 1
/// id my-room
/// name My room
/// @@ level
/// objects: …                (the level's YAML, as in content/levels)
/// @@ solution
/// sneakpaw-replay 1 …       (the replay text)
/// </code>
/// '@' cannot start a YAML value nor a replay line, so the two markers never clash with either part.
/// </summary>
public sealed record LevelBundle(string Id, string Name, string LevelText, string SolutionText)
{
    public const string Magic = "sneakpaw-level";
    public const int CurrentFormat = 1;
    public const string Extension = ".sneakpaw-level";
    public const string LevelMarker = "@@ level";
    public const string SolutionMarker = "@@ solution";
    public const int MaxNameLength = 40;
    /// <summary>A solution is at most this long (about 20 minutes of steady dragging): a bigger file is refused before it is read.</summary>
    public const int MaxSolutionBytes = 4 * 1024 * 1024;
    public const long MaxFileBytes = MaxSolutionBytes + 2L * ContentLibrary.MaxFileBytes;

    /// <summary>The file's text.</summary>
    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append(Magic).Append(' ').Append(CurrentFormat.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("id ").Append(Id).Append('\n');
        sb.Append("name ").Append(Name).Append('\n');
        sb.Append(LevelMarker).Append('\n');
        sb.Append(LevelText);
        if (!LevelText.EndsWith('\n')) sb.Append('\n');
        sb.Append(SolutionMarker).Append('\n');
        sb.Append(SolutionText);
        return sb.ToString();
    }

    /// <summary>Reads a level file; anything that is not one throws <see cref="LevelBundleException"/>.</summary>
    public static LevelBundle Load(string path)
    {
        string name = Path.GetFileName(path);
        byte[]? bytes;
        try
        {
            // Read only the file named, at most a level file's size: a FIFO or a device (whose read
            // could block or never end) is never opened, and a link is read where it leads, never written.
            var target = new FileInfo(path).LinkTarget != null ? File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path : path;
            if (Engine.Storage.DataFile.Inspect(target, out long length) == Engine.Storage.DataFile.Kind.Regular && length > MaxFileBytes)
                throw new LevelBundleException($"{name}: too large ({length} bytes; a level file holds at most {MaxFileBytes})");
            bytes = Engine.Storage.DataFile.ReadBounded(target, (int)MaxFileBytes);
        }
        catch (Engine.Storage.UnsafeFileException e) { throw new LevelBundleException($"{name}: not a level file ({e.Message[(e.FilePath.Length + 1)..]})"); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { throw new LevelBundleException($"{name}: not a usable file name ({e.Message})"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new LevelBundleException($"{name}: cannot be read ({e.Message})"); }
        if (bytes == null) throw new LevelBundleException($"{name}: no such file");
        if (bytes.Length == 0) throw new LevelBundleException($"{name}: not a level file (it is empty, or not a regular file)");
        return Parse(bytes, name);
    }

    public static LevelBundle Parse(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length > MaxFileBytes)
            throw new LevelBundleException($"{name}: too large ({bytes.Length} bytes; a level file holds at most {MaxFileBytes})");
        if (Engine.Storage.JsonBytes.FirstInvalidUtf8(bytes) is int bad)
            throw new LevelBundleException($"{name}: not a level file (byte {bad} is not UTF-8 text)");
        if (bytes.IndexOf((byte)0) is int nul and >= 0)
            throw new LevelBundleException($"{name}: not a level file (a NUL byte at {nul})");
        var text = Encoding.UTF8.GetString(bytes).Replace("\r\n", "\n", StringComparison.Ordinal);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];

        int at = 0, line = 0;
        string? Next()
        {
            if (at >= text.Length) return null;
            int end = text.IndexOf('\n', at);
            if (end < 0) end = text.Length;
            var l = text[at..end];
            at = end + 1;
            line++;
            return l;
        }
        LevelBundleException Fail(string problem) => new($"{name}:{line}: {problem}");

        var first = Next();
        if (first == null || !first.StartsWith(Magic + " ", StringComparison.Ordinal))
            throw Fail($"not a level file: the first line must be '{Magic} {CurrentFormat}'");
        if (first != Magic + " " + CurrentFormat.ToString(CultureInfo.InvariantCulture))
            throw Fail($"level file format '{Shown(first[(Magic.Length + 1)..])}' is not supported (this game reads format {CurrentFormat})");
        string? id = null, levelName = null;
        while (true)
        {
            var l = Next() ?? throw Fail($"the file ends before its level ('{LevelMarker}')");
            if (l == LevelMarker) break;
            if (l.Length == 0 || l[0] == '#') continue;
            if (l.StartsWith("id ", StringComparison.Ordinal))
            {
                id = l[3..].Trim();
                if (!Playlist.IsValidId(id))
                    throw Fail($"'{Shown(id)}' is not a level id: lower-case letters, digits and '-', starting with a letter, at most {Playlist.MaxIdLength} characters");
            }
            else if (l.StartsWith("name ", StringComparison.Ordinal))
                levelName = CheckName(l[5..].Trim()) is { } why ? throw Fail(why) : l[5..].Trim();
            else throw Fail($"unknown line '{Shown(l)}'; expected id, name or '{LevelMarker}'");
        }
        if (id == null) throw Fail("the file names no level id (an 'id' line before the level)");
        int levelStart = at;
        int solutionMarker = FindLine(text, SolutionMarker, levelStart);
        if (solutionMarker < 0) throw Fail($"the file has no solution ('{SolutionMarker}' after the level): a level travels with the recording that wins it");
        var levelText = text[levelStart..solutionMarker];
        if (Encoding.UTF8.GetByteCount(levelText) > ContentLibrary.MaxFileBytes)
            throw new LevelBundleException($"{name}: the level is {Encoding.UTF8.GetByteCount(levelText)} bytes; a level may have at most {ContentLibrary.MaxFileBytes}");
        var solutionText = text[Math.Min(text.Length, solutionMarker + SolutionMarker.Length + 1)..];
        if (Encoding.UTF8.GetByteCount(solutionText) > MaxSolutionBytes)
            throw new LevelBundleException($"{name}: the solution is too large (at most {MaxSolutionBytes} bytes)");
        return new LevelBundle(id, levelName ?? id, levelText, solutionText);
    }

    /// <summary>Null when <paramref name="name"/> can be a level's shown name, else why not.</summary>
    public static string? CheckName(string name)
    {
        if (name.Length == 0) return "the level's name is empty";
        if (name.Length > MaxNameLength) return $"the level's name is longer than {MaxNameLength} characters";
        foreach (var c in name) if (char.IsControl(c)) return "the level's name holds a control character";
        return null;
    }

    private static int FindLine(string text, string line, int from)
    {
        for (int i = from; i < text.Length;)
        {
            int end = text.IndexOf('\n', i);
            if (end < 0) end = text.Length;
            if (end - i == line.Length && string.CompareOrdinal(text, i, line, 0, line.Length) == 0) return i;
            i = end + 1;
        }
        return -1;
    }

    /// <summary>Outside text as it goes into one line: control characters as '?', cut at 40 characters.</summary>
    internal static string Shown(string text)
    {
        var t = text.Length > 40 ? text[..40] + "…" : text;
        var chars = t.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}

/*
 * Turns replay text into a ReplayTape and a tape back into text, refusing malformed input with a
 * ReplayFormatException. Load checks the path and the size, then gives a reader to Parse, which
 * makes one Parser for that text. Its Run reads the version line, the header up to 'frames', and
 * then the frames until 'end'. All text comes through Next, which keeps the line count that errors
 * further up report. Write sends a tape through ReplayWriter in the order the parser expects.
 */
using System.Globalization;

namespace Sneakpaw.Engine.Replay;

/// <summary>
/// The replay file: versioned, line-based text that a person can read and diff.
/// <code>
/// sneakpaw-replay 1
/// game 1.0.0.0
/// content 3f1c…          (SHA-256 of the content folder without its solutions)
/// seed 42
/// level first-steps      (the level's id; an older file gives a position, 6, in the order before ids)
/// clock 2026-03-14T09:00:00.0000000Z
/// screen 540 960         (game area in screen pixels at the first frame)
/// frames
/// 0.016666668            (one line per frame: its delta in seconds, then its events)
/// idle 59                (59 more frames of the last delta without events)
/// 0.016666668 down 0 270 730
/// 0.016666668 up 0
/// end 62                 (the frame count: a file without it is truncated)
/// </code>
/// Events: <c>down F X Y</c>, <c>move F X Y</c>, <c>up F</c> (finger F, 540x960 layout pixels,
/// y down), <c>key NAME down|up</c> (a game control: Up, Down, Left, Right, Pause, Back, Restart,
/// Confirm, FocusNext, FocusPrevious), <c>stick X Y</c> (the pad's stick, each −1..1, y up),
/// <c>screen W H</c>, <c>rewind FRAME</c> (play goes back to that frame of the level's attempt,
/// counted from 0 at the frame after the level loaded). Lines starting with '#' are comments.
/// </summary>
public static class ReplayText
{
    public const string Magic = "sneakpaw-replay";
    public const string Extension = ".replay";
    /// <summary>Larger files are refused before reading (about 15 hours of steady dragging).</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;
    public const int MaxLineLength = 1024;
    /// <summary>
    /// The file size cannot bound the frame count, because one short 'idle' line may ask for
    /// billions of frames; this limit does.
    /// </summary>
    public const int MaxFrames = 4_000_000;
    /// <summary>
    /// Finger numbers run from 0 to 9, and the parser's table of held fingers has this length.
    /// </summary>
    public const int MaxFingers = 10;
    /// <summary>The biggest frame delta a file may hold (the runtime clamps to a third of a second anyway).</summary>
    public const float MaxDelta = 10f;
    /// <summary>
    /// Applies to either sign. Positions outside the 540x960 layout are accepted up to this
    /// distance.
    /// </summary>
    private const float MaxCoordinate = 100_000f;

    /// <summary>Reads and checks a replay file; a bad one throws <see cref="ReplayFormatException"/> naming the line.</summary>
    public static ReplayTape Load(string path)
    {
        string name = Path.GetFileName(path);
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        { throw new ReplayFormatException(name, 0, "not a usable file name: " + e.Message); }
        // Exists is also false for a directory. It has to be tested before Length, which throws
        // for a missing file.
        if (!info.Exists) throw new ReplayFormatException(name, 0, "no such file");
        if (info.Length > MaxFileBytes)
            throw new ReplayFormatException(name, 0, $"too large ({info.Length} bytes; a replay file holds at most {MaxFileBytes} bytes)");
        // The file may still vanish or fail after the checks above. A ReplayFormatException from
        // Parse is neither of the caught types, so it passes through with its line number intact.
        try
        {
            using var reader = new StreamReader(path, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return Parse(reader, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { throw new ReplayFormatException(name, 0, "cannot be read: " + e.Message); }
    }

    /// <summary>Parses replay text; <paramref name="name"/> names the source in errors.</summary>
    public static ReplayTape Parse(TextReader reader, string name = "replay")
    {
        var p = new Parser(reader, name);
        return p.Run();
    }

    /// <summary>
    /// Holds the position in one text, so an instance serves a single Run.
    /// </summary>
    private sealed class Parser(TextReader reader, string name)
    {
        /// <summary>
        /// Number of the last line read, from 1. It is 0 before the first, which
        /// ReplayFormatException shows as a problem of the whole file.
        /// </summary>
        private int _line;
        /// <summary>
        /// Counts each character read, line breaks, comments and blank lines included. Parse can be
        /// given any reader, so the size check in Load is not enough.
        /// </summary>
        private long _chars;

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write 'throw
        /// Error(...)' inside ?? and switch expressions.
        /// </summary>
        private ReplayFormatException Error(string problem) => new(name, _line, problem);

        // A quoted piece of the file, cut short: a line may be a kilobyte of garbage.
        private static string Q(string text) => text.Length <= 40 ? $"'{text}'" : $"'{text[..40]}…'";

        /// <summary>
        /// Gives the next line without its line break, or null at the end. "a\r\nb" gives "a", then
        /// "b", then null. An empty line gives "", not null, so callers can tell it from the end.
        /// </summary>
        private string? Next()
        {
            // Read by characters with a cap, so one enormous line never lands in memory whole.
            var sb = new System.Text.StringBuilder();
            while (true)
            {
                int c = reader.Read();
                if (c < 0)
                {
                    // A last line without a newline still counts as a line. At the true end _line
                    // stays put, so a 'truncated' error names the last line read.
                    if (sb.Length == 0) return null;
                    break;
                }
                // _line counts finished lines only, so each error raised in the middle of a line
                // first steps it to the line being read.
                if (++_chars > MaxFileBytes) { _line++; throw Error($"too large (more than {MaxFileBytes} characters)"); }
                if (c == '\n') break;
                // Dropped wherever it stands, so Windows line ends read like plain ones and do not
                // count towards the line length.
                if (c == '\r') continue;
                if (c == 0) { _line++; throw Error("holds a NUL character: not a replay text file"); }
                if (sb.Length >= MaxLineLength) { _line++; throw Error($"line longer than {MaxLineLength} characters"); }
                sb.Append((char)c);
            }
            _line++;
            return sb.ToString();
        }

        /// <summary>
        /// Skips blank lines and comments, which still advance _line. The result has at least one
        /// visible character, so Split on it gives at least one token and t[0] can be read without
        /// a check.
        /// </summary>
        private string? NextContent()
        {
            while (Next() is { } l)
            {
                var t = l.Trim();
                if (t.Length == 0 || t[0] == '#') continue;
                return t;
            }
            return null;
        }

        public ReplayTape Run()
        {
            var first = NextContent();
            if (first == null) throw new ReplayFormatException(name, 0, "empty file: not a replay");
            var magic = Split(first);
            if (magic.Length != 2 || magic[0] != Magic)
                throw Error($"not a replay file: the first line must be '{Magic} {ReplayHeader.CurrentFormat}'");
            int format = Int(magic[1], "format version");
            if (format < ReplayHeader.OldestFormat || format > ReplayHeader.CurrentFormat)
                throw Error($"replay format {format} is not supported (this game reads formats {ReplayHeader.OldestFormat} to {ReplayHeader.CurrentFormat})");

            string? game = null, content = null;
            int? seed = null, level = null, width = null, height = null;
            string? levelId = null;
            DateTime? clock = null;
            // Header lines may come in any order. The nullable locals record which have been seen,
            // for the check after 'frames'.
            while (true)
            {
                var line = NextContent() ?? throw Error("truncated: the file ends inside its header (no 'frames' line)");
                var t = Split(line);
                if (t[0] == "frames" && t.Length == 1) break;
                switch (t[0])
                {
                    case "game": Want(t, 2); game = t[1]; break;
                    case "content": Want(t, 2); content = t[1]; break;
                    case "seed": Want(t, 2); seed = Int(t[1], "seed"); break;
                    case "level":
                        Want(t, 2);
                        // The first character decides: 'first-steps' is an id and sets level to
                        // -1, while '6' is a position and leaves levelId null.
                        if (t[1].Length > 0 && char.IsAsciiLetter(t[1][0]))
                        {
                            if (!Content.Playlist.IsValidId(t[1])) throw Error($"level {Q(t[1])} is not a level id (lower-case letters, digits and '-')");
                            levelId = t[1];
                            level = -1;
                        }
                        else
                        {
                            level = Int(t[1], "level");
                            if (level < 0) throw Error("level must be 0 or more");
                        }
                        break;
                    case "clock":
                        Want(t, 2);
                        // A time without an offset is taken as UTC and one with an offset is
                        // converted: 2026-03-14T10:00:00+01:00 becomes 09:00 UTC.
                        if (!DateTime.TryParse(t[1], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var c))
                            throw Error($"clock {Q(t[1])} is not a date and time (like 2026-03-14T09:00:00Z)");
                        if (!ClockRange.Contains(c))
                            throw Error($"clock {Q(t[1])} is outside {ClockRange.MinUtc:yyyy-MM-dd} to {ClockRange.MaxUtc:yyyy-MM-dd}");
                        clock = c;
                        break;
                    case "screen":
                        Want(t, 3);
                        width = Int(t[1], "screen width");
                        height = Int(t[2], "screen height");
                        if (width is < 1 or > 16384 || height is < 1 or > 16384) throw Error("screen size must be 1 to 16384 pixels each way");
                        break;
                    default: throw Error($"unknown header line {Q(t[0])} (expected game, content, seed, level, clock, screen or frames)");
                }
            }
            // Width stands for height as well, since a 'screen' line sets both. A header without
            // seed and clock reports "seed, clock".
            string missing = string.Join(", ", new[] { ("game", game != null), ("content", content != null), ("seed", seed != null), ("level", level != null), ("clock", clock != null), ("screen", width != null) }
                .Where(x => !x.Item2).Select(x => x.Item1));
            if (missing.Length > 0) throw Error($"the header lacks: {missing}");

            var tape = new ReplayTape(new ReplayHeader
            {
                Format = format,
                GameVersion = game!, ContentHash = content!, Seed = seed!.Value, Level = level!.Value, LevelId = levelId,
                ClockUtc = clock!.Value, ScreenWidth = width!.Value, ScreenHeight = height!.Value,
            }, name);
            ReadFrames(tape);
            return tape;
        }

        /// <summary>
        /// Fills the tape one line at a time until 'end'. The words 'end' and 'idle' are tested
        /// first, because any other line must start with a number.
        /// </summary>
        private void ReadFrames(ReplayTape tape)
        {
            // Delta of the latest frame line, which 'idle' repeats. An 'idle' line leaves it
            // unchanged, so several may follow one another.
            float? last = null;
            var held = new bool[MaxFingers];
            while (true)
            {
                var line = NextContent() ?? throw Error($"truncated: the file ends after {tape.FrameCount} frames without its 'end' line");
                var t = Split(line);
                if (t[0] == "end")
                {
                    Want(t, 2);
                    int n = Int(t[1], "frame count");
                    // Idle frames count too: a frame line, 'idle 59' and two more frame lines need
                    // 'end 62'.
                    if (n != tape.FrameCount) throw Error($"'end {n}' but the file holds {tape.FrameCount} frames (cut or edited?)");
                    if (NextContent() != null) throw Error("text after the 'end' line");
                    return;
                }
                if (t[0] == "idle")
                {
                    Want(t, 2);
                    if (last == null) throw Error("'idle' before any frame: its delta is unknown");
                    int n = Int(t[1], "idle frame count");
                    if (n < 1) throw Error("'idle' needs a count of 1 or more");
                    // Added as long because the int sum could wrap: 4,000,000 + 2,147,483,647
                    // would turn negative and pass the limit.
                    if ((long)tape.FrameCount + n > MaxFrames) throw Error($"too many frames (a replay holds at most {MaxFrames})");
                    for (int i = 0; i < n; i++) tape.AddFrame(last.Value);
                    continue;
                }
                // The parser accepts "NaN", and NaN compares false with both bounds below, so only
                // IsFinite keeps it out. The invariant culture makes '.' the decimal point on
                // every machine.
                if (!float.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) || !float.IsFinite(dt))
                    throw Error($"{Q(t[0])} is not a frame delta in seconds (a frame line starts with one)");
                if (dt < 0f || dt > MaxDelta) throw Error($"frame delta {t[0]} is outside 0 to {MaxDelta} seconds");
                if (tape.FrameCount + 1 > MaxFrames) throw Error($"too many frames (a replay holds at most {MaxFrames})");
                // The frame must exist before its events: AddEvent puts an event in the last frame
                // added and throws when there is none.
                tape.AddFrame(dt);
                last = dt;
                // Index of the next event's first token; each case moves it past its own tokens.
                // For '0.016666668 down 0 270 730 up 0' it goes 1, 5, 7 and stops, giving one
                // frame two events in file order.
                int k = 1;
                while (k < t.Length)
                {
                    string kind = t[k];
                    switch (kind)
                    {
                        case "down" or "move":
                        {
                            Need(t, k, 4, kind + " F X Y");
                            int f = Finger(t[k + 1]);
                            float x = Coordinate(t[k + 2]), y = Coordinate(t[k + 3]);
                            // A finger must alternate between down and up, with moves only in
                            // between. The held state carries over from frame to frame.
                            if (kind == "down" && held[f]) throw Error($"finger {f} goes down while it is already down");
                            if (kind == "move" && !held[f]) throw Error($"finger {f} moves while it is not down");
                            held[f] = true;
                            tape.AddEvent(new ReplayEvent(kind == "down" ? ReplayEventKind.Down : ReplayEventKind.Move, f, x, y));
                            k += 4;
                            break;
                        }
                        case "up":
                        {
                            Need(t, k, 2, "up F");
                            int f = Finger(t[k + 1]);
                            if (!held[f]) throw Error($"finger {f} is lifted while it is not down");
                            held[f] = false;
                            tape.AddEvent(new ReplayEvent(ReplayEventKind.Up, f, 0, 0));
                            k += 2;
                            break;
                        }
                        case "key":
                        {
                            Need(t, k, 3, "key NAME down|up");
                            string key = t[k + 1];
                            // Only the characters are checked here, not whether the name is a
                            // known control.
                            foreach (char c in key)
                                if (!char.IsAsciiLetterOrDigit(c) && c != '_') throw Error($"key name {Q(key)} may hold only letters, digits and '_'");
                            var kk = t[k + 2] switch
                            {
                                "down" => ReplayEventKind.KeyDown,
                                "up" => ReplayEventKind.KeyUp,
                                _ => throw Error($"key {key} must go 'down' or 'up', not {Q(t[k + 2])}"),
                            };
                            tape.AddEvent(new ReplayEvent(kk, 0, 0, 0, key));
                            k += 3;
                            break;
                        }
                        case "screen":
                        {
                            Need(t, k, 3, "screen W H");
                            int w = Int(t[k + 1], "screen width"), h = Int(t[k + 2], "screen height");
                            if (w is < 1 or > 16384 || h is < 1 or > 16384) throw Error("screen size must be 1 to 16384 pixels each way");
                            // The sizes travel in the float X and Y. Whole numbers up to 16384 are
                            // exact there, so ReplayPlayer gets the same values when it casts back
                            // to int.
                            tape.AddEvent(new ReplayEvent(ReplayEventKind.Screen, 0, w, h));
                            k += 3;
                            break;
                        }
                        case "stick":
                        {
                            Need(t, k, 3, "stick X Y");
                            float x = Coordinate(t[k + 1]), y = Coordinate(t[k + 2]);
                            if (MathF.Abs(x) > 1f || MathF.Abs(y) > 1f) throw Error("a stick deflection is −1 to 1 each way");
                            tape.AddEvent(new ReplayEvent(ReplayEventKind.Stick, 0, x, y));
                            k += 3;
                            break;
                        }
                        case "rewind":
                        {
                            Need(t, k, 2, "rewind FRAME");
                            int target = Int(t[k + 1], "rewind frame");
                            // Whether the attempt reached that frame is known only while playing; the start is known now.
                            if (target < 0) throw Error($"rewind to frame {target}: past the start of the attempt (frames count from 0)");
                            tape.AddEvent(ReplayEvent.RewindTo(target, _line));
                            k += 2;
                            break;
                        }
                        default:
                            throw Error($"unknown event {Q(kind)} (expected down, move, up, key, stick, screen or rewind)");
                    }
                }
            }
        }

        private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        /// <summary>
        /// The count includes the keyword: 'screen 540' against a count of 3 reports that it takes
        /// 2 values, found 1.
        /// </summary>
        private void Want(string[] t, int count)
        {
            if (t.Length != count) throw Error($"{Q(t[0])} takes {count - 1} value{(count == 2 ? "" : "s")}, found {t.Length - 1}");
        }

        /// <summary>
        /// Checks that an event starting at index 'at' has all its tokens, keyword included, before
        /// they are indexed. Surplus tokens are not caught here; the loop reads them as the next
        /// event's name.
        /// </summary>
        private void Need(string[] t, int at, int count, string shape)
        {
            if (at + count > t.Length) throw Error($"incomplete event: expected '{shape}'");
        }

        /// <summary>
        /// Fractions, separators and values beyond int all fail as "not a whole number". A minus
        /// sign is allowed, so callers that need a range check it themselves.
        /// </summary>
        private int Int(string s, string what)
            => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw Error($"{what} {Q(s)} is not a whole number");

        /// <summary>
        /// The range check must come before the result is used as an index into the held table.
        /// </summary>
        private int Finger(string s)
        {
            int f = Int(s, "finger");
            if (f < 0 || f >= MaxFingers) throw Error($"finger {f} is outside 0 to {MaxFingers - 1}");
            return f;
        }

        /// <summary>
        /// Also reads stick deflections, which the caller then narrows to -1 to 1. NaN has to be
        /// refused by IsFinite, as the distance check below would let it through.
        /// </summary>
        private float Coordinate(string s)
        {
            if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                throw Error($"{Q(s)} is not a position in layout pixels");
            if (MathF.Abs(v) > MaxCoordinate) throw Error($"position {s} is far outside the screen");
            return v;
        }
    }

    /// <summary>Writes a whole tape (the recorder writes the same text as it goes).</summary>
    public static void Write(ReplayTape tape, TextWriter writer)
    {
        // Header, frames in tape order, then the end: Parse accepts no other order and calls a
        // text without its end truncated.
        var w = new ReplayWriter(writer);
        w.WriteHeader(tape.Header);
        for (int f = 0; f < tape.FrameCount; f++) w.WriteFrame(tape.Delta(f), tape.Events(f));
        w.WriteEnd();
    }
}

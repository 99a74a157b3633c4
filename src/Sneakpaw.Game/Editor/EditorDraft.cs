using System.Text.Json;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Game.Editor;

/// <summary>A draft that cannot be taken: one line saying what is wrong and where.</summary>
public sealed class EditorDraftException(string message) : Exception(message);

/// <summary>
/// The level on the editor's plan, kept in the data folder between runs ("editor-draft.json",
/// written whole, atomically, after every change). Only the plan is kept, not a win: a level is
/// published as it was won in this run. The file is the player's, so it is read as hostile: a
/// bounded size, known pieces only, finite values within their ranges, links between its own
/// pieces; one that fails is moved aside byte for byte and the editor starts on a new level.
/// </summary>
public static class EditorDraft
{
    public const string FileName = "editor-draft.json";
    public const int Format = 1;
    public const int MaxBytes = 1024 * 1024;
    public const int MaxPieces = 2000;
    public const int MaxLinks = 64;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>What opening the draft gave: a level (or null for none kept), and when it was damaged, why and where it was put.</summary>
    public readonly record struct Opened(EditorLevel? Level, string? Problem, string? KeptAs);

    /// <summary>Reads the draft of <paramref name="dataFolder"/>; a damaged one is moved aside (stamped <paramref name="now"/>).</summary>
    public static Opened Open(string dataFolder, DateTime now)
    {
        var path = PathIn(dataFolder);
        byte[]? bytes;
        try { bytes = DataFile.ReadBounded(path, MaxBytes); }
        catch (IOException e) { return Aside(path, OneLine(e.Message), now); }
        catch (UnauthorizedAccessException e) { return new Opened(null, $"{FileName} cannot be read ({e.Message})", null); }
        if (bytes == null) return default;
        try { return new Opened(Parse(bytes), null, null); }
        catch (EditorDraftException e) { return Aside(path, e.Message, now); }
    }

    private static Opened Aside(string path, string problem, DateTime now)
    {
        var kept = CorruptFiles.MoveAside(path, now);
        return new Opened(null, problem, kept == path ? null : kept);
    }

    /// <summary>Writes the draft whole, atomically.</summary>
    public static void Save(string dataFolder, EditorLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        DataFile.RefuseLinkedFolders(dataFolder, PathIn(dataFolder));
        AtomicFile.WriteAllBytes(PathIn(dataFolder), Write(level));
    }

    public static byte[] Write(EditorLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("name", level.Name);
            json.WriteNumber("next_uid", level.NextUid);
            json.WriteStartArray("pieces");
            foreach (var p in level.Pieces)
            {
                json.WriteStartObject();
                json.WriteNumber("uid", p.Uid);
                json.WriteString("kind", p.Kind.ToString());
                json.WriteNumber("x", p.X);
                json.WriteNumber("z", p.Z);
                json.WriteNumber("yaw", p.Yaw);
                json.WriteNumber("w", p.W);
                json.WriteNumber("d", p.D);
                json.WriteStartArray("values");
                foreach (var v in p.Values) json.WriteNumberValue(v);
                json.WriteEndArray();
                json.WriteStartArray("links");
                foreach (var l in p.Links) json.WriteNumberValue(l);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A draft's bytes as a level; anything that is not a draft this game wrote throws <see cref="EditorDraftException"/>.</summary>
    public static EditorLevel Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxBytes) throw new EditorDraftException($"{FileName} is {bytes.Length} bytes; a draft holds at most {MaxBytes}");
        JsonDocument doc;
        try { doc = JsonBytes.Parse(bytes.ToArray()); }
        catch (JsonException e) { throw new EditorDraftException($"{FileName} is not JSON ({OneLine(e.Message)})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("its top is not an object");
            if (Int(root, "format", "the draft") != Format) throw Bad($"its format is not {Format}");
            var level = new EditorLevel();
            var name = Str(root, "name", "the draft");
            if (LevelBundle.CheckName(name) is { } why) throw Bad(why);
            level.Name = name;
            level.NextUid = Int(root, "next_uid", "the draft");
            if (level.NextUid is < 1 or > 1_000_000) throw Bad("next_uid is out of range");
            if (!root.TryGetProperty("pieces", out var pieces) || pieces.ValueKind != JsonValueKind.Array) throw Bad("it has no list of pieces");
            if (pieces.GetArrayLength() > MaxPieces) throw Bad($"it has more than {MaxPieces} pieces");
            int at = 0;
            foreach (var e in pieces.EnumerateArray()) level.Pieces.Add(Piece(e, at++, level.NextUid));
            Check(level);
            return level;
        }
    }

    private static EditorPiece Piece(JsonElement e, int index, int nextUid)
    {
        string where = $"piece {index + 1}";
        if (e.ValueKind != JsonValueKind.Object) throw Bad($"{where} is not an object");
        int uid = Int(e, "uid", where);
        if (uid < 1 || uid >= nextUid) throw Bad($"{where} has uid {uid}, outside 1 to {nextUid - 1}");
        var kindName = Str(e, "kind", where);
        if (!Enum.TryParse<PieceKind>(kindName, ignoreCase: false, out var kind) || !Enum.IsDefined(kind) || kindName != kind.ToString())
            throw Bad($"{where} is of an unknown kind '{LevelBundle.Shown(kindName)}'");
        int yaw = Int(e, "yaw", where);
        if (yaw is < 0 or >= 360 || yaw % 45 != 0) throw Bad($"{where} is turned {yaw} degrees; a turn is 0 to 315 in steps of 45");
        var p = new EditorPiece
        {
            Uid = uid,
            Kind = kind,
            X = Math.Clamp(EditorLevel.SnapTo(Num(e, "x", where)), EditorLevel.Min.X, EditorLevel.Max.X),
            Z = Math.Clamp(EditorLevel.SnapTo(Num(e, "z", where)), EditorLevel.Min.Y, EditorLevel.Max.Y),
            Yaw = yaw,
            W = Math.Clamp(Num(e, "w", where), 0.2f, 16f),
            D = Math.Clamp(Num(e, "d", where), 0.2f, 16f),
        };
        var tunes = PieceKinds.Tunings(kind);
        var values = PieceKinds.Defaults(kind);
        if (e.TryGetProperty("values", out var vs))
        {
            if (vs.ValueKind != JsonValueKind.Array || vs.GetArrayLength() > tunes.Count) throw Bad($"{where} has more tuned values than a {kind} has");
            int i = 0;
            foreach (var v in vs.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f)) throw Bad($"{where} has a tuned value that is not a number");
                values[i] = Math.Clamp(f, tunes[i].Min, tunes[i].Max);
                i++;
            }
        }
        p.Values = values;
        if (e.TryGetProperty("links", out var links))
        {
            if (links.ValueKind != JsonValueKind.Array || links.GetArrayLength() > MaxLinks) throw Bad($"{where} has a bad list of links");
            foreach (var l in links.EnumerateArray())
            {
                if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out int to)) throw Bad($"{where} links to something that is not a piece");
                p.Links.Add(to);
            }
        }
        return p;
    }

    // What the editor itself keeps true: one cat and one exit, unique pieces, links only to what a kind may drive.
    private static void Check(EditorLevel level)
    {
        var uids = new HashSet<int>();
        foreach (var p in level.Pieces)
            if (!uids.Add(p.Uid)) throw Bad($"two pieces have uid {p.Uid}");
        foreach (var single in new[] { PieceKind.CatStart, PieceKind.Exit })
            if (level.Pieces.Count(p => p.Kind == single) != 1) throw Bad($"it must have exactly one {PieceKinds.Label(single)}");
        foreach (var p in level.Pieces)
            foreach (var to in p.Links)
                if (level.Find(to) is not { } target || PieceKinds.LinkTarget(p.Kind) != target.Kind)
                    throw Bad($"piece {p.Uid} ({PieceKinds.Label(p.Kind)}) links to {to}, which it cannot drive");
    }

    // A reader's message as it goes into the editor's one status line.
    private static string OneLine(string message)
    {
        var chars = (message.Length > 160 ? message[..160] + "…" : message).ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = ' ';
        return new string(chars);
    }

    private static EditorDraftException Bad(string problem) => new($"{FileName}: {problem}");

    private static int Int(JsonElement e, string name, string where)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : throw Bad($"{where} has no whole number '{name}'");

    private static float Num(JsonElement e, string name, string where)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) ? f : throw Bad($"{where} has no number '{name}'");

    private static string Str(JsonElement e, string name, string where)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Bad($"{where} has no text '{name}'");
}

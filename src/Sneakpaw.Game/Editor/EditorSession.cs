namespace Sneakpaw.Game.Editor;

/// <summary>
/// The editing itself, free of any screen: the level, the selection, the palette tool, undo and
/// redo, and whether the current version was won. Every change goes through <see cref="Edit"/>,
/// which keeps the history and clears the win: a level is published only as it was won.
/// </summary>
public sealed class EditorSession
{
    public const int MaxHistory = 200;
    private readonly List<EditorLevel> _undo = new(), _redo = new();

    public EditorLevel Level { get; private set; } = EditorLevel.Starter();
    public EditorPiece? Selected { get; private set; }
    /// <summary>The palette's piece a tap on the plan places; null selects and moves instead.</summary>
    public PieceKind? Tool { get; set; }
    /// <summary>The selected piece takes its next tap's piece as a link (a button's wall, a portal's exit).</summary>
    public bool Linking { get; set; }
    /// <summary>Grows with every change.</summary>
    public int Version { get; private set; }
    /// <summary>The winning recording of the version it won, or null.</summary>
    public string? WinningSolution { get; private set; }
    public float WinSeconds { get; private set; }
    private int _wonVersion = -1;
    /// <summary>How many TEST runs were played of any version (each one recorded).</summary>
    public int Attempts { get; private set; }

    public bool CanPublish => WinningSolution != null && _wonVersion == Version;
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;
    public event Action? Changed;

    /// <summary>Applies <paramref name="change"/> as one undoable step.</summary>
    public void Edit(Action<EditorLevel> change)
    {
        ArgumentNullException.ThrowIfNull(change);
        _undo.Add(Level.Clone());
        if (_undo.Count > MaxHistory) _undo.RemoveAt(0);
        _redo.Clear();
        change(Level);
        Version++;
        Reselect();
        Changed?.Invoke();
    }

    public void Undo() => Step(_undo, _redo);
    public void Redo() => Step(_redo, _undo);

    private void Step(List<EditorLevel> from, List<EditorLevel> to)
    {
        if (from.Count == 0) return;
        to.Add(Level);
        Level = from[^1];
        from.RemoveAt(from.Count - 1);
        Version++;
        Reselect();
        Changed?.Invoke();
    }

    // The selection follows its piece into another version of the level, or goes.
    private void Reselect()
    {
        if (Selected != null) Selected = Level.Find(Selected.Uid);
        if (Selected == null) Linking = false;
    }

    public void Select(EditorPiece? piece)
    {
        Selected = piece == null ? null : Level.Find(piece.Uid);
        Linking = false;
        Changed?.Invoke();
    }

    /// <summary>A tap on the plan at room point (x, z): place the tool's piece, link, or select what is there.</summary>
    public void TapAt(float x, float z)
    {
        var hit = PieceAt(x, z);
        if (Linking && Selected != null)
        {
            if (hit != null && hit.Uid != Selected.Uid && PieceKinds.LinkTarget(Selected.Kind) == hit.Kind) ToggleLink(hit);
            Linking = false;
            Changed?.Invoke();
            return;
        }
        if (Tool is { } kind)
        {
            EditorPiece? placed = null;
            Edit(level =>
            {
                var single = PieceKinds.IsSingle(kind) ? level.Pieces.Find(p => p.Kind == kind) : null;
                if (single != null) { single.X = EditorLevel.SnapTo(x); single.Z = EditorLevel.SnapTo(z); placed = single; }
                else placed = level.Add(kind, x, z);
            });
            Select(placed);
            return;
        }
        Select(hit);
    }

    /// <summary>The topmost piece whose footprint holds the point (small pieces count as 0.8 square).</summary>
    public EditorPiece? PieceAt(float x, float z)
    {
        for (int i = Level.Pieces.Count - 1; i >= 0; i--)
        {
            var p = Level.Pieces[i];
            var (w, d) = Footprint(p);
            if (MathF.Abs(x - p.X) <= MathF.Max(w, 0.8f) / 2 && MathF.Abs(z - p.Z) <= MathF.Max(d, 0.8f) / 2) return p;
        }
        return null;
    }

    /// <summary>The plan's footprint (x by z): a quarter turn swaps it.</summary>
    public static (float W, float D) Footprint(EditorPiece p) => (p.Yaw / 90) % 2 == 1 && p.Yaw % 90 == 0 && p.Kind is not (PieceKind.Wall or PieceKind.HalfWall) ? (p.D, p.W) : (p.W, p.D);

    public void MoveSelectedTo(float x, float z)
    {
        if (Selected is not { } s) return;
        float nx = Math.Clamp(EditorLevel.SnapTo(x), EditorLevel.Min.X, EditorLevel.Max.X), nz = Math.Clamp(EditorLevel.SnapTo(z), EditorLevel.Min.Y, EditorLevel.Max.Y);
        if (nx == s.X && nz == s.Z) return;
        Edit(level => { var p = level.Find(s.Uid)!; p.X = nx; p.Z = nz; });
    }

    /// <summary>R: a quarter turn clockwise (walls swap their length and depth, having no turn of their own).</summary>
    public void RotateSelected()
    {
        if (Selected is not { } s) return;
        Edit(level =>
        {
            var p = level.Find(s.Uid)!;
            if (p.Kind is PieceKind.Wall or PieceKind.HalfWall) (p.W, p.D) = (p.D, p.W);
            else p.Yaw = (p.Yaw + 90) % 360;
        });
    }

    public void DeleteSelected()
    {
        if (Selected is not { } s || PieceKinds.IsSingle(s.Kind)) return;
        Edit(level => level.Remove(level.Find(s.Uid)!));
    }

    public void DuplicateSelected()
    {
        if (Selected is not { } s || PieceKinds.IsSingle(s.Kind)) return;
        EditorPiece? copy = null;
        Edit(level =>
        {
            var p = level.Find(s.Uid)!;
            copy = p.Copy(level.NextUid++);
            copy.X = Math.Clamp(p.X + 1f, EditorLevel.Min.X, EditorLevel.Max.X);
            copy.Z = Math.Clamp(p.Z - 1f, EditorLevel.Min.Y, EditorLevel.Max.Y);
            level.Pieces.Add(copy);
        });
        Select(copy);
    }

    /// <summary>Steps the selected piece's tuned value number <paramref name="index"/> by <paramref name="steps"/> within its range.</summary>
    public void TuneSelected(int index, int steps)
    {
        if (Selected is not { } s) return;
        var tunes = PieceKinds.Tunings(s.Kind);
        if ((uint)index >= (uint)tunes.Count) return;
        float was = index < s.Values.Length ? s.Values[index] : tunes[index].Default;
        float v = tunes[index].Stepped(was, steps);
        if (v == was && index < s.Values.Length) return;
        Edit(level =>
        {
            var p = level.Find(s.Uid)!;
            if (p.Values.Length < tunes.Count) p.Values = [.. p.Values, .. PieceKinds.Defaults(p.Kind)[p.Values.Length..]];
            p.Values[index] = v;
        });
    }

    /// <summary>Turns the selected piece that faces a way by eighths: +1 is 45 degrees clockwise.</summary>
    public void TurnSelected(int eighths)
    {
        if (Selected is not { } s || !PieceKinds.Faces(s.Kind) || eighths % 8 == 0) return;
        Edit(level => { var p = level.Find(s.Uid)!; p.Yaw = ((p.Yaw + eighths * 45) % 360 + 360) % 360; });
    }

    /// <summary>Grows or shrinks a sizable piece by half units, 0.5 to the room's size.</summary>
    public void ResizeSelected(float dw, float dd)
    {
        if (Selected is not { } s || !PieceKinds.IsSizable(s.Kind)) return;
        float w = Math.Clamp(s.W + dw, 0.5f, 9f), d = Math.Clamp(s.D + dd, 0.2f, 16f);
        if (w == s.W && d == s.D) return;
        Edit(level => { var p = level.Find(s.Uid)!; p.W = w; p.D = d; });
    }

    private void ToggleLink(EditorPiece target)
    {
        var source = Selected!;
        Edit(level =>
        {
            var p = level.Find(source.Uid)!;
            // A portal or a teleport has one exit: a new one replaces the old.
            if (p.Kind is PieceKind.PortalEntry or PieceKind.TeleportPad) { bool had = p.Links.Contains(target.Uid); p.Links.Clear(); if (!had) p.Links.Add(target.Uid); }
            else if (!p.Links.Remove(target.Uid)) p.Links.Add(target.Uid);
        });
    }

    /// <summary>Renames the level (a name fit to keep, see <see cref="LevelNames.Clean"/>).</summary>
    public void Rename(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (name == Level.Name) return;
        Edit(level => level.Name = name);
    }

    /// <summary>A TEST run of the current version ended; a win with a recording that proved it makes it publishable.</summary>
    public void RecordAttempt(int version, string? provenSolution, float seconds)
    {
        Attempts++;
        if (version != Version || provenSolution == null) return;
        WinningSolution = provenSolution;
        WinSeconds = seconds;
        _wonVersion = version;
        Changed?.Invoke();
    }

    /// <summary>Starts over on <paramref name="level"/> (an opened level file): no history, not won.</summary>
    public void Open(EditorLevel level)
    {
        Level = level;
        _undo.Clear();
        _redo.Clear();
        Selected = null;
        Version++;
        Changed?.Invoke();
    }
}

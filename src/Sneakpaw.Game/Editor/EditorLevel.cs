using System.Globalization;
using System.Text;

namespace Sneakpaw.Game.Editor;

/// <summary>One placed piece: where it stands on the plan, its turn, its footprint, its tuned value and what it links to.</summary>
public sealed class EditorPiece
{
    public required int Uid { get; init; }
    public required PieceKind Kind { get; init; }
    public float X { get; set; }
    public float Z { get; set; }
    /// <summary>Degrees about the up axis, 0 facing up the screen; multiples of 45.</summary>
    public int Yaw { get; set; }
    public float W { get; set; }
    public float D { get; set; }
    /// <summary>The tuned numbers, one per <see cref="PieceKinds.Tunings"/> of the kind, in its order.</summary>
    public float[] Values { get; set; } = [];
    /// <summary>The first tuned number (the only one most kinds have); 0 for a kind with none.</summary>
    public float Value => Values.Length > 0 ? Values[0] : PieceKinds.Tunings(Kind) is { Count: > 0 } t ? t[0].Default : 0f;
    /// <summary>Uids of the pieces this one drives (a portal's exit, a button's walls, a patrol's waypoints).</summary>
    public List<int> Links { get; } = new();

    public EditorPiece Copy(int uid) { var c = new EditorPiece { Uid = uid, Kind = Kind, X = X, Z = Z, Yaw = Yaw, W = W, D = D, Values = (float[])Values.Clone() }; c.Links.AddRange(Links); return c; }

    public string Id => Kind == PieceKind.CatStart ? "cat" : "p" + Uid.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The level being edited: a 9 by 16 room (the game's playfield) with its outer walls and floor,
/// and the placed pieces, written out as the same level YAML a designer writes by hand.
/// </summary>
public sealed class EditorLevel
{
    public static readonly Vector2 Min = Scenes.MainScene.PlayfieldMin;
    public static readonly Vector2 Max = Scenes.MainScene.PlayfieldMax;
    public const float Snap = 0.5f;

    public string Name { get; set; } = "My level";
    public List<EditorPiece> Pieces { get; } = new();
    public int NextUid { get; set; } = 1;

    public EditorPiece? Find(int uid) => Pieces.Find(p => p.Uid == uid);

    /// <summary>A deep copy, for the undo history.</summary>
    public EditorLevel Clone()
    {
        var c = new EditorLevel { Name = Name, NextUid = NextUid };
        foreach (var p in Pieces) c.Pieces.Add(p.Copy(p.Uid));
        return c;
    }

    /// <summary>A new level: the cat at the bottom, the exit at the top.</summary>
    public static EditorLevel Starter()
    {
        var level = new EditorLevel();
        level.Add(PieceKind.CatStart, 0f, -6f);
        level.Add(PieceKind.Exit, 0f, 6.5f);
        return level;
    }

    public EditorPiece Add(PieceKind kind, float x, float z)
    {
        var (w, d) = PieceKinds.DefaultSize(kind);
        var piece = new EditorPiece { Uid = NextUid++, Kind = kind, W = w, D = d, Values = PieceKinds.Defaults(kind) };
        piece.X = Clamp(SnapTo(x), Min.X, Max.X);
        piece.Z = Clamp(SnapTo(z), Min.Y, Max.Y);
        Pieces.Add(piece);
        return piece;
    }

    public static float SnapTo(float v) => MathF.Round(v / Snap) * Snap;
    private static float Clamp(float v, float min, float max) => Math.Clamp(v, min, max);

    /// <summary>Removes the piece and every link to it.</summary>
    public void Remove(EditorPiece piece)
    {
        Pieces.Remove(piece);
        foreach (var p in Pieces) p.Links.Remove(piece.Uid);
    }

    /// <summary>The level as level YAML.</summary>
    public string ToYaml()
    {
        var y = new StringBuilder();
        y.Append("# Made in the Sneakpaw level editor: ").Append(Name.Replace('\n', ' ')).Append('\n');
        y.Append("objects:\n");
        y.Append("  - { id: level, name: Level, components: { LevelController: } }\n");
        y.Append("  - boxes: { prefab: Floor, height: 0.2, bottom: -0.2, items: [[-4.5, -8, 9, 16]] }\n");
        y.Append("  - boxes:\n      prefab: Wall\n      height: 1.2\n      name: Outer wall\n      items:\n");
        y.Append("        - [-5, -8.5, 10, 0.5]\n        - [-5, 8, 10, 0.5]\n        - [-5, -8, 0.5, 16]\n        - [4.5, -8, 0.5, 16]\n");
        foreach (var p in Pieces) Write(y, p);
        return y.ToString();
    }

    // A value the kind tunes, or its default when the piece carries fewer (an older draft).
    private static float At(EditorPiece p, int i) => i < p.Values.Length ? p.Values[i] : PieceKinds.Tunings(p.Kind)[i].Default;

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    private static string Pos(EditorPiece p) => $"[{F(p.X)}, 0, {F(p.Z)}]";

    private string Ids(EditorPiece p, PieceKind kind)
        => string.Join(", ", p.Links.Select(Find).Where(t => t != null && t.Kind == kind).Select(t => t!.Id));

    private void Write(StringBuilder y, EditorPiece p)
    {
        string Plain(string prefab, string extra = "")
            => $"  - {{ prefab: {prefab}, id: {p.Id}, position: {Pos(p)}, yaw: {p.Yaw}{extra} }}\n";
        switch (p.Kind)
        {
            case PieceKind.Wall or PieceKind.HalfWall:
                y.Append($"  - boxes: {{ prefab: Wall, height: {(p.Kind == PieceKind.Wall ? "1.2" : "0.5")}, items: [[{F(p.X - p.W / 2)}, {F(p.Z - p.D / 2)}, {F(p.W)}, {F(p.D)}]] }}\n");
                break;
            case PieceKind.Exit: y.Append(Plain("ExitArea", $", scale: [{F(p.W)}, 1, {F(p.D)}]")); break;
            case PieceKind.CatStart: y.Append(Plain("Cat")); break;
            case PieceKind.StillGuard:
                y.Append(Plain("Guard", $", components: {{ Police: {{ _policeActionType: None, _targetLookRotation: {p.Yaw} }} }}"));
                break;
            case PieceKind.TurningGuard:
                y.Append(Plain("Guard", $", components: {{ Police: {{ _policeActionType: InfinitRotation }}, PoliceInfinitRotationController: {{ _rotationSpeed: {F(p.Value)} }} }}"));
                break;
            case PieceKind.PatrolGuard:
            {
                var points = Ids(p, PieceKind.Waypoint);
                // A patrol walks from its own spot; with no waypoint yet it stands still.
                if (points.Length == 0)
                {
                    y.Append(Plain("Guard", $", components: {{ Police: {{ _policeActionType: None, _targetLookRotation: {p.Yaw} }} }}"));
                    break;
                }
                y.Append($"  - {{ id: {p.Id}home, position: {Pos(p)}, yaw: {p.Yaw}, components: {{ MovePointInfo: {{ WaitingDuration: 1 }} }} }}\n");
                y.Append(Plain("Guard", $", components: {{ Police: {{ _policeActionType: PointMovement, _movementSpeed: {F(p.Value)} }}, PolicePointMoveController: {{ _points: [{p.Id}home, {points}] }} }}"));
                break;
            }
            case PieceKind.Waypoint:
                y.Append($"  - {{ id: {p.Id}, position: {Pos(p)}, yaw: {p.Yaw}, components: {{ MovePointInfo: {{ WaitingDuration: {F(p.Value)} }} }} }}\n");
                break;
            case PieceKind.Gun:
                y.Append(Plain("AutomaticGun", $", components: {{ AutomaticGun: {{ _numOfShotsInABurst: {(int)At(p, 0)}, _delayBetweenShotsInABurst: {F(At(p, 1))}, _delayBetweenBursts: {F(At(p, 2))} }} }}"));
                break;
            case PieceKind.CannonPickup: y.Append(Plain("CannonPickup")); break;
            case PieceKind.ElectricFloor: y.Append(Plain("ElectricFloor", $", scale: [{F(p.W)}, 1, {F(p.D)}]")); break;
            case PieceKind.ElectricButton: y.Append(Plain("ElectricButton")); break;
            case PieceKind.LaserWall: y.Append(Plain("LaserWall", $", scale: [{F(p.W)}, 1, 1]")); break;
            case PieceKind.LaserButton:
                y.Append(Plain("LaserButton", $", components: {{ LaserWallButton: {{ _relatedWalls: [{Ids(p, PieceKind.LaserWall)}] }} }}"));
                break;
            case PieceKind.Cabinet: y.Append(Plain("Cabinet")); break;
            case PieceKind.HidingBox: y.Append(Plain("HidingBox")); break;
            case PieceKind.BreakableWall: y.Append(Plain("BreakableWall")); break;
            case PieceKind.PortalEntry:
            {
                var exit = Ids(p, PieceKind.PortalExit).Split(", ")[0];
                y.Append(Plain("BulletPortal", exit.Length > 0 ? $", components: {{ BulletPortalEnter: {{ destPortal: {exit}/mouth }} }}" : ""));
                break;
            }
            case PieceKind.PortalExit: y.Append(Plain("BulletPortalExit")); break;
            case PieceKind.TeleportPad:
            {
                var exit = Ids(p, PieceKind.TeleportExit).Split(", ")[0];
                y.Append(Plain("TeleportPad", exit.Length > 0 ? $", components: {{ Teleport_Enter: {{ _relatedExit: {exit} }} }}" : ""));
                break;
            }
            case PieceKind.TeleportExit: y.Append(Plain("TeleportExit")); break;
            case PieceKind.Belt:
                y.Append(Plain("ConveyorBelt", $", scale: [{F(p.W)}, 1, {F(p.D)}], components: {{ ConveyorBelt: {{ _speed: {F(p.Value)} }} }}"));
                break;
            case PieceKind.RailCrate:
            {
                // The track runs along the rail's +x from its start: the piece's middle less half its length, turned.
                float a = p.Yaw * MathF.PI / 180f;
                float sx = p.X - MathF.Cos(a) * p.W / 2, sz = p.Z + MathF.Sin(a) * p.W / 2;
                y.Append($"  - id: {p.Id}\n    position: [{F(sx)}, 0, {F(sz)}]\n    yaw: {p.Yaw}\n");
                y.Append($"    components: {{ Rail: {{ _relatedObject: {p.Id}crate, _scalable: {p.Id}track }} }}\n");
                y.Append($"    children:\n      - {{ prefab: RailTrack, id: {p.Id}track, scale: [{F(p.W)}, 1, 1] }}\n");
                y.Append($"      - {{ prefab: RailCrate, id: {p.Id}crate, position: [{F(p.W / 2)}, 0, 0] }}\n");
                break;
            }
            case PieceKind.Turntable: y.Append(Plain("Turntable", $", components: {{ Turntable: {{ speed: {F(p.Value)} }} }}")); break;
            case PieceKind.CatFood: y.Append(Plain("CatFood")); break;
            case PieceKind.Plant: y.Append(Plain("Plant")); break;
            case PieceKind.Bin: y.Append(Plain("Bin")); break;
            case PieceKind.Boxes: y.Append(Plain("Boxes")); break;
        }
    }
}

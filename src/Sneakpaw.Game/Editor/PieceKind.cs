namespace Sneakpaw.Game.Editor;

/// <summary>What the editor's palette places: the game's pieces, one prefab (or a small group) each.</summary>
public enum PieceKind
{
    Wall, HalfWall, Exit, CatStart,
    StillGuard, TurningGuard, PatrolGuard, Waypoint,
    Gun, CannonPickup,
    ElectricFloor, ElectricButton, LaserWall, LaserButton,
    Cabinet, HidingBox, BreakableWall,
    PortalEntry, PortalExit, TeleportPad, TeleportExit,
    Belt, RailCrate, Turntable, CatFood,
    Plant, Bin, Boxes,
}

/// <summary>How each kind looks on the editor's plan and what it may carry.</summary>
public static class PieceKinds
{
    public static readonly PieceKind[] All = Enum.GetValues<PieceKind>();

    /// <summary>The palette's short label.</summary>
    public static string Label(PieceKind k) => k switch
    {
        PieceKind.Wall => "WALL", PieceKind.HalfWall => "LOW WALL", PieceKind.Exit => "EXIT", PieceKind.CatStart => "CAT",
        PieceKind.StillGuard => "GUARD", PieceKind.TurningGuard => "TURNER", PieceKind.PatrolGuard => "PATROL", PieceKind.Waypoint => "WAYPOINT",
        PieceKind.Gun => "GUN", PieceKind.CannonPickup => "CANNON",
        PieceKind.ElectricFloor => "LIVE FLOOR", PieceKind.ElectricButton => "POWER BTN", PieceKind.LaserWall => "LASER", PieceKind.LaserButton => "LASER BTN",
        PieceKind.Cabinet => "CABINET", PieceKind.HidingBox => "BOX", PieceKind.BreakableWall => "BRICKS",
        PieceKind.PortalEntry => "PORTAL IN", PieceKind.PortalExit => "PORTAL OUT", PieceKind.TeleportPad => "TELEPORT", PieceKind.TeleportExit => "TP EXIT",
        PieceKind.Belt => "BELT", PieceKind.RailCrate => "RAIL CRATE", PieceKind.Turntable => "TURNTABLE", PieceKind.CatFood => "CAT FOOD",
        PieceKind.Plant => "PLANT", PieceKind.Bin => "BIN", PieceKind.Boxes => "CRATES",
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>The footprint a new piece starts with (x by z, in units).</summary>
    public static (float W, float D) DefaultSize(PieceKind k) => k switch
    {
        PieceKind.Wall or PieceKind.HalfWall => (3f, 0.5f),
        PieceKind.Exit => (3f, 1.5f),
        PieceKind.ElectricFloor => (2f, 2f),
        PieceKind.LaserWall => (3f, 0.2f),
        PieceKind.Cabinet => (1.6f, 1.2f),
        PieceKind.BreakableWall => (3f, 1f),
        PieceKind.Belt => (1f, 4f),
        PieceKind.RailCrate => (4f, 1f),
        PieceKind.Turntable => (2f, 2f),
        _ => (0.8f, 0.8f),
    };

    /// <summary>Kinds whose size the properties card changes (the rest are fixed-size prefabs).</summary>
    public static bool IsSizable(PieceKind k) => k is PieceKind.Wall or PieceKind.HalfWall or PieceKind.Exit or PieceKind.ElectricFloor or PieceKind.LaserWall or PieceKind.Belt or PieceKind.RailCrate;

    /// <summary>Kinds a level has exactly one of: placing another moves the one there is.</summary>
    public static bool IsSingle(PieceKind k) => k is PieceKind.CatStart or PieceKind.Exit;

    /// <summary>What a kind links to: a portal entry its exit, a teleport its exit, a laser button its walls, a patrol its waypoints.</summary>
    public static PieceKind? LinkTarget(PieceKind k) => k switch
    {
        PieceKind.PortalEntry => PieceKind.PortalExit,
        PieceKind.TeleportPad => PieceKind.TeleportExit,
        PieceKind.LaserButton => PieceKind.LaserWall,
        PieceKind.PatrolGuard => PieceKind.Waypoint,
        _ => null,
    };

    /// <summary>Kinds that face a way (a nub on the plan); the card turns them in eighths as well as R's quarter turn.</summary>
    public static bool Faces(PieceKind k) => k is PieceKind.CatStart or PieceKind.StillGuard or PieceKind.TurningGuard or PieceKind.PatrolGuard
        or PieceKind.Gun or PieceKind.PortalExit or PieceKind.Cabinet or PieceKind.Belt or PieceKind.Waypoint;

    private static readonly Tune[] None = [];
    private static readonly Tune[] TurnerTunes = [new("turn speed", 10f, 10f, 180f, 50f)];
    private static readonly Tune[] PatrolTunes = [new("walk speed", 0.25f, 0.5f, 4f, 1.5f)];
    // The gun's burst, as the game's gun has it by default: 3 shots 0.2 s apart, then a 1 s pause.
    private static readonly Tune[] GunTunes =
    [
        new("shots a burst", 1f, 1f, 8f, 3f),
        new("between shots", 0.05f, 0.05f, 1f, 0.2f, " s"),
        new("between bursts", 0.1f, 0.2f, 5f, 1f, " s"),
    ];
    private static readonly Tune[] BeltTunes = [new("speed", 10f, 10f, 120f, 40f)];
    private static readonly Tune[] TurntableTunes = [new("speed", 0.25f, 0.25f, 3f, 0.5f)];
    private static readonly Tune[] WaypointTunes = [new("wait", 0.5f, 0f, 5f, 1f, " s")];

    /// <summary>The numbers the properties card tunes, in the card's order; empty for none.</summary>
    public static IReadOnlyList<Tune> Tunings(PieceKind k) => k switch
    {
        PieceKind.TurningGuard => TurnerTunes,
        PieceKind.PatrolGuard => PatrolTunes,
        PieceKind.Gun => GunTunes,
        PieceKind.Belt => BeltTunes,
        PieceKind.Turntable => TurntableTunes,
        PieceKind.Waypoint => WaypointTunes,
        _ => None,
    };

    /// <summary>A new piece's tuned values: each tuning's default.</summary>
    public static float[] Defaults(PieceKind k)
    {
        var tunes = Tunings(k);
        var values = new float[tunes.Count];
        for (int i = 0; i < values.Length; i++) values[i] = tunes[i].Default;
        return values;
    }
}

/// <summary>One number of a piece the card steps: its name, step, range, a new piece's value and the unit it is shown with.</summary>
public sealed record Tune(string Name, float Step, float Min, float Max, float Default, string Unit = "")
{
    /// <summary><paramref name="value"/> moved <paramref name="steps"/> steps, kept on the step grid and inside the range.</summary>
    public float Stepped(float value, int steps)
    {
        float v = MathF.Round((value + steps * Step) / Step) * Step;
        // The grid in decimal: 0.05 steps must not drift to 0.15000001.
        v = MathF.Round(v * 1000f) / 1000f;
        return Math.Clamp(v, Min, Max);
    }

    /// <summary>The value as the card shows it: "0.2 s".</summary>
    public string ValueText(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + Unit;
}

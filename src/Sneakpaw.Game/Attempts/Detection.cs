using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Attempts;

public enum DetectionKind { None, Guard, Bullet, Shock }

/// <summary>
/// What ended an attempt, taken at the moment it happened: the guard that saw the cat with its
/// fan and sight line, the bullet's path, or the live floor. Plain values (world space), reused
/// from attempt to attempt, so a picture can be drawn after the level is gone.
/// </summary>
public sealed class Detection
{
    public const int MaxFanPoints = 128;
    public const int MaxBulletPoints = Mechanisms.Bullets.CannonBulletPath.Capacity;

    private readonly Vector3[] _fan = new Vector3[MaxFanPoints];
    private readonly Vector3[] _bullet = new Vector3[MaxBulletPoints];

    public DetectionKind Kind { get; private set; }
    /// <summary>The attempt frame being stepped when it happened.</summary>
    public int Frame { get; private set; } = -1;
    public Vector3 CatPosition { get; private set; }
    /// <summary>The guard's name (guard) and its eye; the sight line runs from the eye to <see cref="SightEnd"/>.</summary>
    public string GuardName { get; private set; } = "";
    public Police? Guard { get; private set; }
    public Vector3 Eye { get; private set; }
    public Vector3 SightEnd { get; private set; }
    /// <summary>The fan's outline at that frame: the apex, then the ray ends (world space).</summary>
    public ReadOnlySpan<Vector3> Fan => _fan.AsSpan(0, FanCount);
    public int FanCount { get; private set; }
    /// <summary>The bullet's path: where it started, each bounce or portal, and where it hit.</summary>
    public ReadOnlySpan<Vector3> BulletPath => _bullet.AsSpan(0, BulletCount);
    public int BulletCount { get; private set; }
    /// <summary>The live floor's box (centre and size, world space).</summary>
    public Vector3 FloorCentre { get; private set; }
    public Vector3 FloorSize { get; private set; }

    public bool IsSet => Kind != DetectionKind.None;

    /// <summary>Takes every value of <paramref name="other"/> (kept while the attempt it came from is played again).</summary>
    public void CopyFrom(Detection other)
    {
        Kind = other.Kind;
        Frame = other.Frame;
        CatPosition = other.CatPosition;
        Guard = other.Guard;
        GuardName = other.GuardName;
        Eye = other.Eye;
        SightEnd = other.SightEnd;
        FanCount = other.FanCount;
        other._fan.AsSpan(0, FanCount).CopyTo(_fan);
        BulletCount = other.BulletCount;
        other._bullet.AsSpan(0, BulletCount).CopyTo(_bullet);
        FloorCentre = other.FloorCentre;
        FloorSize = other.FloorSize;
    }

    public void Clear()
    {
        Kind = DetectionKind.None;
        Frame = -1;
        Guard = null;
        GuardName = "";
        FanCount = 0;
        BulletCount = 0;
    }

    internal void SetGuard(int frame, Police guard, Vector3 cat, Vector3 eye, Vector3 sightEnd, ReadOnlySpan<Vector3> fan)
    {
        Start(DetectionKind.Guard, frame, cat);
        Guard = guard;
        GuardName = guard.GameObject.Name;
        Eye = eye;
        SightEnd = sightEnd;
        FanCount = Math.Min(fan.Length, MaxFanPoints);
        fan[..FanCount].CopyTo(_fan);
    }

    internal void SetBullet(int frame, Vector3 cat, Mechanisms.Bullets.CannonBulletPath path, Vector3 end)
    {
        Start(DetectionKind.Bullet, frame, cat);
        int n = path.CopyTo(_bullet.AsSpan(0, MaxBulletPoints - 1));
        _bullet[n++] = end;
        BulletCount = n;
    }

    internal void SetShock(int frame, Vector3 cat, Vector3 floorCentre, Vector3 floorSize)
    {
        Start(DetectionKind.Shock, frame, cat);
        FloorCentre = floorCentre;
        FloorSize = floorSize;
    }

    private void Start(DetectionKind kind, int frame, Vector3 cat)
    {
        Clear();
        Kind = kind;
        Frame = frame;
        CatPosition = cat;
    }

    /// <summary>The words the fail screen and the picture use for the cause.</summary>
    public string Describe() => Kind switch
    {
        DetectionKind.Guard => $"seen by {GuardName}",
        DetectionKind.Bullet => "hit by a bullet",
        DetectionKind.Shock => "shocked by a live floor",
        _ => "",
    };
}

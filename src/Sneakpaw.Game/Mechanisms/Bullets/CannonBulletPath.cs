namespace Sneakpaw.Game.Mechanisms.Bullets;

/// <summary>
/// Where a bullet has been: its start and each bounce, in a fixed array (later bounces past the
/// capacity replace the last one), so "why was I shot" can draw the path without keeping history per frame.
/// </summary>
public sealed class CannonBulletPath
{
    public const int Capacity = 16;

    private readonly Vector3[] _points = new Vector3[Capacity];

    public int Count { get; private set; }

    public void Reset(Vector3 start)
    {
        _points[0] = start;
        Count = 1;
    }

    public void Add(Vector3 point)
    {
        if (Count < Capacity) _points[Count++] = point;
        else _points[Capacity - 1] = point;
    }

    public int CopyTo(Span<Vector3> into)
    {
        int n = Math.Min(Count, into.Length);
        _points.AsSpan(0, n).CopyTo(into);
        return n;
    }
}

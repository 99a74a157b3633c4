using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>A flat ribbon through two or more points (laser walls, pointers).</summary>
public sealed class LineRenderer : RenderComponent
{
    private Vector3[] _points = new Vector3[2];

    public int PositionCount { get; private set; } = 2;
    /// <summary>Points in world space, or in the object's space when false.</summary>
    public bool UseWorldSpace { get; set; } = true;
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    internal ReadOnlySpan<Vector3> Points => _points.AsSpan(0, PositionCount);

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = position;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        if (positions.Length < 2) throw new ArgumentException("a line needs two or more points", nameof(positions));
        if (_points.Length < positions.Length) _points = new Vector3[positions.Length];
        positions.CopyTo(_points);
        PositionCount = positions.Length;
    }

    /// <summary>Sets a single colour for the whole line.</summary>
    public void SetColor(Color color) { Color = color; EndColor = color; }

    /// <summary>Copies the points in world space into <paramref name="into"/>; returns the count.</summary>
    public int GetWorldPoints(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, PositionCount);
        for (int i = 0; i < n; i++) into[i] = UseWorldSpace ? _points[i] : Vector3.Transform(_points[i], DrawMatrix);
        return n;
    }
}

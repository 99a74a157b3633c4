using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// A ribbon left behind a moving object. The engine records the object's position once per frame
/// (after interpolation) into a fixed ring of points; points older than <see cref="Lifetime"/> fade out.
/// </summary>
public sealed class TrailRenderer : RenderComponent
{
    public const int Capacity = 256;
    private readonly Vector3[] _positions = new Vector3[Capacity];
    private readonly float[] _times = new float[Capacity];
    private int _head; // index of the oldest point
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 0.6f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>New points are recorded only while set; the existing trail still fades.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>A new point is kept once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.08f;
    /// <summary>Height above the object's origin the ribbon is drawn at.</summary>
    public float HeightOffset { get; set; } = 0.05f;

    public int PointCount => _count;
    /// <summary>Point <paramref name="i"/>, oldest first.</summary>
    public Vector3 GetPoint(int i) => _positions[(_head + i) % Capacity];
    public float GetPointTime(int i) => _times[(_head + i) % Capacity];

    public void Clear() { _head = 0; _count = 0; }

    /// <summary>Records the frame's position and drops expired points (called by the engine once per frame).</summary>
    internal void Record(Vector3 position, float now)
    {
        while (_count > 0 && now - _times[_head] > Lifetime) { _head = (_head + 1) % Capacity; _count--; }
        if (!Emitting) return;
        if (_count >= 2)
        {
            // The newest point follows the object; it is fixed once it is far enough from the one before.
            int last = (_head + _count - 1) % Capacity;
            int before = (_head + _count - 2) % Capacity;
            if (Vector3.DistanceSquared(_positions[before], position) < MinVertexDistance * MinVertexDistance)
            {
                _positions[last] = position;
                _times[last] = now;
                return;
            }
        }
        if (_count == Capacity) { _head = (_head + 1) % Capacity; _count--; }
        int at = (_head + _count) % Capacity;
        _positions[at] = position;
        _times[at] = now;
        _count++;
    }
}

using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// Looks along the object's forward with the object's up. The game's usual camera sits above
/// the level, pitched down by <c>90° − tilt</c>, so screen-up is world +z and x runs to the right.
/// </summary>
public sealed class Camera : RenderComponent
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 40f;
    public bool Orthographic { get; set; }
    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 10f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 300f;
    public Color ClearColor { get; set; } = new(0.93f, 0.91f, 0.86f);
    /// <summary>Cameras draw by depth, lowest first; the host uses the lowest live one.</summary>
    public int Depth { get; set; }

    /// <summary>
    /// Places the camera so the rectangle <paramref name="min"/>..<paramref name="max"/> of the
    /// floor (x, z) fills the view at <paramref name="aspect"/> (width / height), looking down
    /// with the top tipped away by <paramref name="tiltDegrees"/> from straight down.
    /// </summary>
    public void FrameArea(Vector2 min, Vector2 max, float aspect, float tiltDegrees = 20f, float margin = 1.05f)
    {
        var pose = ComputeFraming(min, max, aspect, tiltDegrees, margin, FieldOfView, Orthographic, out float orthoSize);
        if (Orthographic) OrthographicSize = orthoSize;
        Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    /// <summary>The pose <see cref="FrameArea"/> would set, without touching any object.</summary>
    public static (Vector3 Position, Quaternion Rotation) ComputeFraming(Vector2 min, Vector2 max, float aspect, float tiltDegrees,
        float margin, float fieldOfView, bool orthographic, out float orthographicSize)
    {
        if (aspect <= 0f || float.IsNaN(aspect)) aspect = 9f / 16f;
        var rotation = MathQ.Euler(90f - tiltDegrees, 0f, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var centre = new Vector3((min.X + max.X) * 0.5f, 0f, (min.Y + max.Y) * 0.5f);
        float halfX = MathF.Abs(max.X - min.X) * 0.5f * margin;
        // Depth on the floor shows foreshortened by the tilt.
        float halfZ = MathF.Abs(max.Y - min.Y) * 0.5f * margin * MathF.Cos(tiltDegrees * Mathf.Deg2Rad);
        float halfHeight = MathF.Max(halfZ, halfX / aspect);
        orthographicSize = halfHeight;
        float distance = orthographic ? 50f : halfHeight / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad) + 0.5f;
        return (centre - forward * distance, rotation);
    }
}

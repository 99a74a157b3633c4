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
        float halfZ = MathF.Abs(max.Y - min.Y) * 0.5f * margin;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var right = Vector3.Cross(up, forward);
        // Orthographic: the extents of the rectangle across the view.
        float maxUp = 0f, maxRight = 0f;
        for (int i = 0; i < 4; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -halfX : halfX, 0f, (i & 2) == 0 ? -halfZ : halfZ);
            maxUp = MathF.Max(maxUp, MathF.Abs(Vector3.Dot(c, up)));
            maxRight = MathF.Max(maxRight, MathF.Abs(Vector3.Dot(c, right)));
        }
        orthographicSize = MathF.Max(maxUp, maxRight / aspect);
        if (orthographic) return (centre - forward * 50f, rotation);
        // Perspective: the nearest distance at which every corner is inside the frustum.
        float tanV = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad), tanH = tanV * aspect;
        float lo = 0.1f, hi = 1000f;
        for (int iter = 0; iter < 40; iter++)
        {
            float d = (lo + hi) * 0.5f;
            bool fits = true;
            for (int i = 0; i < 4 && fits; i++)
            {
                var c = new Vector3((i & 1) == 0 ? -halfX : halfX, 0f, (i & 2) == 0 ? -halfZ : halfZ) + forward * d;
                float depth = Vector3.Dot(c, forward);
                fits = depth > 0f && MathF.Abs(Vector3.Dot(c, up)) <= depth * tanV && MathF.Abs(Vector3.Dot(c, right)) <= depth * tanH;
            }
            if (fits) hi = d; else lo = d;
        }
        float distance = hi;
        return (centre - forward * distance, rotation);
    }
}

using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// The ray list and mesh layout of a guard's vision fan, kept apart from the component so the
/// numbers can be checked without a scene. Angles are degrees; 0 is straight ahead (+z),
/// negative angles lie to the right (+x).
/// </summary>
public static class VisionFanRays
{
    /// <summary>Degrees to radians exactly as the fan has always used it.</summary>
    public const float DegToRad = Mathf.Deg2Rad;

    /// <summary>Half the opening angle, rounded to the nearest integer with halves going to even (22.5 gives 22).</summary>
    public static float HalfAngle(float visionAngle) => MathF.Round(visionAngle * 0.5f, MidpointRounding.ToEven);

    /// <summary>Angular step between rays: angle / precision, kept within [0.01, half].</summary>
    public static float StepAngle(float visionAngle, int precision)
    {
        float half = HalfAngle(visionAngle);
        float step = Mathf.Clamp(visionAngle / precision, 0.01f, half);
        // A zero or NaN step (no precision on a fan under one degree) would never reach the far edge.
        return step > 0f ? step : 0.01f;
    }

    /// <summary>Number of rays the fan casts: angles from −half while the single-precision running sum stays ≤ half.</summary>
    public static int CountRays(float visionAngle, int precision)
    {
        float half = HalfAngle(visionAngle);
        float step = StepAngle(visionAngle, precision);
        int n = 0;
        for (float a = -half; a <= half; a += step) n++;
        return n;
    }

    /// <summary>Writes the ray angles in ray order; <paramref name="angles"/> must hold <see cref="CountRays"/> entries.</summary>
    public static int FillAngles(float visionAngle, int precision, Span<float> angles)
    {
        float half = HalfAngle(visionAngle);
        float step = StepAngle(visionAngle, precision);
        int n = 0;
        for (float a = -half; a <= half; a += step) angles[n++] = a;
        return n;
    }

    /// <summary>Local direction of the ray at angle <paramref name="degrees"/> (unit length, in the xz plane).</summary>
    public static Vector3 Direction(float degrees)
    {
        float r = (degrees + 90f) * DegToRad;
        return new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
    }

    /// <summary>Vertices of a fan of <paramref name="rayCount"/> rays: the apex, then one end per ray.</summary>
    public static int VertexCount(int rayCount) => rayCount + 1;

    /// <summary>One triangle between each pair of neighbouring rays.</summary>
    public static int TriangleCount(int rayCount) => rayCount > 1 ? rayCount - 1 : 0;

    /// <summary>Triangle k − 1 joins the apex, ray k and ray k − 1: indices (0, k + 1, k).</summary>
    public static void FillTriangles(int rayCount, Span<ushort> triangles)
    {
        int t = 0;
        for (int k = 1; k < rayCount; k++)
        {
            triangles[t++] = 0;
            triangles[t++] = (ushort)(k + 1);
            triangles[t++] = (ushort)k;
        }
    }

    /// <summary>
    /// The rebuild throttle: adds the frame's scaled time and reports whether the fan is due.
    /// With a refresh rate of 0 every frame in which game time advances is due; a frozen frame never is.
    /// </summary>
    public static bool TickRebuild(ref float timer, float deltaTime, float refreshRate)
    {
        timer += deltaTime;
        if (!(timer > refreshRate)) return false;
        timer = 0f;
        return true;
    }

    /// <summary>
    /// Casts every ray of the fan from <paramref name="origin"/> and writes the apex and the ray ends
    /// in local space: a ray that meets something on <paramref name="mask"/> ends there, the others
    /// at full <paramref name="range"/>. <paramref name="rays"/> are unit local directions (as
    /// <see cref="Direction"/> makes them); <paramref name="vertices"/> holds the apex plus one per ray.
    /// </summary>
    public static void Cast(PhysicsWorld physics, Vector3 origin, Quaternion rotation, ReadOnlySpan<Vector3> rays, float range, int mask, Span<Vector3> vertices)
    {
        // One matrix for the whole fan; the physics query normalises each turned direction.
        var turn = Matrix4x4.CreateFromQuaternion(rotation);
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < rays.Length; i++)
        {
            var local = rays[i];
            vertices[i + 1] = physics.RaycastGrid(origin, Vector3.TransformNormal(local, turn), out var hit, range, mask)
                ? local * hit.Distance
                : local * range;
        }
    }

    /// <summary>The uncut fan: every ray at full length.</summary>
    public static void Uncut(ReadOnlySpan<Vector3> rays, float range, Span<Vector3> vertices)
    {
        vertices[0] = Vector3.Zero;
        for (int i = 0; i < rays.Length; i++) vertices[i + 1] = rays[i] * range;
    }
}

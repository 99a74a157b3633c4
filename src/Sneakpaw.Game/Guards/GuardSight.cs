using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// The geometric half of a guard's sight test. It is a little wider and a little shorter than the
/// drawn fan, so a cat that visibly touches the fan's edge is caught but one at its tip is not,
/// and it needs a clear line to the cat's own collider.
/// </summary>
public static class GuardSight
{
    public const float Rad2Deg = Mathf.Rad2Deg;

    /// <summary>Half-angle limit in degrees (exclusive): (angle + 6) / 2, or (angle + 8) / 2 for a big cat.</summary>
    public static float AngleLimit(float visionAngle, bool catIsBig) => (visionAngle + (catIsBig ? 8f : 6f)) / 2f;

    /// <summary>Horizontal reach limit (exclusive): range − 0.45, or range − 0.35 for a big cat.</summary>
    public static float ReachLimit(float visionRange, bool catIsBig) => visionRange - (catIsBig ? 0.35f : 0.45f);

    /// <summary>The eye-to-cat vector with its height dropped.</summary>
    public static Vector3 FlatOffset(Vector3 eye, Vector3 cat) => new(cat.X - eye.X, 0f, cat.Z - eye.Z);

    /// <summary>Unsigned angle in degrees between the guard's full forward and the flat offset; 0 when either is (nearly) zero.</summary>
    public static float AngleTo(Vector3 forward, Vector3 flatOffset)
    {
        float denom = MathF.Sqrt(forward.LengthSquared() * flatOffset.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(forward, flatOffset) / denom, -1f, 1f);
        return MathF.Acos(cos) * Rad2Deg;
    }

    /// <summary>Horizontal distance (x and z only) between two points.</summary>
    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>The cheap part: is the cat within the widened angle of the guard's forward?</summary>
    public static bool WithinAngle(Vector3 eye, Vector3 forward, Vector3 catPosition, float visionAngle, bool catIsBig)
        => AngleTo(forward, FlatOffset(eye, catPosition)) < AngleLimit(visionAngle, catIsBig);

    /// <summary>
    /// The ray part: a horizontal ray from the eye towards the cat, as long as the flat distance to
    /// it, must first meet the cat itself or something below it in the hierarchy (its box, its
    /// cannon), and meet it closer than the shortened reach.
    /// </summary>
    public static bool ClearLineWithinReach(PhysicsWorld physics, Vector3 eye, Transform cat, float visionRange, bool catIsBig, int detectionMask)
    {
        var d = FlatOffset(eye, cat.Position);
        float distance = d.Length();
        // A ray of no direction sees nothing.
        if (distance <= 1e-5f) return false;
        if (!physics.RaycastGrid(eye, d / distance, out var hit, distance, detectionMask)) return false;
        var hitTransform = hit.Collider.Transform;
        if (hitTransform != cat && !hitTransform.IsChildOf(cat)) return false;
        return FlatDistance(eye, hit.Point) < ReachLimit(visionRange, catIsBig);
    }
}

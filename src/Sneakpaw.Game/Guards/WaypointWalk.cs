namespace Sneakpaw.Game.Guards;

/// <summary>The walking step of a patrol, apart from the component so it can be checked alone.</summary>
public static class WaypointWalk
{
    /// <summary>
    /// Within this distance the guard counts as there. Without it a guard a hair short of its
    /// waypoint (closer than the direction can be normalised, or than float steps can close far
    /// from the origin) gets a zero step and stands there forever.
    /// </summary>
    public const float ArriveDistance = 1e-3f;

    /// <summary>
    /// The move for one frame towards <paramref name="target"/>, height ignored: the full remaining
    /// offset when it is no longer than the step or within <see cref="ArriveDistance"/> (the guard
    /// arrives exactly), the step otherwise.
    /// </summary>
    public static Vector3 Move(Vector3 position, Vector3 target, float speed, float deltaTime, out bool arrived)
    {
        var d = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        // Arrival compares with the step's length, not the step vector: a remainder too short to
        // normalise (a rounding residue a few millionths long) would give a zero step and a guard
        // that never arrives. Within the arrival distance it arrives even when time stands still.
        float stepLength = speed * deltaTime;
        float distanceSquared = d.LengthSquared();
        arrived = distanceSquared <= stepLength * stepLength || distanceSquared <= ArriveDistance * ArriveDistance;
        return arrived ? d : MathQ.NormalizedOrZero(d) * stepLength;
    }

    /// <summary>(index + 1) modulo the loop length.</summary>
    public static int NextIndex(int index, int count) => count <= 0 ? 0 : (index + 1) % count;
}

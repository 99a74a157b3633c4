using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Loose props (plants, bins, boxes) placed where a wall stands: the physics pushes them out at
/// load, so the room the designer drew is not the room the player gets (a bin shoved into the way,
/// a plant sitting on a wall). Read from a level built but never loaded.
/// </summary>
internal static class PropWallCheck
{
    /// <summary>What marks a loose prop.</summary>
    public const string PropTag = "ShootableDecoration";
    public const string WallTag = "Wall";
    /// <summary>Overlap ignored, world units: a prop may touch a wall.</summary>
    public const float Tolerance = 0.02f;

    /// <summary>One overlap per prop (its first wall), naming the prop's file and line.</summary>
    public static List<ContentException> Find(IReadOnlyList<ObjectPlan> roots, IReadOnlyList<GameObject> built)
    {
        var walls = new List<(Vector3 Min, Vector3 Max, string Name, int Line)>();
        for (int i = 0; i < built.Count; i++)
            foreach (var box in built[i].GetComponentsInChildren<BoxCollider>(true))
                if (!box.IsTrigger && box.GameObject.CompareTag(WallTag) && box.GetComponent<Rigidbody>() == null)
                {
                    var (min, max) = Bounds(box);
                    walls.Add((min, max, box.GameObject.Name, roots[i].Source.Line));
                }

        var found = new List<ContentException>();
        for (int i = 0; i < built.Count; i++)
        {
            var prop = built[i];
            if (!prop.CompareTag(PropTag)) continue;
            foreach (var collider in prop.GetComponentsInChildren<Collider>(true))
            {
                if (collider.IsTrigger) continue;
                var wall = walls.FindIndex(w => Overlaps(collider, w.Min, w.Max));
                if (wall < 0) continue;
                var (min, max, name, line) = walls[wall];
                var middle = (min + max) * 0.5f;
                found.Add(roots[i].Source.Error(FormattableString.Invariant(
                    $"prop {prop.Name} overlaps wall {name} at ({middle.X:0.##}, {middle.Z:0.##}) (line {line}): the physics pushes it out at load; move it into the room")));
                break;
            }
        }
        return found;
    }

    private static bool Overlaps(Collider c, Vector3 wallMin, Vector3 wallMax)
    {
        var t = c.Transform;
        if (c is BoxCollider box)
        {
            var (min, max) = Bounds(box);
            return min.X < wallMax.X - Tolerance && max.X > wallMin.X + Tolerance
                && min.Z < wallMax.Z - Tolerance && max.Z > wallMin.Z + Tolerance
                && min.Y < wallMax.Y && max.Y > wallMin.Y;
        }
        float radius, halfHeight;
        switch (c)
        {
            case CapsuleCollider capsule: radius = capsule.Radius; halfHeight = MathF.Max(capsule.Height * 0.5f, capsule.Radius); break;
            case SphereCollider sphere: radius = sphere.Radius; halfHeight = sphere.Radius; break;
            default: return false;
        }
        var centre = t.TransformPoint(c.Center);
        float r = (t.TransformPoint(c.Center + Vector3.UnitX * radius) - centre).Length();
        float h = (t.TransformPoint(c.Center + Vector3.UnitY * halfHeight) - centre).Length();
        if (centre.Y + h <= wallMin.Y || centre.Y - h >= wallMax.Y) return false;
        // The round footprint against the wall's floor rectangle.
        float dx = MathF.Max(MathF.Max(wallMin.X - centre.X, 0f), centre.X - wallMax.X);
        float dz = MathF.Max(MathF.Max(wallMin.Z - centre.Z, 0f), centre.Z - wallMax.Z);
        float reach = r - Tolerance;
        return reach > 0f && dx * dx + dz * dz < reach * reach;
    }

    private static (Vector3 Min, Vector3 Max) Bounds(BoxCollider box)
    {
        var t = box.Transform;
        var half = box.Size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int k = 0; k < 8; k++)
        {
            var corner = box.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
            var w = t.TransformPoint(corner);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}

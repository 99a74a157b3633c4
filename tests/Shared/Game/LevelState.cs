using System.Globalization;
using System.Numerics;
using System.Reflection;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Tests.Shared;

/// <summary>
/// The level's whole simulated state as lines of text, every float by its bits: each object
/// (inactive ones too) with its active flag and local pose, each body's velocities, every
/// value-typed field of every behaviour, and the pool's free count. (The shared random generator
/// is left out: only pictures and meta choices draw from it, never a level's simulation.) Two runs are in the same
/// state exactly when their lines are equal; the first line that differs says where.
/// </summary>
public static class LevelState
{
    public static List<string> Of(GameRuntime runtime)
    {
        var level = runtime.Scenes.LoadedScenes.FirstOrDefault(s => s.Name.StartsWith("Level_", StringComparison.Ordinal) && !s.IsUnloading)
            ?? throw new InvalidOperationException("no level is loaded");
        var lines = new List<string>
        {
            $"scene {level.Name}",
            $"time {Bits(runtime.Time.TimeSinceStart)} fixed {Bits(runtime.Time.FixedTime)}",
            $"pool free {PrefabPool.Of(runtime).CountFree(level)}",
        };
        foreach (var root in level.RootObjects) Add(lines, root.Transform, root.Name);
        return lines;
    }

    /// <summary>Fails naming the first line where <paramref name="actual"/> leaves <paramref name="expected"/>.</summary>
    public static void AssertSame(List<string> expected, List<string> actual, string what)
    {
        int n = Math.Min(expected.Count, actual.Count);
        var diffs = new List<string>();
        for (int i = 0; i < n && diffs.Count < 8; i++)
            if (expected[i] != actual[i]) diffs.Add($"line {i} differs\n  expected {expected[i]}\n  actual   {actual[i]}");
        if (diffs.Count > 0) throw new Xunit.Sdk.XunitException($"{what}: " + string.Join("\n", diffs));
        if (expected.Count != actual.Count)
            throw new Xunit.Sdk.XunitException($"{what}: {expected.Count} lines expected, {actual.Count} found; first extra: {(expected.Count > actual.Count ? expected[n] : actual[n])}");
    }

    private static void Add(List<string> lines, Transform t, string path)
    {
        var go = t.GameObject;
        lines.Add($"{path} active={go.ActiveSelf} p={Bits(t.LocalPosition)} r={Bits(t.LocalRotation)} s={Bits(t.LocalScale)}");
        foreach (var c in go.Components)
        {
            if (c is Rigidbody rb) lines.Add($"{path} body v={Bits(rb.Velocity)} w={Bits(rb.AngularVelocity)}");
            // Particles (lifetimes from the shared generator) and trail ribbons (points kept only
            // while drawn) are pictures, not the simulation.
            if (c is Sneakpaw.Engine.Rendering.ParticleSystem or Sneakpaw.Engine.Rendering.TrailRenderer) continue;
            if (c is Behaviour b) lines.Add($"{path} {c.GetType().Name} enabled={b.Enabled} {Fields(c)}");
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            Add(lines, child, path + "/" + child.GameObject.Name);
        }
    }

    // Numbers that name a thing rather than describe it: handed out afresh with every load, in
    // the same order, so they differ between a first load and a reload while meaning the same.
    private static readonly HashSet<string> Identities = ["Id", "<Id>k__BackingField", "RegistryIndex"];

    private static string Fields(object o)
    {
        var parts = new List<string>();
        for (var type = o.GetType(); type != null && type != typeof(Behaviour) && type != typeof(object); type = type.BaseType)
        {
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (!(ft.IsPrimitive || ft.IsEnum || ft == typeof(Vector3) || ft == typeof(Vector2) || ft == typeof(Quaternion))) continue;
                if (Identities.Contains(f.Name)) continue;
                parts.Add(f.Name + "=" + Value(f.GetValue(o)));
            }
        }
        return string.Join(' ', parts);
    }

    private static string Value(object? v) => v switch
    {
        float x => Bits(x),
        double d => BitConverter.DoubleToInt64Bits(d).ToString("x", CultureInfo.InvariantCulture),
        Vector3 x => Bits(x),
        Vector2 x => Bits(x.X) + "," + Bits(x.Y),
        Quaternion q => Bits(q),
        _ => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null",
    };

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x", CultureInfo.InvariantCulture);
    private static string Bits(Vector3 v) => $"{Bits(v.X)},{Bits(v.Y)},{Bits(v.Z)}";
    private static string Bits(Quaternion q) => $"{Bits(q.X)},{Bits(q.Y)},{Bits(q.Z)},{Bits(q.W)}";
}

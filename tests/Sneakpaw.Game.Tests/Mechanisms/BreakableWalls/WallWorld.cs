using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;

/// <summary>Counts how often the level flow played it.</summary>
public sealed class DropFeedbackCounter : IFeedbackPlayer
{
    public int Plays;
    public void PlayFeedbacks() => Plays++;
}

/// <summary>The shipped content, opened once: its layer table and prefabs, as levels use them.</summary>
public static class ShippedContent
{
    private static readonly Lazy<ContentLibrary> Shared = new(() =>
    {
        var folder = GameContent.FindFolder(new RuntimeOptions()) ?? throw new InvalidOperationException("no content folder above the test binaries");
        return ContentLibrary.Open(folder, GameContent.Assemblies);
    });

    public static ContentLibrary Library => Shared.Value;
}

/// <summary>
/// A guard world on the shipped layer table with a floor, and mechanisms built from the shipped
/// prefabs (breakable walls, teleports); the level flow's object-drop feedback is counted.
/// </summary>
public sealed class WallWorld : IDisposable
{
    public const int GroundLayer = 14;

    public WallWorld(Action<WallWorld>? build = null)
    {
        _ = new GuardWorld(g =>
        {
            _guards = g;
            ShippedContent.Library.ApplyLayers(g.Runtime.Physics);
            g.AddBox(new Vector3(0, -0.1f, 0), new Vector3(30, 0.2f, 30), GroundLayer);
            build?.Invoke(this);
        });
        // As the main scene: guards' sight tests see walls, sight blockers and the cat, not rubble.
        Guards.Controller._policeDetectionLayerMask = (1 << GuardWorld.CatLayer) | GuardWorld.VisionMask;
        Guards.Controller.objectDropFeedback = Drops;
    }

    private GuardWorld _guards = null!;

    /// <summary>The guard world (set first thing while the level builds, so build callbacks may use it).</summary>
    public GuardWorld Guards => _guards;
    public GameRuntime Runtime => Guards.Runtime;
    public DropFeedbackCounter Drops { get; } = new();

    public void Step(int frames = 1) => Guards.Step(frames);

    /// <summary>A wall from the shipped prefab, its foot's middle at <paramref name="position"/>, its front turned to <paramref name="yaw"/>.</summary>
    public BreakableWall AddWall(Vector3 position, float yaw = 0f)
    {
        return AddPrefab<BreakableWall>("BreakableWall", position, yaw);
    }

    /// <summary>A copy of a shipped prefab in the level (call it while building, so it wakes with the level).</summary>
    public T AddPrefab<T>(string prefab, Vector3 position, float yaw = 0f) where T : Component
    {
        var go = ShippedContent.Library.GetPrefab(prefab).Instantiate(_guards.Level, position, MathQ.Yaw(yaw));
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"prefab {prefab} has no {typeof(T).Name}");
    }

    public static BulletHit HitFlying(Vector3 direction, float speed = 7f) => new(null!, default, Vector3.Normalize(direction), speed);

    public void Dispose() => Guards.Dispose();
}

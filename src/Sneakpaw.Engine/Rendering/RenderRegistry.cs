using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// The live drawing components of one runtime, kept in lists so the host walks them each
/// frame without searching the scenes. It also advances trails and particles after LateUpdate
/// and keeps the fixed-step pose history that smooths drawn motion.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    /// <summary>Beyond this distance in one fixed step a move is a jump: drawn at once, not swept.</summary>
    public const float TeleportDistance = 1.5f;

    private readonly GameRuntime _runtime;
    private readonly List<RenderComponent> _all = new(512);
    private readonly List<IScreenLayer> _screenLayers = new(8);
    private bool _screenLayersSorted = true;

    private RenderRegistry(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(RuntimePhase.Animation, this, order: 1000);
        runtime.AddSystem(RuntimePhase.PreRender, this, order: 1000);
        runtime.FixedStepCompleted += OnFixedStepCompleted;
    }

    /// <summary>The registry of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderRegistry Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.GetService<RenderRegistry>();
        if (r == null)
        {
            r = new RenderRegistry(runtime);
            runtime.SetService(r);
        }
        return r;
    }

    /// <summary>
    /// False when no one will ever look at this run (a headless replay): work done only for the
    /// picture, like casting a guard's fan, may be skipped. The simulation must not depend on it.
    /// </summary>
    public bool IsWatched { get; set; } = true;

    /// <summary>
    /// Draws moving things between their last two fixed-step poses, so motion is even at any
    /// frame rate (on by default). Only the picture depends on it, never the simulation.
    /// </summary>
    public bool Interpolates { get; set; } = true;

    public RenderList<MeshRenderer> Meshes { get; } = new();
    public RenderList<LineRenderer> Lines { get; } = new();
    public RenderList<TrailRenderer> Trails { get; } = new();
    public RenderList<ParticleSystem> Particles { get; } = new();
    public RenderList<SpriteRenderer> Sprites { get; } = new();
    public RenderList<Camera> Cameras { get; } = new();
    public RenderList<Light> Lights { get; } = new();
    public RenderList<BlobShadow> Shadows { get; } = new();

    /// <summary>Overlays drawn after the 3D scene in game-area pixels, lowest order first.</summary>
    public IReadOnlyList<IScreenLayer> ScreenLayers
    {
        get
        {
            if (!_screenLayersSorted)
            {
                _screenLayers.Sort(static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
                _screenLayersSorted = true;
            }
            return _screenLayers;
        }
    }

    /// <summary>The camera the host draws with: the live one of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < Cameras.Count; i++)
                if (best == null || Cameras[i].Depth < best.Depth) best = Cameras[i];
            return best;
        }
    }

    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;

    public void AddScreenLayer(IScreenLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (_screenLayers.ContainsReference(layer)) return;
        _screenLayers.Add(layer);
        _screenLayersSorted = false;
    }

    public void RemoveScreenLayer(IScreenLayer layer) => _screenLayers.RemoveReference(layer);

    /// <summary>Orders may change; call after changing one.</summary>
    public void ScreenLayerOrderChanged() => _screenLayersSorted = false;

    /// <summary>The palette's colours by role; change it, then call <see cref="ApplyColourRoles"/>.</summary>
    public ColourRoles ColourRoles { get; } = new();

    /// <summary>Gives every registered renderer that names a role its colour under <see cref="ColourRoles"/>.</summary>
    public void ApplyColourRoles()
    {
        for (int i = 0; i < _all.Count; i++) ApplyRole(_all[i]);
    }

    private void ApplyRole(RenderComponent c)
    {
        switch (c)
        {
            case MeshRenderer { Material: { Role: not null } m }:
                m.AuthoredColor ??= m.Color;
                m.Color = ColourRoles.Resolve(m.Role, m.AuthoredColor.Value).WithAlpha(m.Color.A);
                break;
            case SpriteRenderer { Role: not null } s:
                s.AuthoredColor ??= s.Color;
                s.Color = ColourRoles.Resolve(s.Role, s.AuthoredColor.Value).WithAlpha(s.Color.A);
                break;
        }
    }

    internal void Add(RenderComponent c)
    {
        if (c.RegistryIndex >= 0) return;
        c.RegistryIndex = _all.Count;
        _all.Add(c);
        ApplyRole(c);
        RefreshPose(c, snap: true);
        switch (c)
        {
            case MeshRenderer m: Meshes.Add(m); break;
            case LineRenderer l: Lines.Add(l); break;
            case TrailRenderer t: Trails.Add(t); break;
            case ParticleSystem p: Particles.Add(p); break;
            case SpriteRenderer s: Sprites.Add(s); break;
            case Camera cam: Cameras.Add(cam); break;
            case Light light: Lights.Add(light); break;
            case BlobShadow b: Shadows.Add(b); break;
        }
    }

    internal void Remove(RenderComponent c)
    {
        int i = c.RegistryIndex;
        if (i < 0) return;
        int last = _all.Count - 1;
        _all[i] = _all[last];
        _all[i].RegistryIndex = i;
        _all.RemoveAt(last);
        c.RegistryIndex = -1;
        switch (c)
        {
            case MeshRenderer m: Meshes.Remove(m); break;
            case LineRenderer l: Lines.Remove(l); break;
            case TrailRenderer t: Trails.Remove(t); break;
            case ParticleSystem p: Particles.Remove(p); break;
            case SpriteRenderer s: Sprites.Remove(s); break;
            case Camera cam: Cameras.Remove(cam); break;
            case Light light: Lights.Remove(light); break;
            case BlobShadow b: Shadows.Remove(b); break;
        }
    }

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (phase == RuntimePhase.Animation)
        {
            float dt = runtime.Time.DeltaTime, real = runtime.Time.UnscaledDeltaTime;
            for (int i = 0; i < Particles.Count; i++) Particles[i].Simulate(dt, real, runtime.Random);
            return;
        }
        // PreRender: settle every drawn pose for this frame, then let trails follow them. Nobody
        // looks at an unwatched run, so it has no poses to settle (particles above still run:
        // they draw from the runtime's random numbers).
        if (!IsWatched) return;
        float alpha = runtime.Time.FixedStepAlpha;
        bool interpolates = Interpolates;
        for (int i = 0; i < _all.Count; i++) ResolveDrawPose(_all[i], alpha, interpolates);
        float now = runtime.Time.TimeSinceStart;
        for (int i = 0; i < Trails.Count; i++)
        {
            var t = Trails[i];
            t.Record(t.DrawPosition + new Vector3(0f, t.HeightOffset, 0f), now);
        }
    }

    // A pose change seen at the end of a fixed step was made by fixed-step code (or input):
    // it is drawn swept between the two step poses. A change seen before drawing was made by
    // frame code and is drawn as it is.
    private void OnFixedStepCompleted()
    {
        if (!IsWatched) return;
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            var t = c.Transform;
            if (t.PoseVersion != c.SeenVersion)
            {
                c.PrevPosition = c.CurPosition;
                c.PrevRotation = c.CurRotation;
                c.CurPosition = t.Position;
                c.CurRotation = t.Rotation;
                c.SeenVersion = t.PoseVersion;
                c.Interpolating = Vector3.DistanceSquared(c.PrevPosition, c.CurPosition) < TeleportDistance * TeleportDistance;
            }
            else if (c.Interpolating)
            {
                c.PrevPosition = c.CurPosition;
                c.PrevRotation = c.CurRotation;
                c.Interpolating = false;
            }
        }
    }

    private static void ResolveDrawPose(RenderComponent c, float alpha, bool interpolates)
    {
        var t = c.Transform;
        if (t.PoseVersion != c.SeenVersion) { RefreshPose(c, snap: true); return; }
        if (!c.Interpolating || !interpolates) { c.DrawMatrix = t.LocalToWorldMatrix; return; }
        var p = Vector3.Lerp(c.PrevPosition, c.CurPosition, alpha);
        var q = Quaternion.Slerp(c.PrevRotation, c.CurRotation, alpha);
        c.DrawMatrix = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
    }

    private static void RefreshPose(RenderComponent c, bool snap)
    {
        var t = c.Transform;
        c.CurPosition = t.Position;
        c.CurRotation = t.Rotation;
        if (snap) { c.PrevPosition = c.CurPosition; c.PrevRotation = c.CurRotation; c.Interpolating = false; }
        c.SeenVersion = t.PoseVersion;
        c.DrawMatrix = t.LocalToWorldMatrix;
    }
}

/// <summary>An unordered list of live components with O(1) removal; index it, never cache positions.</summary>
public sealed class RenderList<T> where T : RenderComponent
{
    private readonly List<T> _items = new(64);
    public int Count => _items.Count;
    public T this[int index] => _items[index];
    internal void Add(T item) => _items.Add(item);
    internal void Remove(T item)
    {
        int i = _items.IndexOfReference(item);
        if (i < 0) return;
        int last = _items.Count - 1;
        _items[i] = _items[last];
        _items.RemoveAt(last);
    }
}

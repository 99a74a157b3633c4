using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The look of a trail pick-up: a gem floating and turning over a glowing ring, sparkling, in the
/// colours of the trail it will give (tinted on the first frame), and a ring that bursts outwards
/// and fades when it is picked up. Hands the pick-up's animator its graph when it wakes.
/// </summary>
public sealed class TrailPickupLook : Behaviour
{
    public const string State_Idle = "Idle";
    public const string State_Show = "Show";
    public const float BurstSeconds = 0.5f;

    public Animator? _animator;
    public TrailPickup? _pickup;
    /// <summary>Renderers tinted with the trail's ribbon colour (gem, halo), a darker shade of it (the rim, which stands out on a pale floor) and its particle colour (the glow).</summary>
    public List<MeshRenderer> _ribbonTinted = new();
    public List<MeshRenderer> _rimTinted = new();
    public List<MeshRenderer> _glowTinted = new();
    public ParticleSystem? _sparkles;
    public MeshRenderer? _burst;

    private float _burstTime = -1f;
    private Color _burstColor;
    private bool _burstTinted;

    protected override void Awake()
    {
        if (_animator != null && _animator.Controller == null) _animator.Controller = Graph(Runtime);
        _burst?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        var system = Optional<TrailPickupSystem>();
        if (system == null || !system.TryGetAPreviewTrail(out var trail) || trail == null) return;
        var ribbon = SkinLook.ToColor(trail.look.Ribbon);
        var glow = SkinLook.ToColor(trail.look.Particles);
        foreach (var r in _ribbonTinted) r.Material = Tinted(r.Material, ribbon);
        var rim = new Color(ribbon.R * 0.62f, ribbon.G * 0.62f, ribbon.B * 0.62f, 1f);
        foreach (var r in _rimTinted) r.Material = Tinted(r.Material, rim);
        foreach (var r in _glowTinted) r.Material = Tinted(r.Material, glow);
        if (_sparkles != null)
        {
            _sparkles.StartColor = glow;
            _sparkles.EndColor = ribbon.WithAlpha(0f);
        }
        _burstColor = ribbon;
        // The burst's own material is made now, not at the pick-up in play.
        if (_burst != null)
        {
            _burst.Material = Tinted(_burst.Material, _burstColor);
            _burstTinted = true;
        }
    }

    protected override void Update()
    {
        if (_pickup == null || _burst == null) return;
        if (_burstTime < 0f)
        {
            if (!_pickup.wasPickedUp) return;
            _burstTime = 0f;
            if (!_burstTinted) _burst.Material = Tinted(_burst.Material, _burstColor);
            _burst.GameObject.SetActive(true);
        }
        if (_burstTime > BurstSeconds) return;
        _burstTime += Time.DeltaTime;
        float k = MathF.Min(1f, _burstTime / BurstSeconds);
        // The ring's size is the animator's; the fade is here, since meshes have no animated alpha.
        _burst.Material.Color = _burstColor.WithAlpha(0.8f * (1f - k));
        if (k >= 1f) _burst.GameObject.SetActive(false);
    }

    private static Material Tinted(Material m, Color c)
    {
        var copy = m.Clone();
        copy.Color = c.WithAlpha(m.Color.A);
        return copy;
    }

    private sealed class PickupGraph(AnimatorController controller)
    {
        public AnimatorController Controller { get; } = controller;
    }

    /// <summary>One graph per runtime: "Idle" floats and turns the gem and breathes the ring; "Show" bursts the ring.</summary>
    public static AnimatorController Graph(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var cached = runtime.GetService<PickupGraph>();
        if (cached != null) return cached.Controller;
        var c = new AnimatorController("TrailPickup").AddTrigger(State_Show);
        var bob = new AnimationCurve(new Keyframe(0f, 0f, Easing.InOutSine), new Keyframe(0.8f, 0.18f, Easing.InOutSine), new Keyframe(1.6f, 0f));
        var breathe = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.8f, 1.18f, Easing.InOutSine), new Keyframe(1.6f, 1f));
        var idle = new AnimationClip(State_Idle, loop: true)
            .AddAdditive(P.PositionY, bob, "Model/Float")
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 180f, 1.6f), "Model/Float")
            .AddAdditive(P.ScaleX, breathe, "Model/Ring")
            .AddAdditive(P.ScaleZ, breathe, "Model/Ring");
        idle.Length = 1.6f;
        c.AddState(State_Idle, idle);
        var grow = AnimationCurve.Ease(0.3f, 3.2f, BurstSeconds, Easing.OutQuad);
        c.AddState(State_Show, new AnimationClip(State_Show)
            .Add(P.ScaleX, grow, "Burst")
            .Add(P.ScaleZ, grow, "Burst"));
        c.AddAnyStateTransition(State_Show).OnTrigger(State_Show).CanTransitionToSelf = false;
        c.DefaultState = State_Idle;
        runtime.SetService(new PickupGraph(c));
        return c;
    }
}

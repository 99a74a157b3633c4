using System.Collections;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// A pointer that draws the player's eye to a spot: "Idle" shows it blinking, "Hide" takes it
/// away, now or after a delay in scaled time. The arrow is drawn over the level (above guards'
/// fans) at this object's spot, its tip along the object's +z: turn the object with yaw to aim it.
/// </summary>
public sealed class BlinkingArrow : Behaviour, IScreenLayer
{
    public enum AnimType { Idle = 0, Hide = 1 }

    public const string ArrowTexture = "hint:arrow";

    public static readonly int AnimTrig_Idle = Animator.StringToHash("Idle");
    public static readonly int AnimTrig_Hide = Animator.StringToHash("Hide");

    public Animator? _animator;
    public bool _autoStart;
    public float _autoStartDelay;
    private int _curAnimTrigId;
    private FrameRoutine? _co_Anim;

    /// <summary>Length of the arrow in 540x960 layout pixels.</summary>
    public float _size = 58f;

    private float _shown;

    public bool AutoStart { get => _autoStart; set => _autoStart = value; }
    public float AutoStartDelay { get => _autoStartDelay; set => _autoStartDelay = value; }

    /// <summary>The trigger set last (0 before any).</summary>
    public int CurrentAnimTrigId => _curAnimTrigId;
    public bool IsShowing => _curAnimTrigId == AnimTrig_Idle;

    protected override void Awake()
    {
        if (_animator != null && _animator.Controller == null) _animator.Controller = OnboardingAnimations.For(Runtime).Arrow;
        EnsureTexture(Runtime);
    }

    protected override void OnEnable() => RenderRegistry.Of(Runtime).AddScreenLayer(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).RemoveScreenLayer(this);

    public int SortingOrder => 4;

    protected override void Start()
    {
        if (_autoStart) PlayAnim(AnimType.Idle, _autoStartDelay);
    }

    public void PlayAnim(AnimType anim, float delay)
    {
        if (delay > 0f)
        {
            if (_co_Anim != null) StopRoutine(_co_Anim);
            _co_Anim = StartRoutine(Co_Anim(anim, delay));
            return;
        }
        // A pending delayed request is left to play when its time comes.
        if (_curAnimTrigId != 0) _animator?.ResetTrigger(_curAnimTrigId);
        _curAnimTrigId = anim == AnimType.Hide ? AnimTrig_Hide : AnimTrig_Idle;
        _animator?.SetTrigger(_curAnimTrigId);
    }

    public IEnumerator Co_Anim(AnimType anim, float delay)
    {
        yield return new WaitForSeconds(delay);
        _co_Anim = null;
        PlayAnim(anim, 0f);
    }

    /// <summary>Stops a delayed request that has not played yet.</summary>
    public void CancelPending()
    {
        if (_co_Anim != null) StopRoutine(_co_Anim);
        _co_Anim = null;
    }

    public bool HasPendingRequest => _co_Anim is { IsRunning: true };

    /// <summary>How near (world units, on the floor) the cat must be for the arrow to step back.</summary>
    public const float CatUnderReach = 0.9f;
    /// <summary>What is left of the arrow while the cat stands under it.</summary>
    public const float OverCatStrength = 0.3f;

    private float _overCat;

    /// <summary>1 drawn in full; down to <see cref="OverCatStrength"/> while the cat is under the arrow, so the cat reads through it.</summary>
    public float Strength => 1f - (1f - OverCatStrength) * _overCat;

    // Fades in on "Idle" and blinks; fades out on "Hide". Scaled time, so a paused level holds still.
    protected override void LateUpdate()
    {
        float dt = Runtime.Time.DeltaTime;
        _shown = Math.Clamp(_shown + (IsShowing ? 1f : -1f) * dt * 5f, 0f, 1f);
        // Arrows show the way, so the cat walks (and waits) under them: there it stays in sight.
        bool under = false;
        if (_shown > 0f && Runtime.Singletons.Get<Cats.Cat>() is { } cat)
        {
            var d = cat.Transform.Position - Transform.Position;
            under = d.X * d.X + d.Z * d.Z < CatUnderReach * CatUnderReach;
        }
        _overCat = Math.Clamp(_overCat + (under ? 1f : -1f) * dt * 6f, 0f, 1f);
        // Under the title or a card the arrow would point through it; it waits there and comes back after.
        _covered = Runtime.Singletons.Find<GameController>(includeInactive: false) is { IsWaitingForPlayer: true };
    }

    private bool _covered;

    /// <summary>Drawn now: shown, and no card or title lies over the level.</summary>
    public bool IsPainted => _shown > 0f && !_covered;

    public void Paint(IScreenPainter painter)
    {
        if (!IsPainted) return;
        var camera = RenderRegistry.Of(Runtime).MainCamera;
        if (camera == null) return;
        var screen = painter.ScreenSize;
        var at = Transform.Position;
        if (!OnboardingHint.Project(camera, at, screen, out var p0) || !OnboardingHint.Project(camera, at + Transform.Forward, screen, out var p1)) return;
        var dir = p1 - p0;
        if (dir.LengthSquared() < 1e-6f) return;
        dir = Vector2.Normalize(dir);
        float t = Runtime.Time.TimeSinceStart;
        float blink = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Cos(t * MathF.PI * 2.2f));
        float unit = screen.Y / ScreenInfo.LayoutHeight, len = _size * unit, wid = len * 0.8f;
        // A small nudge along the arrow, so it reads as pointing.
        var c = p0 + dir * (MathF.Sin(t * MathF.PI * 2.2f) * 6f * unit);
        float degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        painter.DrawImageRotated(ArrowTexture, new ScreenRect(c.X - wid * 0.5f, c.Y - len * 0.5f, wid, len), new Color(1f, 1f, 1f, _shown * blink * Strength), degrees, c);
    }

    /// <summary>A bold yellow arrow with a dark rim, tip at the top (+z), drawn once per runtime.</summary>
    public static void EnsureTexture(GameRuntime runtime)
    {
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        if (textures.Contains(ArrowTexture)) return;
        const int w = 80, h = 100;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x + 0.5f - w / 2f, fy = y + 0.5f;
                // Head: a triangle from the tip (row 0) to row 55; shaft below it.
                float inside = ArrowDistance(fx, fy, w, h);
                if (inside < -4f) continue;
                int i = (y * w + x) * 4;
                bool rim = inside < 1.5f;
                px[i] = rim ? (byte)60 : (byte)255;
                px[i + 1] = rim ? (byte)35 : (byte)210;
                px[i + 2] = rim ? (byte)10 : (byte)50;
                px[i + 3] = (byte)(Math.Clamp((inside + 4f) / 1.5f, 0f, 1f) * 255f);
            }
        textures.Register(ArrowTexture, w, h, px);
    }

    // Signed distance-like measure in pixels: positive inside the arrow.
    private static float ArrowDistance(float fx, float fy, int w, int h)
    {
        float headBottom = h * 0.56f, halfHead = w * 0.5f - 5f, halfShaft = w * 0.17f;
        float head = float.NegativeInfinity;
        if (fy <= headBottom)
        {
            float half = halfHead * (fy - 5f) / (headBottom - 5f);
            head = MathF.Min(half - MathF.Abs(fx), headBottom - fy + 0.001f);
            head = MathF.Min(head, fy - 5f);
        }
        float shaft = MathF.Min(MathF.Min(halfShaft - MathF.Abs(fx), fy - headBottom + 6f), h - 5f - fy);
        return MathF.Max(head, shaft);
    }
}

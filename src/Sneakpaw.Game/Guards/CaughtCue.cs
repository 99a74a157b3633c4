using System.Collections;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// Tells the player who caught the cat and from where: the guard that saw it raises a red "!"
/// above its head and a red line runs from its eye to the cat, while the action slows for a short
/// beat in real time. The fail sequence after it keeps its own real-time delays, so its length does
/// not change. Lives in the main scene; its marks go away with the level.
/// </summary>
public sealed class CaughtCue : Behaviour
{
    public const string AlertTexture = "cue:alert";

    /// <summary>Time scale during the beat and how long it lasts in real seconds.</summary>
    public float _slowTimeScale = 0.3f;
    public float _slowRealSeconds = 0.35f;
    /// <summary>Above the guard's head, and a little up the screen (+z) so the head never hides it.</summary>
    public float _markHeight = 3f;
    public float _markUpScreen = 0.9f;
    public float _markSize = 1.15f;

    private GameObject? _mark;
    private SpriteRenderer? _markSprite;
    private LineRenderer? _line;
    private Police? _guard;
    private Cat? _cat;
    private FrameRoutine? _co_Beat;
    private readonly Action<Scene> _onUnloaded;

    public CaughtCue() => _onUnloaded = _ => Hide();

    /// <summary>The guard that caught the cat in this level, or null.</summary>
    public Police? Guard => _guard.Exists() ? _guard : null;
    public bool IsShowing => _mark is { ActiveSelf: true };

    private Accessibility.AccessibilitySettings? _access;

    protected override void Awake()
    {
        Runtime.Singletons.Set(this);
        _access = Optional<Accessibility.AccessibilitySettings>();
        EnsureTexture(Runtime);
        _mark = new GameObject("CaughtMark", Transform);
        _markSprite = _mark.AddComponent<SpriteRenderer>();
        _markSprite.SpriteName = AlertTexture;
        _markSprite.Size = new Vector2(_markSize);
        _markSprite.SortingOrder = 100;
        _line = new GameObject("SightLine", Transform).AddComponent<LineRenderer>();
        _line.Width = 0.09f;
        _line.Color = Color.FromHex("#FF3B3BF0");
        _line.EndColor = Color.FromHex("#FF3B3B60");
        _mark.SetActive(false);
        _line.GameObject.SetActive(false);
        Runtime.Scenes.SceneUnloaded += _onUnloaded;
    }

    protected override void OnDestroy()
    {
        Runtime.Scenes.SceneUnloaded -= _onUnloaded;
        Runtime.Singletons.Clear(this);
    }

    /// <summary>Marks <paramref name="guard"/> as the one that saw <paramref name="cat"/>.</summary>
    public void Show(Police guard, Cat cat)
    {
        _guard = guard;
        _cat = cat;
        _mark!.SetActive(true);
        _line!.GameObject.SetActive(true);
        Follow();
        if (_co_Beat != null) StopRoutine(_co_Beat);
        _co_Beat = StartRoutine(Co_SlowBeat());
    }

    public void Hide()
    {
        _guard = null;
        _cat = null;
        _mark?.SetActive(false);
        _line?.GameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!IsShowing) return;
        if (!_guard.Exists() || !_cat.Exists()) { Hide(); return; }
        Follow();
    }

    // The mark bobs and pulses in real time, so it lives through the slow beat and the pause.
    private void Follow()
    {
        var eye = _guard!._eyeTr.Exists() ? _guard._eyeTr!.Position : _guard.Transform.Position + new Vector3(0f, 0.6f, 0f);
        float t = Runtime.Time.RealtimeSinceStartup;
        bool still = _access is { ReducedMotion: true };
        float bob = still ? 0f : MathF.Sin(t * 9f) * 0.06f;
        _mark!.Transform.Position = _guard.Transform.Position + new Vector3(0f, _markHeight + bob, _markUpScreen);
        float pulse = still ? 1f : 1f + 0.12f * MathF.Max(0f, MathF.Sin(t * 12f));
        _markSprite!.Size = new Vector2(_markSize * pulse);
        var target = _cat!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        _line!.SetPosition(0, eye);
        _line.SetPosition(1, target);
    }

    private IEnumerator Co_SlowBeat()
    {
        var time = Runtime.Time;
        if (time.TimeScale <= 0f) yield break;
        float before = time.TimeScale;
        time.TimeScale = _slowTimeScale;
        yield return new WaitForSecondsRealtime(_slowRealSeconds);
        // Leave a pause or an advert that froze time in the meantime alone.
        if (time.TimeScale == _slowTimeScale) time.TimeScale = before;
        _co_Beat = null;
    }

    protected override void OnDisable()
    {
        if (_co_Beat != null && Runtime.Time.TimeScale == _slowTimeScale) Runtime.Time.TimeScale = 1f;
    }

    /// <summary>A red badge with a white "!", drawn once per runtime.</summary>
    public static void EnsureTexture(GameRuntime runtime)
    {
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        if (textures.Contains(AlertTexture)) return;
        const int n = 96;
        var px = new byte[n * n * 4];
        float c = n / 2f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Dark rim, red disc, white bar and dot (rows top to bottom: the bar above the dot).
                float disc = Math.Clamp(c - 2f - d, 0f, 1f);
                float rim = Math.Clamp(c - d, 0f, 1f);
                bool bar = MathF.Abs(dx) < n * 0.075f && y > n * 0.18f && y < n * 0.62f;
                bool dot = MathF.Sqrt(dx * dx + (y + 0.5f - n * 0.76f) * (y + 0.5f - n * 0.76f)) < n * 0.085f;
                int i = (y * n + x) * 4;
                if (rim <= 0f) continue;
                (byte r, byte g, byte b) col = disc >= 0.99f && d < c - 6f ? ((byte)235, (byte)52, (byte)58) : ((byte)40, (byte)20, (byte)30);
                if (bar || dot) col = (255, 255, 255);
                px[i] = col.r; px[i + 1] = col.g; px[i + 2] = col.b;
                px[i + 3] = (byte)(rim * 255f);
            }
        textures.Register(AlertTexture, n, n, px);
    }
}

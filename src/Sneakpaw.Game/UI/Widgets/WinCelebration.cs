using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The moment a level is won: confetti pops from the bottom corners and the middle of the screen
/// behind the end screens, and the cat on the skin progress stage jumps with a scale pulse. It runs
/// in real time beside the level flow's own sequence and adds no delay to it. It is drawn under
/// the screens, so it shows through their clear stages and scrims but never hides a button.
/// </summary>
public sealed class WinCelebration : Behaviour, IScreenLayer, ILevelWinCelebration
{
    private const int Pieces = 90;
    public float _duration = 1.8f;
    public float _pulseScale = 1.25f;
    /// <summary>The cat preview of the end screen, pulsed.</summary>
    public GameObject? _catPreview;

    private static readonly Color[] Palette =
    [
        Color.FromHex("#FFD54A"), Color.FromHex("#FF7AA8"), Color.FromHex("#2FC47A"), Color.FromHex("#5AB8FF"), Color.FromHex("#FFFFFF"),
    ];

    private readonly Vector2[] _pos = new Vector2[Pieces];
    private readonly Vector2[] _vel = new Vector2[Pieces];
    private readonly float[] _size = new float[Pieces];
    private readonly byte[] _colour = new byte[Pieces];
    private float _age = -1f;
    private uint _noise = 0x9E3779B9u;
    private Tween? _pulse;
    private Vector3 _previewScale = Vector3.One;

    /// <summary>Just under the screens: the pieces fly behind the end screens' buttons (KEEP IT, CONTINUE), never over them.</summary>
    public int SortingOrder => UIScreenLayer.LayerOrder - 1;
    public bool IsPlaying => _age >= 0f && _age < _duration;
    public int PlayCount { get; private set; }

    private Accessibility.AccessibilitySettings? _access;

    protected override void Awake()
    {
        Runtime.SetService<ILevelWinCelebration>(this);
        _access = Optional<Accessibility.AccessibilitySettings>();
    }

    /// <summary>Reduced motion: no confetti, no jump; the end screens come as they are.</summary>
    private bool Still => _access is { ReducedMotion: true };

    protected override void OnEnable() => RenderRegistry.Of(Runtime).AddScreenLayer(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).RemoveScreenLayer(this);

    public void Celebrate()
    {
        PlayCount++;
        var s = Runtime.Screen;
        float w = s.Width, h = s.Height, unit = h / ScreenInfo.LayoutHeight;
        for (int i = 0; i < Pieces; i++)
        {
            // Three poppers: bottom left, bottom right, and a burst in the middle.
            int source = i % 3;
            Vector2 from = source switch { 0 => new(w * 0.05f, h * 0.1f), 1 => new(w * 0.95f, h * 0.1f), _ => new(w * 0.5f, h * 0.45f) };
            float angle = source switch
            {
                0 => Lerp(55f, 85f, Next()),
                1 => Lerp(95f, 125f, Next()),
                _ => Lerp(0f, 360f, Next()),
            } * MathF.PI / 180f;
            float speed = (source == 2 ? Lerp(250f, 520f, Next()) : Lerp(700f, 1100f, Next())) * unit;
            _pos[i] = from;
            _vel[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _size[i] = Lerp(6f, 12f, Next()) * unit;
            _colour[i] = (byte)(Next() * Palette.Length % Palette.Length);
        }
        _age = Still ? _duration : 0f;
        if (!Still && _catPreview.Exists())
        {
            // Back to the stage's own size with a bounce, from a little smaller.
            if (_pulse == null) _previewScale = _catPreview!.Transform.LocalScale;
            _pulse?.Kill();
            _catPreview!.Transform.LocalScale = _previewScale / _pulseScale;
            _pulse = Tween.Scale(_catPreview.Transform, _previewScale, 0.45f, Easing.OutBack);
        }
    }

    protected override void LateUpdate()
    {
        if (!IsPlaying) return;
        float dt = Runtime.Time.UnscaledDeltaTime;
        _age += dt;
        float g = 1400f * ((float)Runtime.Screen.Height / ScreenInfo.LayoutHeight);
        for (int i = 0; i < Pieces; i++)
        {
            _vel[i].Y -= g * dt;
            _vel[i] *= 1f - MathF.Min(1f, 1.6f * dt);
            _pos[i] += _vel[i] * dt;
        }
    }

    public void Paint(IScreenPainter painter)
    {
        if (!IsPlaying) return;
        float fade = Math.Clamp((_duration - _age) / 0.5f, 0f, 1f);
        for (int i = 0; i < Pieces; i++)
        {
            var c = Palette[_colour[i]] with { A = fade };
            float s = _size[i];
            // Flat paper flutters: the rectangle narrows and widens as it tumbles.
            float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Sin(_age * 9f + i));
            painter.FillRect(new ScreenRect(_pos[i].X - s * flutter * 0.5f, _pos[i].Y - s * 0.5f, s * flutter, s), c);
        }
    }

    private float Next()
    {
        _noise ^= _noise << 13; _noise ^= _noise >> 17; _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

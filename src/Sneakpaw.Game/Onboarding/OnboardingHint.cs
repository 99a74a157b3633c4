using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// The look of a tutorial hint: a short text with a pictogram on a dark card, drawn over the level
/// at this object's spot while its <see cref="InWorldUI_Item"/> is shown. Place the object where
/// the player looks and clear of guards' fans; the card is drawn above everything in the level.
/// The spot is a preference: as the card shows, <see cref="HintPlacement"/> moves it to the first
/// slot that keeps it off the cat, its way, the aiming line, walls, the exit and the steering hint,
/// and there it stays until it is hidden (nothing is decided per frame).
/// </summary>
public sealed class OnboardingHint : Behaviour, IScreenLayer
{
    public enum Picture { None = 0, Drag = 1, Wait = 2, Shoot = 3, Hide = 4, Tap = 5 }

    public string _text = "";
    public Picture _picture;
    /// <summary>The item whose Show and Hide this look follows; the one on this object when not set.</summary>
    public InWorldUI_Item? _item;
    /// <summary>Text height in 540x960 layout pixels.</summary>
    public float _textSize = 24f;

    private float _shown;
    private bool _placed;
    private ScreenRect _card;
    private Vector2 _placedFor;
    private int _placedSlot;

    private static readonly Color CardFill = Color.FromHex("#1E2430E6");
    private static readonly Color Ink = Color.FromHex("#FFFFFF");
    private static readonly Color Accent = Color.FromHex("#FFD232");

    private Engine.UI.ITextTranslator? _translator;
    private string _shownText = "";
    private int _shownVersion = -1;

    public int SortingOrder => 5;

    /// <summary>The hint's words in the player's language (translated once per change of language).</summary>
    public string ShownText
    {
        get
        {
            if (_translator == null || _text.Length == 0) return _text;
            if (_shownVersion != _translator.Version) { _shownText = _translator.Translate(_text); _shownVersion = _translator.Version; }
            return _shownText;
        }
    }
    /// <summary>0 hidden .. 1 fully shown (fades in real time).</summary>
    public float Visibility => _shown;

    /// <summary>Whether the card is on screen now, at <see cref="Card"/>.</summary>
    public bool HasCard => _placed && _shown > 0f;
    /// <summary>Whether the card is placed and not on its way out.</summary>
    public bool IsStaying => _placed && _item is { IsShown: true };
    /// <summary>Where the card was placed when it showed (game-area pixels, y up; its size as <see cref="CardSize"/> estimates it).</summary>
    public ScreenRect Card => _card;
    /// <summary>Which slot of <see cref="HintPlacement"/> the card took (0: the level's own spot).</summary>
    public int PlacedSlot => _placedSlot;

    // Hidden while the title or another cover is over the level; a hint without a level flow just shows.
    private GameController? _levelFlow;
    // Found once: a service lookup in play costs the frame it shows in a small allocation.
    private HintKeepOff? _keepOff;

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        _keepOff = HintKeepOff.Of(Runtime);
        _item ??= GetComponent<InWorldUI_Item>();
        // Optional: a level shown on its own (a trace, a test stage) reads the hint as written.
        _translator = Runtime.GetService<Engine.UI.ITextTranslator>();
        if (_item?._animator is { Controller: null } animator) animator.Controller = OnboardingAnimations.For(Runtime).Hint;
        if (_item == null) Runtime.Log.Error($"Onboarding hint '{GameObject.Name}' has no InWorldUI_Item to follow; it never shows.");
    }

    protected override void OnEnable() => RenderRegistry.Of(Runtime).AddScreenLayer(this);
    protected override void OnDisable() => RenderRegistry.Of(Runtime).RemoveScreenLayer(this);

    protected override void Update()
    {
        // Behind the title menu the level already runs, but a hint there would sit on the title.
        bool on = _item != null && _item.IsShown && _levelFlow is not { IsWaitingForPlayer: true };
        var screen = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        // Placed as it comes up (and again for a window of another size), then left where it is.
        if (on && (!_placed || _placedFor != screen)) Place(screen);
        _shown = Math.Clamp(_shown + (on ? 1f : -1f) * Runtime.Time.UnscaledDeltaTime * 6f, 0f, 1f);
        if (!on && _shown <= 0f) _placed = false;
    }

    private void Place(Vector2 screen)
    {
        var camera = RenderRegistry.Of(Runtime).MainCamera;
        if (camera == null || screen.Y <= 0f || !Project(camera, Transform.Position, screen, out var preferred)) return;
        Vector2? catAt = null;
        if (Runtime.Singletons.Get<Cats.Cat>() is { } cat && Project(camera, cat.Transform.Position, screen, out var c)) catAt = c;
        var keepOff = (_keepOff ??= HintKeepOff.Of(Runtime)).Gather(Runtime, Scene, camera, screen, _levelFlow, this);
        _card = HintPlacement.Place(CardSize(screen), preferred, catAt, screen, keepOff, out _placedSlot);
        _placedFor = screen;
        _placed = true;
    }

    /// <summary>
    /// The card's size on a screen of <paramref name="screen"/> pixels, from an estimate of its
    /// text's width a little over the bold face's own (so the card drawn fits inside it).
    /// </summary>
    public Vector2 CardSize(Vector2 screen)
    {
        float unit = screen.Y / ScreenInfo.LayoutHeight, ts = _textSize * unit;
        string text = ShownText;
        return CardSize(text, EstimateWidth(text, ts), ts, unit);
    }

    private Vector2 CardSize(string text, float textWidth, float ts, float unit)
    {
        float pic = _picture == Picture.None ? 0f : ts * 1.6f;
        float pad = 10f * unit, gap = pic > 0f && text.Length > 0 ? 8f * unit : 0f;
        return new Vector2(pad * 2f + pic + gap + textWidth, pad * 2f + MathF.Max(pic, ts * 1.2f));
    }

    /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels in the bold face, over-estimated by a few percent.</summary>
    public static float EstimateWidth(string text, float size)
    {
        float ems = 0f;
        foreach (char ch in text) ems += Advance(ch);
        return ems * size * 1.04f;
    }

    // The bold face's advances in ems, by the shape of the letter.
    private static float Advance(char c) => c switch
    {
        ' ' => 0.23f,
        'i' or 'j' or 'l' or 'I' or '\'' or '.' or ',' or ':' or ';' or '!' or '|' => 0.32f,
        'f' or 'r' or 't' => 0.41f,
        'm' or 'w' => 0.91f,
        'M' or 'W' => 1.04f,
        >= 'a' and <= 'z' => 0.64f,
        >= 'A' and <= 'Z' => 0.78f,
        >= '0' and <= '9' => 0.69f,
        _ when char.IsUpper(c) => 0.78f,
        _ => 0.66f,
    };

    public void Paint(IScreenPainter painter)
    {
        if (_shown <= 0f) return;
        var size = painter.ScreenSize;
        if (!_placed) Place(size); // shown before its first update (Update keeps it in step with the window)
        if (!_placed) return;
        float unit = size.Y / ScreenInfo.LayoutHeight, ts = _textSize * unit;
        string text = ShownText;
        var textSize = painter.MeasureText(text, ts, FontWeight.Bold);
        float pic = _picture == Picture.None ? 0f : ts * 1.6f;
        float pad = 10f * unit, gap = pic > 0f && text.Length > 0 ? 8f * unit : 0f;
        var drawn = CardSize(text, textSize.X, ts, unit);
        float w = drawn.X, h = drawn.Y;
        // Drawn about the middle of the place it was given, which its estimate keeps a little wider.
        var middle = _card.Center;
        float x = Math.Clamp(middle.X - w * 0.5f, 4f * unit, size.X - w - 4f * unit);
        float y = Math.Clamp(middle.Y - h * 0.5f, 4f * unit, size.Y - h - 4f * unit);
        var card = new ScreenRect(x, y, w, h);
        float a = _shown;
        painter.FillRoundedRect(card, 12f * unit, CardFill.WithAlpha(CardFill.A * a));
        painter.StrokeRoundedRect(card, 12f * unit, 2f * unit, Accent.WithAlpha(a));
        if (pic > 0f) DrawPicture(painter, new ScreenRect(x + pad, y + (h - pic) * 0.5f, pic, pic), a);
        if (text.Length > 0)
            painter.DrawText(text, new ScreenRect(x + pad + pic + gap, y, textSize.X + 2f, h), ts, Ink.WithAlpha(a), TextAlign.Left, FontWeight.Bold);
    }

    /// <summary>Where a world point shows in the game area (pixels, y up); false behind the camera.</summary>
    public static bool Project(Camera camera, Vector3 world, Vector2 screen, out Vector2 at)
    {
        var t = camera.Transform;
        var v = world - t.Position;
        float depth = Vector3.Dot(v, t.Forward);
        at = default;
        if (depth <= 0.01f || screen.Y <= 0f) return false;
        float aspect = screen.X / screen.Y;
        float tanV = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f), tanH = tanV * aspect;
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        float nx = Vector3.Dot(v, t.Right) / (depth * tanH), ny = Vector3.Dot(v, up) / (depth * tanV);
        if (camera.Orthographic)
        {
            float half = camera.OrthographicSize;
            nx = Vector3.Dot(v, t.Right) / (half * aspect);
            ny = Vector3.Dot(v, up) / half;
        }
        at = new Vector2(screen.X * 0.5f * (1f + nx), screen.Y * 0.5f * (1f + ny));
        return true;
    }

    // Pictograms from plain shapes, so they read without any font glyphs.
    private void DrawPicture(IScreenPainter p, ScreenRect r, float a)
    {
        var c = r.Center;
        float s = r.Width;
        var ink = Ink.WithAlpha(a);
        var accent = Accent.WithAlpha(a);
        switch (_picture)
        {
            case Picture.Drag:
                // A pointing finger (tip up) with the dotted way it slides.
                for (int i = 0; i < 3; i++) p.FillCircle(new Vector2(r.X + s * (0.1f + 0.15f * i), c.Y + s * 0.22f), s * 0.05f, accent);
                p.FillRoundedRect(new ScreenRect(r.X + s * 0.56f, c.Y - s * 0.46f, s * 0.22f, s * 0.68f), s * 0.1f, ink);
                p.FillRoundedRect(new ScreenRect(r.X + s * 0.5f, c.Y - s * 0.46f, s * 0.42f, s * 0.36f), s * 0.12f, ink);
                break;
            case Picture.Tap:
                p.StrokeRoundedRect(new ScreenRect(c.X - s * 0.4f, c.Y - s * 0.4f, s * 0.8f, s * 0.8f), s * 0.4f, s * 0.06f, accent);
                p.FillCircle(c, s * 0.2f, ink);
                break;
            case Picture.Wait:
                // A clock face showing a short wait.
                p.FillCircle(c, s * 0.46f, ink);
                p.FillCircle(c, s * 0.38f, CardFill.WithAlpha(a));
                p.FillRect(new ScreenRect(c.X - s * 0.03f, c.Y, s * 0.06f, s * 0.3f), accent);
                p.FillRect(new ScreenRect(c.X, c.Y - s * 0.03f, s * 0.22f, s * 0.06f), accent);
                p.FillCircle(c, s * 0.06f, accent);
                break;
            case Picture.Shoot:
                // Cross hairs.
                p.StrokeRoundedRect(new ScreenRect(c.X - s * 0.36f, c.Y - s * 0.36f, s * 0.72f, s * 0.72f), s * 0.36f, s * 0.07f, accent);
                p.FillRect(new ScreenRect(c.X - s * 0.035f, r.Y, s * 0.07f, s * 0.3f), ink);
                p.FillRect(new ScreenRect(c.X - s * 0.035f, r.YMax - s * 0.3f, s * 0.07f, s * 0.3f), ink);
                p.FillRect(new ScreenRect(r.X, c.Y - s * 0.035f, s * 0.3f, s * 0.07f), ink);
                p.FillRect(new ScreenRect(r.XMax - s * 0.3f, c.Y - s * 0.035f, s * 0.3f, s * 0.07f), ink);
                p.FillCircle(c, s * 0.07f, accent);
                break;
            case Picture.Hide:
                // A box with its lid, two cat ears peeking out.
                p.FillCircle(new Vector2(c.X - s * 0.16f, c.Y + s * 0.16f), s * 0.1f, ink);
                p.FillCircle(new Vector2(c.X + s * 0.16f, c.Y + s * 0.16f), s * 0.1f, ink);
                p.FillRoundedRect(new ScreenRect(r.X + s * 0.1f, r.Y + s * 0.08f, s * 0.8f, s * 0.52f), s * 0.06f, accent);
                p.FillRect(new ScreenRect(r.X + s * 0.04f, r.Y + s * 0.54f, s * 0.92f, s * 0.1f), ink);
                break;
        }
    }
}

using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.UI.CosmeticsMenu;

/// <summary>
/// The screen that holds the cosmetics menu: the cat preview wearing what is displayed, and the
/// grid of tiles in a scrolling sheet, laid out in sections once the menu has spawned its tiles.
/// Opened by the HUD's and the main menu's skins buttons, closed by its close button.
/// </summary>
public sealed class UIGroup_CosmeticsMenu : UIGroup, Sneakpaw.Game.LevelFlow.ILevelCover
{
    /// <summary>On screen (until its close has finished): the level under it cannot end.</summary>
    public bool IsOpen => GameObject.ActiveInHierarchy;

    public CosmeticsMenu? menu;
    public ScrollView? scroll;
    public Button? closeButton;
    /// <summary>The 3D cat preview shown while the menu is open.</summary>
    public GameObject? _obj_Preview;
    /// <summary>The scrolled content: section headers and tile containers, stacked top to bottom in this order.</summary>
    public RectTransform? content;
    public List<RectTransform> _headers = new();
    public List<RectTransform> _sections = new();
    public int columns = 4;
    public Vector2 cellSize = new(220f, 220f);
    public float spacing = 26f;
    public float headerHeight = 110f;
    public float bottomPadding = 40f;
    /// <summary>
    /// Screens under the menu that would show through its clear stage (the 3D cat is drawn before
    /// any UI): hidden while the menu is open, and given back their look when it closes.
    /// </summary>
    public List<CanvasGroup> _coveredScreens = new();

    public const string Text_Hint = "Tap one to wear it";
    public const string Text_LockedSkin = "Win levels to fill the bar";
    public const string Text_LockedPremium = "Spin the wheel";
    public const string Text_LockedTrail = "Find it in a level";
    /// <summary>How long the note about a locked item stays, in real seconds.</summary>
    public float _noteSeconds = 2.5f;
    /// <summary>The line under the title (and its shadow): the hint, or the note about a locked item.</summary>
    public List<Text> _txtHint = new();

    private Action? _layOut;
    private Action? _close;
    private Action<Cosmetic>? _onLocked;
    private float _noteLeft;

    protected override void Awake()
    {
        base.Awake();
        _layOut = LayOut;
        if (menu != null) menu.ItemsBuilt += _layOut;
        _onLocked = ShowHowToWin;
        if (menu != null) menu.LockedItemTapped += _onLocked;
        _close = () => { if (!IsInClosingProcess) CloseWithDefaultDelay(); };
        if (closeButton != null) closeButton.OnClick += _close;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetCovered(true);
        _obj_Preview?.SetActive(true);
        scroll?.SetOffset(0f);
        SetHint(Text_Hint);
        _noteLeft = 0f;
    }

    /// <summary>What winning <paramref name="cosmetic"/> takes, in a line under the title for a moment.</summary>
    public static string HowToWin(Cosmetic cosmetic) => cosmetic switch
    {
        Skin { Type: Skin.Types.Premium } => Text_LockedPremium,
        Skin => Text_LockedSkin,
        _ => Text_LockedTrail,
    };

    private void ShowHowToWin(Cosmetic cosmetic)
    {
        SetHint(HowToWin(cosmetic));
        _noteLeft = _noteSeconds;
    }

    protected override void Update()
    {
        if (_noteLeft <= 0f) return;
        _noteLeft -= Time.UnscaledDeltaTime;
        if (_noteLeft <= 0f) SetHint(Text_Hint);
    }

    private void SetHint(string value)
    {
        for (int i = 0; i < _txtHint.Count; i++) _txtHint[i].Value = value;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _obj_Preview?.SetActive(false);
        SetCovered(false);
    }

    // What each covered screen's group held before the menu opened, given back when it closes.
    private readonly List<(float Alpha, bool Blocks)> _uncovered = new();
    private bool _covering;

    private void SetCovered(bool covered)
    {
        if (covered == _covering) return;
        _covering = covered;
        if (covered) _uncovered.Clear();
        for (int i = 0; i < _coveredScreens.Count; i++)
        {
            var g = _coveredScreens[i];
            if (covered && !g.Exists()) _uncovered.Add((1f, true));
            else if (covered)
            {
                _uncovered.Add((g.Alpha, g.BlocksRaycasts));
                g.Alpha = 0f;
                g.BlocksRaycasts = false;
            }
            else if (g.Exists() && i < _uncovered.Count)
            {
                (g.Alpha, g.BlocksRaycasts) = _uncovered[i];
            }
        }
    }

    /// <summary>Rows of <see cref="columns"/> tiles per section; a section without tiles is left out with its header.</summary>
    public void LayOut()
    {
        if (content == null) return;
        float width = columns * cellSize.X + (columns - 1) * spacing;
        float y = 0f;
        for (int s = 0; s < _sections.Count; s++)
        {
            var section = _sections[s];
            var header = s < _headers.Count ? _headers[s] : null;
            int n = section.Transform.ChildCount;
            section.GameObject.SetActive(n > 0);
            header?.GameObject.SetActive(n > 0);
            if (n == 0) continue;
            if (header != null)
            {
                header.Place(new Vector2(0.5f, 1f), new Vector2(width, headerHeight), new Vector2(0f, -y), new Vector2(0.5f, 1f));
                y += headerHeight;
            }
            int rows = (n + columns - 1) / columns;
            float height = rows * cellSize.Y + (rows - 1) * spacing;
            section.Place(new Vector2(0.5f, 1f), new Vector2(width, height), new Vector2(0f, -y), new Vector2(0.5f, 1f));
            for (int i = 0; i < n; i++)
            {
                var tile = section.Transform.GetChild(i).GameObject.GetComponent<RectTransform>();
                if (tile == null) continue;
                int row = i / columns, col = i % columns;
                tile.Place(new Vector2(0f, 1f), cellSize,
                    new Vector2(col * (cellSize.X + spacing) + cellSize.X / 2f, -row * (cellSize.Y + spacing) - cellSize.Y / 2f), new Vector2(0.5f));
            }
            y += height + spacing;
        }
        content.Place(new Vector2(0.5f, 1f), new Vector2(width, y + bottomPadding), new Vector2(0f, content.AnchoredPosition.Y), new Vector2(0.5f, 1f));
        scroll?.SetOffset(scroll.Offset);
    }
}

/// <summary>
/// Runs a trail emitter round the preview cat's pedestal on real time, so the displayed trail
/// streams round the cat even while it stands on the spot.
/// </summary>
public sealed class PreviewTrailOrbit : Behaviour
{
    public float radiusX = 3.2f;
    public float radiusZ = 1.6f;
    public Vector3 centre = new(0f, 0.3f, 1f);
    /// <summary>Turns per second.</summary>
    public float speed = 0.45f;
    private float _angle;
    private TrailRenderer[]? _ribbons;

    protected override void OnEnable()
    {
        _angle = 0f;
        Place();
        // A ribbon left from the last showing would streak across from where it stopped.
        _ribbons ??= GetComponentsInChildren<TrailRenderer>(includeInactive: true);
        foreach (var r in _ribbons) r.Clear();
    }

    protected override void Update()
    {
        _angle += Time.UnscaledDeltaTime * speed * MathF.Tau;
        Place();
    }

    private void Place() => Transform.LocalPosition = centre + new Vector3(radiusX * MathF.Sin(_angle), 0f, -radiusZ * MathF.Cos(_angle));
}

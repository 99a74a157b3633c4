using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// A one-way switch for laser walls: the cat steps on it (unless it answers only to bullets) or a
/// bullet hits it, and its walls go off for good.
/// </summary>
public sealed class LaserWallButton : Behaviour, IBulletHitReceiver
{
    public const float CapPressedHeight = 0.08f;

    public delegate void Deleg_LaserWallButton(LaserWallButton button);

    /// <summary>Raised when the button switches its walls off.</summary>
    public event Deleg_LaserWallButton? Event_OnTurnOff;

    /// <summary>The cat cannot press this button; only a bullet switches it.</summary>
    public bool _canOnlyTouchedByBullet;
    public GameObject? _buttonObj;
    /// <summary>Lit part, active while the lasers are on.</summary>
    public GameObject? _buttonOnObj;
    public List<LaserWall> _relatedWalls = new();
    /// <summary>Sound group played when the lasers go off.</summary>
    public string? buttonSfx;
    /// <summary>Draw a faint line on the floor from the button to each of its walls while they are on, so the player sees what it switches.</summary>
    public bool _showLinks = true;
    public Color _linkColor = new(1f, 0.16f, 0.29f, 0.55f);

    private bool _isLaserOn;
    private readonly List<GameObject> _links = new();

    public bool IsLaserOn => _isLaserOn;

    protected override void Awake() => HazardPictures.EnsureIn(Runtime);

    protected override void Start()
    {
        if (_showLinks) AddLinks();
        TurnOn();
    }

    // One line per wall, to the middle of its beam, at floor height: the laser's red, fading off.
    private void AddLinks()
    {
        var from = Transform.Position;
        for (int i = 0; i < _relatedWalls.Count; i++)
        {
            var wall = _relatedWalls[i];
            if (!wall.Exists()) continue;
            var to = wall.Transform.Position;
            var link = new GameObject("Link to " + wall.GameObject.Name, Transform, active: false);
            var line = link.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.Width = 0.08f;
            line.Color = _linkColor;
            line.EndColor = _linkColor with { A = _linkColor.A * 0.35f };
            line.SetPositions([new Vector3(from.X, 0.03f, from.Z), new Vector3(to.X, 0.03f, to.Z)]);
            _links.Add(link);
        }
    }

    private void ShowLinks(bool on)
    {
        for (int i = 0; i < _links.Count; i++) _links[i].SetActive(on);
    }

    public void TurnOn()
    {
        if (_isLaserOn) return;
        _isLaserOn = true;
        _buttonOnObj?.SetActive(true);
        SetWalls(true);
        ShowLinks(true);
    }

    public void TurnOff()
    {
        if (!_isLaserOn) return;
        _isLaserOn = false;
        _buttonOnObj?.SetActive(false);
        SetWalls(false);
        ShowLinks(false);
        if (!string.IsNullOrEmpty(buttonSfx)) SoundManager.Of(Runtime).Play(buttonSfx);
        Event_OnTurnOff?.Invoke(this);
    }

    public void OnBulletHit(in BulletHit hit) => TurnOff();

    private void SetWalls(bool on)
    {
        for (int i = 0; i < _relatedWalls.Count; i++)
        {
            var wall = _relatedWalls[i];
            if (wall.Exists()) wall.SetIsActive(on);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_canOnlyTouchedByBullet || other.GetComponentInParent<Cat>() == null) return;
        // Pressed for good: there is no release.
        if (_buttonObj.Exists()) _buttonObj!.Transform.LocalPosition = new Vector3(0f, CapPressedHeight, 0f);
        if (_isLaserOn) TurnOff();
    }
}

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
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

    private bool _isLaserOn;

    public bool IsLaserOn => _isLaserOn;

    protected override void Awake() => HazardPictures.EnsureIn(Runtime);

    protected override void Start() => TurnOn();

    public void TurnOn()
    {
        if (_isLaserOn) return;
        _isLaserOn = true;
        _buttonOnObj?.SetActive(true);
        SetWalls(true);
    }

    public void TurnOff()
    {
        if (!_isLaserOn) return;
        _isLaserOn = false;
        _buttonOnObj?.SetActive(false);
        SetWalls(false);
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

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// A floor button that toggles the power of the level's electrified floors: stepped on by anything
/// on its layers (the cap goes down), or hit by a bullet (the cap stays, the switch event fires).
/// All buttons of a level share one power state, so every press switches and every icon agrees.
/// </summary>
public sealed class ElectricityButton : Behaviour, IBulletHitReceiver
{
    /// <summary>The hum's sound group: the name the level flow stops when a level ends.</summary>
    public const string ElectricLoopSound = "electric_loop";
    public const float CapPressedHeight = 0f;
    public const float CapReleasedHeight = 0.12f;

    public delegate void Deleg_ElectricityButtonEvent();

    /// <summary>Raised after a bullet has toggled the power (not when stepped on).</summary>
    public event Deleg_ElectricityButtonEvent? Event_OnButtonSwitch;

    /// <summary>Layers whose objects press the button by entering its trigger volume.</summary>
    public LayerMask _layerMask;
    public string? _iconOn;
    public string? _iconOff;
    public SpriteRenderer? _iconSpriteRenderer;
    /// <summary>The cap that goes down when pressed.</summary>
    public GameObject? _buttonObj;
    /// <summary>Lit part, active while the power is on.</summary>
    public GameObject? _buttonOnObj;
    public bool _isActiveAtStart;
    /// <summary>Sound group of the humming current; the level flow stops the same name when a level ends.</summary>
    public string electricLoopSfx = ElectricLoopSound;
    public string? buttonSfx;
    /// <summary>Draw a faint yellow line on the floor from the button to each floor it powers, so the player sees what it switches.</summary>
    public bool _showLinks = true;
    public Color _linkColor = new(1f, 0.82f, 0.18f, 0.6f);

    private bool _isElectricityOn;
    private Electricity[] _sceneElectricities = [];
    private PowerGrid? _grid;

    public bool IsElectricityOn => _grid?.IsOn ?? _isElectricityOn;
    public IReadOnlyList<Electricity> SceneElectricities => _sceneElectricities;
    public PowerGrid? Grid => _grid;

    protected override void Awake() => HazardPictures.EnsureIn(Runtime);

    // Scene searches wait for Start: floors later in the level file are not awake at Awake.
    protected override void Start()
    {
        _sceneElectricities = Runtime.Scenes.FindAll<Electricity>(includeInactive: false).ToArray();
        JoinGrid();
        if (_showLinks) AddLinks();
        if (_isActiveAtStart) TurnElectricityOn();
        else ShowPower(IsElectricityOn);
    }

    protected override void OnDestroy() => _grid?.Leave(this);

    // One line per floor of its level, to the floor's middle, in the power's yellow fading off.
    private void AddLinks()
    {
        var from = Transform.Position;
        for (int i = 0; i < _sceneElectricities.Length; i++)
        {
            var floor = _sceneElectricities[i];
            if (!floor.Exists() || floor.Scene != Scene) continue;
            var to = floor.Transform.Position;
            var line = new GameObject("Link to " + floor.GameObject.Name, Transform).AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.Width = 0.08f;
            line.Color = _linkColor;
            line.EndColor = _linkColor with { A = _linkColor.A * 0.35f };
            line.SetPositions([new Vector3(from.X, 0.03f, from.Z), new Vector3(to.X, 0.03f, to.Z)]);
        }
    }

    private void JoinGrid()
    {
        foreach (var other in Runtime.Scenes.FindAll<ElectricityButton>(includeInactive: true))
        {
            if (other == this || other._grid == null || other.Scene != Scene) continue;
            _grid = other._grid;
            break;
        }
        _grid ??= new PowerGrid { IsOn = _isElectricityOn };
        _grid.Join(this, _sceneElectricities);
    }

    public void TurnElectricityOn() => SetPower(true);

    public void TurnElectricityOff() => SetPower(false);

    /// <summary>The bullet's switch: toggles the power and raises <see cref="Event_OnButtonSwitch"/>; the cap does not move.</summary>
    public void SwitchPower()
    {
        Toggle();
        Event_OnButtonSwitch?.Invoke();
    }

    public void OnBulletHit(in BulletHit hit) => SwitchPower();

    private void Toggle()
    {
        if (IsElectricityOn) TurnElectricityOff();
        else TurnElectricityOn();
    }

    private void SetPower(bool on)
    {
        var sound = SoundManager.Of(Runtime);
        if (_grid != null)
        {
            _grid.IsOn = on;
            var buttons = _grid.Buttons;
            for (int i = 0; i < buttons.Count; i++) buttons[i].ShowPower(on);
            SetFloors(_grid.Floors, on);
        }
        else
        {
            ShowPower(on);
            SetFloors(_sceneElectricities, on);
        }
        // Stopping stops every instance of the hum, whichever button started it.
        if (!string.IsNullOrEmpty(electricLoopSfx))
        {
            if (on) sound.Play(electricLoopSfx);
            else sound.StopAll(electricLoopSfx);
        }
        if (!string.IsNullOrEmpty(buttonSfx)) sound.Play(buttonSfx);
    }

    private static void SetFloors(IReadOnlyList<Electricity> floors, bool on)
    {
        for (int i = 0; i < floors.Count; i++)
            if (floors[i].Exists()) floors[i].SetIsActive(on);
    }

    private void ShowPower(bool on)
    {
        _isElectricityOn = on;
        if (_iconSpriteRenderer.Exists()) _iconSpriteRenderer!.SpriteName = on ? _iconOn : _iconOff;
        if (_buttonOnObj.Exists()) _buttonOnObj!.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_layerMask.Contains(other.GameObject.Layer)) return;
        SetCap(CapPressedHeight);
        Toggle();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_layerMask.Contains(other.GameObject.Layer)) return;
        SetCap(CapReleasedHeight);
    }

    private void SetCap(float height)
    {
        if (_buttonObj.Exists()) _buttonObj!.Transform.LocalPosition = new Vector3(0f, height, 0f);
    }
}

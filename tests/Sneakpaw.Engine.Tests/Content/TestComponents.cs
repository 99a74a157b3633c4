// Authored fields are set by the content loader, which the compiler cannot see.
#pragma warning disable CS0649

using System.Numerics;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Tests.Content;

// Stand-ins for game components: the loader only knows them by name.

public enum PoliceActionType { PointMovement, InfiniteRotation }

public struct TestColor
{
    /// <summary>
    /// Sets all four channels. As a struct, the colour also has a default value with every channel
    /// at zero.
    /// </summary>
    public TestColor(float r, float g, float b, float a) { R = r; G = g; B = b; A = a; }
    public float R, G, B, A;
}

public sealed class Tuning
{
    public float Speed;
    public int Count;
}

/// <summary>
/// Keeps its authored values in private fields, so the loader has to reach past the read-only
/// properties that tests use.
/// </summary>
public sealed class Cat : Behaviour
{
    [Range(0, 100)] private float _maxMoveSpeed = 5;
    private int _lives = 1;
    private Transform? _model;
    /// <summary>
    /// Starts at -1, outside the range allowed for the speed, so a test can tell "Awake has not
    /// run" from any valid speed.
    /// </summary>
    public float SpeedSeenInAwake = -1;

    public float MaxMoveSpeed => _maxMoveSpeed;
    public int Lives => _lives;
    public Transform? Model => _model;

    /// <summary>
    /// Copies the speed at that moment, which shows whether the authored value was set before
    /// Awake.
    /// </summary>
    protected internal override void Awake() => SpeedSeenInAwake = _maxMoveSpeed;
}

public sealed class LevelSuccessArea : Behaviour { }

public sealed class MovePointInfo : Behaviour
{
    public float WaitingDuration;
}

/// <summary>
/// Covers many kinds of authored value: enum, component list, transform, number, struct, vector,
/// rotation, flag, text, nested object and object array.
/// </summary>
public sealed class Police : Behaviour
{
    private PoliceActionType _policeActionType;
    private List<MovePointInfo> _points = new();
    private Transform? _eyeTr;
    private int _layerMask;
    private TestColor _fanColor;
    private Vector3 _offset;
    private Quaternion _targetLookRotation = Quaternion.Identity;
    private bool _stayOnInitialPos;
    private string? _voice;
    private Tuning? _tuning;
    private GameObject[] _extras = Array.Empty<GameObject>();

    public PoliceActionType ActionType => _policeActionType;
    public List<MovePointInfo> Points => _points;
    public Transform? EyeTr => _eyeTr;
    public int LayerMask => _layerMask;
    public TestColor FanColor => _fanColor;
    public Vector3 Offset => _offset;
    public Quaternion TargetLookRotation => _targetLookRotation;
    public bool StayOnInitialPos => _stayOnInitialPos;
    public string? Voice => _voice;
    public Tuning? Tuning => _tuning;
    public GameObject[] Extras => _extras;
}

public sealed class Gun : Behaviour
{
    private IPrefab? _bulletTemplate;
    /// <summary>
    /// The initial 3 is what a test sees when nothing is written to the field.
    /// </summary>
    private byte _burst = 3;
    public IPrefab? BulletTemplate => _bulletTemplate;
    public byte Burst => _burst;
}

public sealed class Bullet : Behaviour
{
    private List<GameObject> _trailObjs = new();
    /// <summary>
    /// A settable property, unlike the private fields elsewhere in these components.
    /// </summary>
    public float Speed { get; set; }
    /// <summary>
    /// True only if Speed was already above zero when Awake ran.
    /// </summary>
    public bool AwokeWithSpeed;
    public List<GameObject> TrailObjs => _trailObjs;

    protected internal override void Awake() => AwokeWithSpeed = Speed > 0;
}

/// <summary>Plays an authored sound by name.</summary>
public sealed class Jingle : Behaviour
{
    /// <summary>
    /// The attribute marks this string as a sound name, so validation can look it up among the
    /// defined sounds.
    /// </summary>
    [Sneakpaw.Engine.Audio.SoundName] public string? sfx;
}

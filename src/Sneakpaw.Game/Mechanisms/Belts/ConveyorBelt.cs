using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.Belts;

/// <summary>
/// A belt that speeds up every body lying on it along its forward direction (the same velocity
/// gain whatever the mass) and scrolls its surface texture to show which way it runs.
/// </summary>
public sealed class ConveyorBelt : Behaviour
{
    public Renderer? rend;
    public LayerMask _layerMask;
    /// <summary>Velocity gained per second of contact (units per second squared); also drives the scroll.</summary>
    public float _speed = 1f;
    public float _textureOffsetSpeedCoef = 1f;

    // A body counts once however many of its colliders lie on the belt, and stays on it until the
    // last of them has left (a cat whose second collider leaves first is still carried). Each
    // collider is kept with the body it had on entry: a collider switched off reports its exit
    // without a body any more.
    private readonly List<Rigidbody> _rigidsInside = new(8);
    private readonly List<Collider> _colliders = new(8);
    private readonly List<Rigidbody> _colliderBodies = new(8);
    private float _textureOffsetTimeCounter;
    private Material? _material;

    public IReadOnlyList<Rigidbody> RigidsInside => _rigidsInside;
    public float TextureOffsetTimeCounter => _textureOffsetTimeCounter;
    /// <summary>The belt's own copy of its material (null without a renderer).</summary>
    public Material? BeltMaterial => _material;

    protected override void Awake()
    {
        BeltPictures.EnsureIn(Runtime);
        if (rend == null) return;
        // Each belt scrolls its own copy, so belts sharing a material do not move each other's arrows.
        _material = rend.Material.Clone();
        rend.Material = _material;
        _material.TextureScale = new Vector2(1f, Transform.LocalScale.Z);
    }

    protected override void Update()
    {
        _textureOffsetTimeCounter = WrapScroll(_textureOffsetTimeCounter + _speed * _textureOffsetSpeedCoef * Time.DeltaTime);
        if (_material != null) _material.TextureOffset = new Vector2(0f, -_textureOffsetTimeCounter);
    }

    /// <summary>The scroll position kept in [0, 1) however far one frame moved it (backwards too).</summary>
    public static float WrapScroll(float x) => x - MathF.Floor(x);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_layerMask.Contains(other.GameObject.Layer)) return;
        var body = other.AttachedRigidbody;
        if (body == null || _colliders.Contains(other)) return;
        _colliders.Add(other);
        _colliderBodies.Add(body);
        if (!_rigidsInside.Contains(body)) _rigidsInside.Add(body);
    }

    protected override void OnTriggerExit(Collider other)
    {
        int i = _colliders.IndexOf(other);
        if (i < 0) return;
        var body = _colliderBodies[i];
        _colliders.RemoveAt(i);
        _colliderBodies.RemoveAt(i);
        if (!_colliderBodies.Contains(body)) _rigidsInside.Remove(body);
    }

    protected override void FixedUpdate()
    {
        var push = Transform.Forward * (_speed * Time.DeltaTime);
        for (int i = 0; i < _rigidsInside.Count; i++)
        {
            var body = _rigidsInside[i];
            if (!body.Exists())
            {
                _rigidsInside.RemoveAt(i);
                ForgetCollidersOf(body);
                i--;
                continue;
            }
            body.AddForce(push, ForceMode.VelocityChange);
        }
    }

    private void ForgetCollidersOf(Rigidbody body)
    {
        for (int i = _colliderBodies.Count - 1; i >= 0; i--)
        {
            if (_colliderBodies[i] != body) continue;
            _colliders.RemoveAt(i);
            _colliderBodies.RemoveAt(i);
        }
    }
}

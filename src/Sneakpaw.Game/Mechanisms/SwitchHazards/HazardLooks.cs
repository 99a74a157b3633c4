using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// The crackle of a live floor: the bolt picture jumps to a new place several times a second and
/// the glow under it flickers. Sits on the floor's live part, so it runs only while the power is on.
/// </summary>
public sealed class ElectricFloorLook : Behaviour
{
    public MeshRenderer? _crackle;
    public MeshRenderer? _crackle2;
    public MeshRenderer? _glow;
    /// <summary>World units one repeat of the crackle picture covers.</summary>
    public float _tileSize = 2.4f;
    public float _jumpsPerSecond = 14f;

    private float _clock;
    private int _jump;
    private float _glowAlpha = 1f;

    protected override void Start()
    {
        // The picture repeats per world unit however the floor is stretched.
        var s = Transform.LossyScale;
        var tiles = new Vector2(MathF.Abs(s.X) / _tileSize, MathF.Abs(s.Z) / _tileSize);
        if (_crackle.Exists()) _crackle!.Material.TextureScale = tiles;
        if (_crackle2.Exists()) _crackle2!.Material.TextureScale = tiles * 0.7f;
        if (_glow.Exists()) _glowAlpha = _glow!.Material.Color.A;
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        float period = 1f / MathF.Max(1f, _jumpsPerSecond);
        if (_clock < period) return;
        _clock -= period * MathF.Floor(_clock / period);
        _jump++;
        if (_crackle.Exists()) _crackle!.Material.TextureOffset = new Vector2(Hash(_jump, 1), Hash(_jump, 2));
        if (_crackle2.Exists()) _crackle2!.Material.TextureOffset = new Vector2(Hash(_jump, 3), Hash(_jump, 4));
        if (_glow.Exists())
        {
            var c = _glow!.Material.Color;
            _glow.Material.Color = c.WithAlpha(_glowAlpha * (0.6f + 0.4f * Hash(_jump, 5)));
        }
    }

    /// <summary>0..1 from a step number and a channel: looks random, allocates nothing, same every run.</summary>
    internal static float Hash(int step, int channel)
    {
        uint h = (uint)step * 0x9E3779B1u ^ (uint)channel * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }
}

/// <summary>
/// The hum of a laser barrier: the glow pulses quickly and now and then drops for a frame or two.
/// The end posts keep their own width however long the wall is stretched.
/// </summary>
public sealed class LaserWallLook : Behaviour
{
    public List<MeshRenderer> _glows = new();
    public List<Transform> _posts = new();
    public float _pulseHz = 9f;

    private float[] _baseAlpha = [];
    private float _clock;
    private int _tick;
    private float _dip = 1f;

    protected override void Start()
    {
        _baseAlpha = new float[_glows.Count];
        for (int i = 0; i < _glows.Count; i++) _baseAlpha[i] = _glows[i].Exists() ? _glows[i].Material.Color.A : 1f;
        for (int i = 0; i < _posts.Count; i++)
        {
            var post = _posts[i];
            if (!post.Exists()) continue;
            var parent = post.Parent?.LossyScale ?? Vector3.One;
            var ls = post.LocalScale;
            if (MathF.Abs(parent.X) > 1e-4f) post.LocalScale = new Vector3(ls.X / MathF.Abs(parent.X), ls.Y, ls.Z / MathF.Max(1e-4f, MathF.Abs(parent.Z)));
        }
    }

    protected override void Update()
    {
        _clock += Time.DeltaTime;
        // Every 1/20 s a new chance of a flicker.
        int tick = (int)(_clock * 20f);
        if (tick != _tick)
        {
            _tick = tick;
            _dip = ElectricFloorLook.Hash(tick, 7) < 0.08f ? 0.35f : 1f;
        }
        float pulse = 0.82f + 0.18f * MathF.Sin(_clock * _pulseHz * MathF.Tau);
        for (int i = 0; i < _glows.Count; i++)
        {
            var g = _glows[i];
            if (!g.Exists()) continue;
            g.Material.Color = g.Material.Color.WithAlpha(_baseAlpha[i] * pulse * _dip);
        }
    }
}

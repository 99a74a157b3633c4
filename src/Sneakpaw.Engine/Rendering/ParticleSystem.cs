using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Rendering;

/// <summary>A burst of particles at a time after the system starts playing.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Round particles in world space from a fixed-capacity pool, simulated by the engine after
/// LateUpdate with the runtime's shared random generator (so runs repeat exactly).
/// </summary>
public sealed class ParticleSystem : RenderComponent
{
    private Vector3[] _position = [];
    private Vector3[] _velocity = [];
    private float[] _age = [];
    private float[] _lifetime = [];
    private float[] _size = [];
    private int _count;
    private int _capacity = 256;
    private float _emitDebt;
    private float _playTime;
    private int _nextBurst;
    private ParticleBurst[] _bursts = [];

    public int MaxParticles
    {
        get => _capacity;
        set { ArgumentOutOfRangeException.ThrowIfLessThan(value, 1); _capacity = value; if (_position.Length != 0) Allocate(); }
    }
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    /// <summary>Seconds of one cycle; bursts repeat each cycle when looping.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    /// <summary>Sets a fixed start size (both ends of the range).</summary>
    public float StartSize
    {
        get => StartSizeMax;
        set { StartSizeMin = value; StartSizeMax = value; }
    }
    /// <summary>Size at the end of life as a fraction of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour at the end of life (colour over life is a lerp from the start colour).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier { get; set; }
    /// <summary>Half-angle in degrees of the emission cone around the object's up; 180 emits in every direction.</summary>
    public float SpreadAngle { get; set; } = 25f;
    /// <summary>Particles start at random inside a sphere of this radius.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Runs on real time, so frozen game time does not stop it (UI effects).</summary>
    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;

    internal ReadOnlySpan<Vector3> Positions => _position.AsSpan(0, _count);

    public void SetBursts(ReadOnlySpan<ParticleBurst> bursts)
    {
        _bursts = bursts.ToArray();
        Array.Sort(_bursts, static (a, b) => a.Time.CompareTo(b.Time));
        _nextBurst = 0;
    }

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _playTime = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => _count = 0;

    /// <summary>As a new instance: no particles, not playing (a pooled object's next life).</summary>
    internal void ResetForReuse()
    {
        _count = 0;
        IsPlaying = false;
        _playTime = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
    }

    /// <summary>Emits <paramref name="count"/> particles at once (beyond the pool they are dropped).</summary>
    public void Emit(int count)
    {
        EnsureAllocated();
        var random = Runtime.Random;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < _capacity; i++) Spawn(random, origin, rotation);
    }

    public float GetSize(int i) => _size[i] * Mathf.LerpUnclamped(1f, EndSizeFactor, _age[i] / _lifetime[i]);
    public Color GetColor(int i) => Color.Lerp(StartColor, EndColor, _age[i] / _lifetime[i]);
    public Vector3 GetPosition(int i) => _position[i];

    protected internal override void OnEnable()
    {
        base.OnEnable();
        EnsureAllocated();
    }

    // On the first frame, so settings made right after the component was added count.
    protected internal override void Start()
    {
        if (PlayOnAwake && !IsPlaying) Play();
    }

    /// <summary>Advances the simulation (called by the engine once per frame).</summary>
    internal void Simulate(float scaledDt, float unscaledDt, GameRandom random)
    {
        float dt = UseUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f) return;
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            _age[i] += dt;
            if (_age[i] >= _lifetime[i])
            {
                // Swap-remove: the last particle takes this slot and is looked at next.
                int last = --_count;
                _position[i] = _position[last]; _velocity[i] = _velocity[last];
                _age[i] = _age[last]; _lifetime[i] = _lifetime[last]; _size[i] = _size[last];
                i--;
                continue;
            }
            _velocity[i] += gravity;
            _position[i] += _velocity[i] * dt;
        }
        if (!IsPlaying) return;

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        _playTime += dt;
        while (_nextBurst < _bursts.Length && _bursts[_nextBurst].Time <= _playTime)
        {
            for (int k = 0; k < _bursts[_nextBurst].Count && _count < _capacity; k++) Spawn(random, origin, rotation);
            _nextBurst++;
        }
        _emitDebt += EmissionRate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            if (_count < _capacity) Spawn(random, origin, rotation);
        }
        if (_playTime >= Duration)
        {
            if (Looping) { _playTime -= Duration; _nextBurst = 0; }
            else IsPlaying = false;
        }
    }

    private void Spawn(GameRandom random, Vector3 origin, Quaternion rotation)
    {
        int i = _count++;
        var dir = RandomDirection(random, SpreadAngle);
        var offset = ShapeRadius > 0f ? RandomDirection(random, 180f) * (ShapeRadius * random.Value) : Vector3.Zero;
        _position[i] = origin + Vector3.Transform(offset, rotation);
        _velocity[i] = Vector3.Transform(dir, rotation) * random.Range(StartSpeedMin, StartSpeedMax);
        _age[i] = 0f;
        _lifetime[i] = MathF.Max(0.01f, random.Range(StartLifetimeMin, StartLifetimeMax));
        _size[i] = random.Range(StartSizeMin, StartSizeMax);
    }

    /// <summary>A unit vector within <paramref name="spreadDegrees"/> of +y, uniform over the cap.</summary>
    private static Vector3 RandomDirection(GameRandom random, float spreadDegrees)
    {
        float cosMax = MathF.Cos(Mathf.Clamp(spreadDegrees, 0f, 180f) * Mathf.Deg2Rad);
        float y = Mathf.LerpUnclamped(1f, cosMax, random.Value);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = random.Value * MathF.PI * 2f;
        return new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a));
    }

    internal void EnsureAllocated()
    {
        if (_position.Length != _capacity) Allocate();
    }

    private void Allocate()
    {
        Array.Resize(ref _position, _capacity);
        Array.Resize(ref _velocity, _capacity);
        Array.Resize(ref _age, _capacity);
        Array.Resize(ref _lifetime, _capacity);
        Array.Resize(ref _size, _capacity);
        if (_count > _capacity) _count = _capacity;
    }
}

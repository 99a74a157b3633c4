using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Mechanisms.BreakableWalls;

/// <summary>
/// A stack of loose blocks in columns. While it stands its sight blockers hide what lies behind it
/// and its shields keep the cat out; the first bullet on a block (or one of its own blocks shoved
/// into a deactivator volume) breaks it for good: the sight blockers go, so guards see through.
/// </summary>
public sealed class BreakableWall : Behaviour
{
    public delegate void Deleg_BreakableWallEvent();

    public const float ExplosionStrength = 30f;
    public const float ExplosionRadius = 8f;
    /// <summary>The explosion centre sits this far from the wall, on the bullet's side.</summary>
    public const float ExplosionOffset = 3f;
    public const float BrokenBlockSize = 0.5f;
    /// <summary>A bullet on a broken wall pushes its block by its speed times this, along its flight.</summary>
    public const float BrokenHitPushFactor = 5f;

    public event Deleg_BreakableWallEvent? Event_OnWallActualBreak;

    public List<BreakableWallColumn> _columns = new();
    public List<BreakableWallVisionBlockDeactivator> _visionBlockDeactivators = new();
    public List<GameObject> _catEntranceShields = new();
    private readonly List<BreakableWallPart> _blocks = new();
    private bool _isWallActuallyBroken;
    private bool _areCatEntranceShieldsRemoved;

    public List<BreakableWallPart> Blocks => _blocks;
    public bool IsWallActuallyBroken => _isWallActuallyBroken;
    public bool AreCatEntranceShieldsRemoved => _areCatEntranceShieldsRemoved;

    // Plays the drop feedback when the wall gives way.
    private GameController _levelFlow = null!;

    // Columns and blocks are authored references, in place before anything wakes.
    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        for (int c = 0; c < _columns.Count; c++)
        {
            var column = _columns[c];
            if (!column.Exists()) continue;
            var blocks = column.Blocks;
            for (int b = 0; b < blocks.Count; b++)
            {
                var block = blocks[b];
                if (!block.Exists()) continue;
                block.SetRelatedWall(this);
                _blocks.Add(block);
            }
        }
    }

    public void SetWallIsActuallyBroken()
    {
        if (_isWallActuallyBroken) return;
        _isWallActuallyBroken = true;
        for (int i = 0; i < _blocks.Count; i++)
        {
            var block = _blocks[i];
            if (block.Exists() && block.VisionBlocker.Exists()) block.VisionBlocker!.GameObject.SetActive(false);
        }
        for (int i = 0; i < _visionBlockDeactivators.Count; i++)
            if (_visionBlockDeactivators[i].Exists()) _visionBlockDeactivators[i].GameObject.SetActive(false);
        _levelFlow.PlayObjectDropFeedback();
        Event_OnWallActualBreak?.Invoke();
    }

    /// <summary>Removes the shields that keep the cat out of the wall (the first bullet, or cat food anywhere).</summary>
    public void RemoveCanEntranceShields()
    {
        if (_areCatEntranceShieldsRemoved) return;
        _areCatEntranceShieldsRemoved = true;
        for (int i = 0; i < _catEntranceShields.Count; i++)
            if (_catEntranceShields[i].Exists()) _catEntranceShields[i].SetActive(false);
    }

    /// <summary>
    /// A bullet hit <paramref name="block"/> (or its sight blocker) flying along
    /// <paramref name="bulletDir"/>. A standing wall breaks and its blocks are blown away from the
    /// bullet's side; a broken one only has the hit block pushed. <paramref name="hit"/> is unused.
    /// </summary>
    public void SetBulletHit(in RaycastHit hit, Vector3 bulletDir, float bulletMoveSpeed, BreakableWallPart block)
    {
        if (_isWallActuallyBroken)
        {
            if (block.Exists() && block.Rigidbody.Exists())
                block.Rigidbody!.AddForce(bulletDir * bulletMoveSpeed * BrokenHitPushFactor, ForceMode.Force);
            return;
        }

        RemoveCanEntranceShields();
        SetWallIsActuallyBroken();
        var centre = ExplosionCentre(Transform.Position, Transform.Forward, bulletDir);
        // An inactive column is left standing, but the columns after it still fly: their sight
        // blockers are already off, so leaving them up would show guards a wall they see through.
        for (int c = 0; c < _columns.Count; c++)
        {
            var column = _columns[c];
            if (!column.Exists() || !column.GameObject.ActiveSelf) continue;
            var blocks = column.Blocks;
            for (int b = 0; b < blocks.Count; b++)
            {
                var part = blocks[b];
                if (!part.Exists()) continue;
                part.BlowAway(centre);
            }
        }
    }

    /// <summary>
    /// Three units in front of the wall when the bullet flew against its forward (it came from the
    /// front), three behind otherwise, so the blocks always fly away from the shooter.
    /// </summary>
    public static Vector3 ExplosionCentre(Vector3 wallPosition, Vector3 wallForward, Vector3 bulletDir)
    {
        float side = UnsignedAngle(bulletDir, wallForward) > 90f ? 1f : -1f;
        return wallPosition + wallForward * side * ExplosionOffset;
    }

    private static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Mathf.Rad2Deg;
    }
}

using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.BreakableWalls;

namespace Sneakpaw.Game.Mechanisms.CatFoods;

/// <summary>
/// A bowl of cat food. The cat that eats it grows big (and every other bowl of the level goes with
/// this one, through the cat), and every breakable wall of the level drops its cat-entrance
/// shields, so the big cat can shove its way through.
/// </summary>
public sealed class CatFood : Behaviour
{
    public const string Trigger_GetEaten = "GetEaten";
    public const float DestroyDelay = 1f;

    public static readonly int AnimTrig_GetEaten = Animator.StringToHash(Trigger_GetEaten);

    public Animator? _animator;
    [SoundName] public string? munchSfx;
    private BreakableWall[] _sceneWalls = [];
    private bool _isDisappearing;
    // A touch acts once, even when a second collider touches in the same step.
    private bool _isTaken;

    public bool IsDisappearing => _isDisappearing;
    public bool IsTaken => _isTaken;
    public IReadOnlyList<BreakableWall> SceneWalls => _sceneWalls;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        if (_animator != null && _animator.Controller == null) _animator.Controller = CatFoodAnimations.For(Runtime);
    }

    // Walls later in the level file are not awake at Awake: look for them once everything is.
    protected override void Start() => _sceneWalls = Runtime.Scenes.FindAll<BreakableWall>(includeInactive: false).ToArray();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isDisappearing || _isTaken) return;
        var cat = other.GetComponentInParent<Cat>();
        if (cat == null || cat.IsBig) return;
        if (!_levelFlow.IsLevelRunningNormally) return;
        _isTaken = true;

        cat.SetCatFoodIsEaten();
        for (int i = 0; i < _sceneWalls.Length; i++)
            if (_sceneWalls[i].Exists()) _sceneWalls[i].RemoveCanEntranceShields();
        if (!string.IsNullOrEmpty(munchSfx)) SoundManager.Of(Runtime).Play(munchSfx);
        Disappear();
    }

    /// <summary>Plays the eaten animation and goes a second later; the cat calls it on every bowl of the level.</summary>
    public void Disappear()
    {
        if (_isDisappearing) return;
        _isDisappearing = true;
        _animator?.SetTrigger(AnimTrig_GetEaten);
        Destroy(GameObject, DestroyDelay);
    }
}

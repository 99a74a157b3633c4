using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Mechanisms.CatFoods;

namespace Sneakpaw.Game.Cats;

// The physics body the steering pushes, and the size of body and model.
public sealed partial class Cat
{
    public Rigidbody? _rigid;
    public CapsuleCollider? _collider;
    /// <summary>Model root; size changes scale it.</summary>
    public GameObject? _model;
    /// <summary>Switched on once the cat has eaten.</summary>
    public GameObject? _catFoodEffectRootObj;
    /// <summary>Paw-print particles; their start size follows the model size.</summary>
    public List<ParticleSystem> _pawParticles = new();
    public float _pawParticleNormalStartSize = 0.23f;

    private CatFood[] _currentSceneCatFoods = [];
    private float _colliderOriginalRadius;
    private float _meshSize = 1f;
    private Tween? _sizeChangeTween;

    public Rigidbody? Rigid => _rigid;
    public CapsuleCollider? CatCollider => _collider;
    /// <summary>The size the model was last asked to take (1 normal, 0 under the box, the big factor after eating).</summary>
    public float MeshSize => _meshSize;
    /// <summary>Every bowl of cat food the level had when the cat started.</summary>
    public IReadOnlyList<CatFood> CurrentSceneCatFoods => _currentSceneCatFoods;

    private partial void AwakeBody()
    {
        // A cat put together in code without authoring still finds its own body.
        _rigid ??= GetComponent<Rigidbody>();
        _collider ??= GetComponent<CapsuleCollider>();
        _colliderOriginalRadius = _collider?.Radius ?? 0f;
        // Hiding and eating rescale the model often: one tween, made now, serves every change.
        if (_model.Exists()) _sizeChangeTween = Tween.Idle(_model!.Transform);
    }

    // An instant change of momentum on every step of steering: mass and drag set the top speed.
    private partial void ApplySteering(Vector2 normalizedAxis)
    {
        _rigid?.AddForce(new Vector3(normalizedAxis.X * _maxMoveSpeed, 0f, normalizedAxis.Y * _maxMoveSpeed), ForceMode.Impulse);
    }

    private partial void GrowBody()
    {
        MakeSceneCatFoodsDisappear();
        if (!_isCurrentlyHidingInBox) ChangeMeshSize(_bigSizeCoef, 0.5f);
        if (_collider != null)
        {
            _collider.Radius = _bigSizeCoef * _colliderOriginalRadius;
            var c = _collider.Center;
            _collider.Center = new Vector3(c.X, c.Y * _bigSizeCoef, c.Z);
        }
        _catFoodEffectRootObj?.SetActive(true);
    }

    // Bowls later in the level file are not awake when the cat is: the list is taken at Start.
    private void CollectSceneCatFoods() => _currentSceneCatFoods = Runtime.Scenes.FindAll<CatFood>(includeInactive: false).ToArray();

    private void MakeSceneCatFoodsDisappear()
    {
        for (int i = 0; i < _currentSceneCatFoods.Length; i++)
            if (_currentSceneCatFoods[i].Exists()) _currentSceneCatFoods[i].Disappear();
    }

    private partial void StartHidingVisuals()
    {
        SetHidingBoxAnimTriggers(hiding: true);
        ChangeMeshSize(0f, 0.2f);
    }

    private partial void StopHidingVisuals()
    {
        SetHidingBoxAnimTriggers(hiding: false);
        ChangeMeshSize(_isBig ? _bigSizeCoef : 1f, 0.2f);
    }

    /// <summary>Scales the model to <paramref name="size"/> over <paramref name="duration"/> seconds.</summary>
    public void ChangeMeshSize(float size, float duration)
    {
        _meshSize = size;
        _sizeChangeTween?.Kill();
        if (!_model.Exists()) _sizeChangeTween = null;
        else if (_sizeChangeTween != null && _sizeChangeTween.Target == _model!.Transform) _sizeChangeTween.Rescale(size, duration);
        else _sizeChangeTween = Tween.Scale(_model!.Transform, size, duration);
        for (int i = 0; i < _pawParticles.Count; i++)
            if (_pawParticles[i].Exists()) _pawParticles[i].StartSize = _pawParticleNormalStartSize * size;
    }
}

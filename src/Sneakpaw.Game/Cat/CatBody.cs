using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Mechanisms.CatFoods;

namespace Sneakpaw.Game.Cats;

/// <summary>The size of the cat's body and model: the model's scale tween, and growing after cat food.</summary>
internal sealed class CatBody
{
    private readonly Cat _cat;
    private CatFood[] _currentSceneCatFoods = [];
    private float _colliderOriginalRadius;
    private float _meshSize = 1f;
    private Tween? _sizeChangeTween;

    public CatBody(Cat cat) => _cat = cat;

    public float MeshSize => _meshSize;
    public IReadOnlyList<CatFood> CurrentSceneCatFoods => _currentSceneCatFoods;

    public void Awake()
    {
        var cat = _cat;
        // A cat put together in code without authoring still finds its own body.
        cat._rigid ??= cat.GetComponent<Sneakpaw.Engine.Physics.Rigidbody>();
        cat._collider ??= cat.GetComponent<Sneakpaw.Engine.Physics.CapsuleCollider>();
        _colliderOriginalRadius = cat._collider?.Radius ?? 0f;
        // Hiding and eating rescale the model often: one tween, made now, serves every change.
        if (cat._model.Exists()) _sizeChangeTween = Tween.Idle(cat._model!.Transform);
    }

    // Bowls later in the level file are not awake when the cat is: the list is taken at Start.
    public void CollectSceneCatFoods() => _currentSceneCatFoods = _cat.Runtime.Scenes.FindAll<CatFood>(includeInactive: false).ToArray();

    public void Grow()
    {
        var cat = _cat;
        MakeSceneCatFoodsDisappear();
        if (!cat.IsCurrentlyHidingInBox) ChangeMeshSize(cat._bigSizeCoef, 0.5f);
        var collider = cat._collider;
        if (collider != null)
        {
            collider.Radius = cat._bigSizeCoef * _colliderOriginalRadius;
            var c = collider.Center;
            collider.Center = new Vector3(c.X, c.Y * cat._bigSizeCoef, c.Z);
        }
        cat._catFoodEffectRootObj?.SetActive(true);
    }

    private void MakeSceneCatFoodsDisappear()
    {
        for (int i = 0; i < _currentSceneCatFoods.Length; i++)
            if (_currentSceneCatFoods[i].Exists()) _currentSceneCatFoods[i].Disappear();
    }

    /// <summary>The size the model has outside the box: 1, or the big factor after eating.</summary>
    public float UnhiddenSize => _cat.IsBig ? _cat._bigSizeCoef : 1f;

    public void ChangeMeshSize(float size, float duration)
    {
        var cat = _cat;
        _meshSize = size;
        _sizeChangeTween?.Kill();
        if (!cat._model.Exists()) _sizeChangeTween = null;
        else if (_sizeChangeTween != null && _sizeChangeTween.Target == cat._model!.Transform) _sizeChangeTween.Rescale(size, duration);
        else _sizeChangeTween = Tween.Scale(cat._model!.Transform, size, duration);
        var puffs = cat._pawParticles;
        for (int i = 0; i < puffs.Count; i++)
            if (puffs[i].Exists()) puffs[i].StartSize = cat._pawParticleNormalStartSize * size;
    }
}

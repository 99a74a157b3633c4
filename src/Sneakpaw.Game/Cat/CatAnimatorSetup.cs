using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Cats;

/// <summary>
/// Gives the cat prefab's animators their controllers when the cat wakes up (content files name
/// animators, but controllers are built in code, see <see cref="CatAnimations"/>).
/// </summary>
public sealed class CatAnimatorSetup : Behaviour
{
    public Animator? _catAnimator;
    public Animator? _hidingBoxAnimator;
    public Animator? _foodGlowAnimator;

    protected override void Awake()
    {
        var set = CatAnimations.For(Runtime);
        if (_catAnimator != null && _catAnimator.Controller == null) _catAnimator.Controller = set.Cat;
        if (_hidingBoxAnimator != null && _hidingBoxAnimator.Controller == null) _hidingBoxAnimator.Controller = set.HidingBox;
        if (_foodGlowAnimator != null && _foodGlowAnimator.Controller == null) _foodGlowAnimator.Controller = set.FoodGlow;
    }
}

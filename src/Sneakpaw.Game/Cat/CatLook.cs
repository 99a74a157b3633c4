using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Cats;

/// <summary>The cat's animators: its own states and "MoveSpeed", the hiding box's triggers, and the paw puffs.</summary>
internal sealed class CatLook
{
    private static readonly int AnimParam_MoveSpeed = Animator.StringToHash(CatAnimations.Param_MoveSpeed);
    private static readonly int AnimState_Walk = Animator.StringToHash(CatAnimations.State_Walk);
    // Indexed by CatAnimName: the states are played by the names of its values.
    private static readonly int[] AnimStateHashes = HashAnimNames();

    private readonly Cat _cat;
    private bool _pawPuffsPlaying;

    public CatLook(Cat cat) => _cat = cat;

    private static int[] HashAnimNames()
    {
        var values = Enum.GetValues<Cat.CatAnimName>();
        var hashes = new int[values.Length];
        foreach (var v in values) hashes[(int)v] = Animator.StringToHash(v.ToString());
        return hashes;
    }

    public void PlayAnim(Cat.CatAnimName anim)
    {
        var animator = _cat._animator;
        if (!animator.Exists()) return;
        animator!.Speed = 1f;
        animator.Play(AnimStateHashes[(int)anim]);
    }

    public void SetMoveSpeed(float speed)
    {
        var animator = _cat._animator;
        if (animator.Exists())
        {
            animator!.SetFloat(AnimParam_MoveSpeed, speed);
            // The trot keeps pace with the ground it covers.
            animator.Speed = animator.CurrentStateHash == AnimState_Walk
                ? Math.Clamp(speed / CatAnimations.WalkCycleReferenceSpeed, 0.6f, 1.6f)
                : 1f;
        }
        UpdatePawPuffs(speed);
    }

    // Puffs while the cat covers ground, none while it stands, hides or is carried off by a teleport.
    private void UpdatePawPuffs(float speed)
    {
        bool moving = _cat.CurState == CatState.Normal && !_cat.IsCurrentlyHidingInBox
            && speed > (_pawPuffsPlaying ? CatAnimations.WalkStopSpeed : CatAnimations.WalkStartSpeed);
        if (moving == _pawPuffsPlaying) return;
        _pawPuffsPlaying = moving;
        var puffs = _cat._pawParticles;
        for (int i = 0; i < puffs.Count; i++)
        {
            var ps = puffs[i];
            if (!ps.Exists()) continue;
            if (moving) ps.Play(); else ps.Stop();
        }
    }

    // The box's trigger names describe the box: "HiddenToIdle" brings it over the cat.
    public void SetHidingBoxAnimTriggers(bool hiding)
    {
        var box = _cat._hidingBoxAnimator;
        if (!box.Exists()) return;
        if (hiding)
        {
            box!.ResetTrigger(Cat.AnimTrig_HidingBox_IdleToHidden);
            box.SetTrigger(Cat.AnimTrig_HidingBox_HiddenToIdle);
        }
        else
        {
            box!.ResetTrigger(Cat.AnimTrig_HidingBox_HiddenToIdle);
            box.SetTrigger(Cat.AnimTrig_HidingBox_IdleToHidden);
        }
    }
}

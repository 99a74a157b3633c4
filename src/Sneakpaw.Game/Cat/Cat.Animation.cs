using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Cats;

// The cat's animators: its own states and "MoveSpeed", the hiding box's triggers, and the paw puffs.
public sealed partial class Cat
{
    public static readonly int AnimTrig_GoBig = Animator.StringToHash(CatAnimations.Trigger_GoBig);
    public static readonly int AnimTrig_HidingBox_IdleToHidden = Animator.StringToHash(CatAnimations.Trigger_IdleToHidden);
    public static readonly int AnimTrig_HidingBox_HiddenToIdle = Animator.StringToHash(CatAnimations.Trigger_HiddenToIdle);
    private static readonly int AnimParam_MoveSpeed = Animator.StringToHash(CatAnimations.Param_MoveSpeed);
    private static readonly int AnimState_Walk = Animator.StringToHash(CatAnimations.State_Walk);
    // Indexed by CatAnimName: the states are played by the names of its values.
    private static readonly int[] AnimStateHashes = HashAnimNames();

    /// <summary>Cat animator (states of <see cref="CatAnimName"/>, float "MoveSpeed").</summary>
    public Animator? _animator;
    /// <summary>Animator of the carried hiding box ("IdleToHidden", "HiddenToIdle").</summary>
    public Animator? _hidingBoxAnimator;

    private bool _pawPuffsPlaying;

    private static int[] HashAnimNames()
    {
        var values = Enum.GetValues<CatAnimName>();
        var hashes = new int[values.Length];
        foreach (var v in values) hashes[(int)v] = Animator.StringToHash(v.ToString());
        return hashes;
    }

    private partial void PlayAnimOnAnimator(CatAnimName anim)
    {
        if (!_animator.Exists()) return;
        _animator!.Speed = 1f;
        _animator.Play(AnimStateHashes[(int)anim]);
    }

    private partial void SetMoveSpeedOnAnimator(float speed)
    {
        if (_animator.Exists())
        {
            _animator!.SetFloat(AnimParam_MoveSpeed, speed);
            // The trot keeps pace with the ground it covers.
            _animator.Speed = _animator.CurrentStateHash == AnimState_Walk
                ? Math.Clamp(speed / CatAnimations.WalkCycleReferenceSpeed, 0.6f, 1.6f)
                : 1f;
        }
        UpdatePawPuffs(speed);
    }

    // Puffs while the cat covers ground, none while it stands, hides or is carried off by a teleport.
    private void UpdatePawPuffs(float speed)
    {
        bool moving = _curState == CatState.Normal && !_isCurrentlyHidingInBox
            && speed > (_pawPuffsPlaying ? CatAnimations.WalkStopSpeed : CatAnimations.WalkStartSpeed);
        if (moving == _pawPuffsPlaying) return;
        _pawPuffsPlaying = moving;
        for (int i = 0; i < _pawParticles.Count; i++)
        {
            var ps = _pawParticles[i];
            if (!ps.Exists()) continue;
            if (moving) ps.Play(); else ps.Stop();
        }
    }

    // The box's trigger names describe the box: "HiddenToIdle" brings it over the cat.
    private void SetHidingBoxAnimTriggers(bool hiding)
    {
        if (!_hidingBoxAnimator.Exists()) return;
        if (hiding)
        {
            _hidingBoxAnimator!.ResetTrigger(AnimTrig_HidingBox_IdleToHidden);
            _hidingBoxAnimator.SetTrigger(AnimTrig_HidingBox_HiddenToIdle);
        }
        else
        {
            _hidingBoxAnimator!.ResetTrigger(AnimTrig_HidingBox_HiddenToIdle);
            _hidingBoxAnimator.SetTrigger(AnimTrig_HidingBox_IdleToHidden);
        }
    }
}

using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Mechanisms.Teleports;

/// <summary>Where a teleport sets the cat down (its x and z); its animator opens as the cat is sent.</summary>
public sealed class Teleport_Exit : Behaviour
{
    public const string Trigger_Open = "Open";
    public static readonly int AnimTrig_Open = Animator.StringToHash(Trigger_Open);

    public Animator? animator;

    protected override void Awake()
    {
        if (animator != null && animator.Controller == null) animator.Controller = TeleportAnimations.ExitFor(Runtime);
    }

    public void Open() => animator?.SetTrigger(AnimTrig_Open);
}

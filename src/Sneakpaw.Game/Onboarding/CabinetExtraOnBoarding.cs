using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Hiding;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// The cabinet lesson: holds the cabinet open with arrows blinking at it one after another until
/// the cat reaches it, then lets the doors go, starts the guard's patrol almost at once and puts
/// the arrows away.
/// </summary>
public sealed class CabinetExtraOnBoarding : Behaviour
{
    public OnboaringStepActivator? _obStep;
    public Cabinet? _cabinet;
    public Police? _police;
    public List<BlinkingArrow> _blinkingArrows = new();
    public float _blinkingArrowsDelayTimeBase = 0.5f;
    public float _blinkingArrowsDelayTimeStep = 0.3f;

    /// <summary>The guard's start-position wait left after the cat reaches the cabinet.</summary>
    public const float GuardWaitAfterCabinet = 0.2f;

    private readonly OnboaringStepActivator.Deleg_OnboardingStep _onEnterCabinet;

    public CabinetExtraOnBoarding() => _onEnterCabinet = OnEnterCabinet;

    protected override void Awake()
    {
        if (_obStep != null) _obStep.Event_OnActivation += _onEnterCabinet;
        // Before the arrows' first frame, so they start one after the other.
        for (int i = 0; i < _blinkingArrows.Count; i++)
        {
            var arrow = _blinkingArrows[i];
            if (arrow == null) continue;
            arrow.AutoStart = true;
            arrow.AutoStartDelay = _blinkingArrowsDelayTimeBase + _blinkingArrowsDelayTimeStep * i;
        }
    }

    protected override void Start()
    {
        if (_cabinet == null) return;
        _cabinet._keepItOpen = true;
        _cabinet.PlayOpenAnim();
    }

    private void OnEnterCabinet(OnboardingStepInfo stepinfo)
    {
        if (_cabinet != null) _cabinet._keepItOpen = false;
        _police?.SetStayingOnInitialPosTime(GuardWaitAfterCabinet);
        foreach (var arrow in _blinkingArrows)
        {
            if (arrow == null) continue;
            // An arrow whose automatic start is still pending would come back blinking after
            // this hide and stay for the rest of the level: drop that start first.
            arrow.CancelPending();
            arrow.PlayAnim(BlinkingArrow.AnimType.Hide, 0f);
        }
    }

    protected override void OnDestroy()
    {
        if (_obStep != null) _obStep.Event_OnActivation -= _onEnterCabinet;
    }
}

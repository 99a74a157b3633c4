using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Mechanisms.Hiding;

/// <summary>
/// Furniture whose doors open when the cat comes near and close when it leaves. The doors are only
/// a show: the safe area inside the cabinet keeps the cat from being caught.
/// </summary>
public sealed class Cabinet : Behaviour
{
    public const string State_Open = "Open";
    public const string State_Close = "Close";

    private static readonly int AnimState_Open = Animator.StringToHash(State_Open);
    private static readonly int AnimState_Close = Animator.StringToHash(State_Close);

    public CabinetDoorOpenArea? _doorOpenArea;
    public Animator? _animator;
    /// <summary>Held open (an onboarding step); comings and goings are ignored meanwhile.</summary>
    public bool _keepItOpen;

    private readonly CabinetDoorOpenArea.Deleg_CabinetEvent _onCatEnter;
    private readonly CabinetDoorOpenArea.Deleg_CabinetEvent _onCatExit;

    public Cabinet()
    {
        _onCatEnter = OnCatEnter;
        _onCatExit = OnCatExit;
    }

    public bool KeepItOpen => _keepItOpen;

    protected override void Awake()
    {
        if (_animator != null && _animator.Controller == null) _animator.Controller = MechanismAnimations.For(Runtime).Cabinet;
        if (_doorOpenArea != null)
        {
            _doorOpenArea.Event_OnCatEnter += _onCatEnter;
            _doorOpenArea.Event_OnCatExit += _onCatExit;
        }
    }

    protected override void Start()
    {
        if (_keepItOpen) PlayOpenAnim();
    }

    protected override void OnDestroy()
    {
        if (_doorOpenArea != null)
        {
            _doorOpenArea.Event_OnCatEnter -= _onCatEnter;
            _doorOpenArea.Event_OnCatExit -= _onCatExit;
        }
    }

    /// <summary>Holds the doors open (true opens them at once); releasing the hold does not close them.</summary>
    public void SetShouldKeepItOpen(bool shouldKeepItOpen)
    {
        _keepItOpen = shouldKeepItOpen;
        if (shouldKeepItOpen) PlayOpenAnim();
    }

    public void PlayOpenAnim()
    {
        if (_animator.Exists()) _animator!.Play(AnimState_Open);
    }

    public void PlayCloseAnim()
    {
        if (_animator.Exists()) _animator!.Play(AnimState_Close);
    }

    private void OnCatEnter()
    {
        if (!_keepItOpen) PlayOpenAnim();
    }

    private void OnCatExit()
    {
        if (!_keepItOpen) PlayCloseAnim();
    }
}

/*
 * Runs one element's show, press, hide and disable cycle as a small state machine. SetState is the
 * centre: it switches input, records and announces the state, then sets the trigger that leads
 * there from the last animated state. Enabling reaches it through InitActivation, with or without
 * an intro. DoOutro and OnDisable go through InitDeactivation, after which SetState plays nothing
 * and keeps the state for the next activation. Delayed requests are routines that call the same
 * methods again with zero delay, and starting one stops any other, so at most one is waiting.
 */
using System.Collections;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI;

/// <summary>
/// Idle and Pressed take input; Hidden and Disabled switch it off (see SetState).
/// </summary>
public enum UIControlState
{
    Idle = 0,
    Hidden = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>
/// The numbers do not line up with UIControlState: Disabled is 2 here and 3 there, where 2 is
/// Pressed. Convert with GetStateByInitialState, not with a cast.
/// </summary>
public enum UIControlInitialState
{
    Idle = 0,
    Hidden = 1,
    Disabled = 2,
}

/// <summary>
/// The animated element every screen is built from. Owns no visuals: it drives its animator by
/// trigger and switches its canvas group's interactable and ray-blocking flags together, and turns
/// a completed tap into <see cref="Event_OnClick"/>. Delays are in real seconds, so controls keep
/// animating while the game is frozen.
/// </summary>
public class UIControl : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string Log_DelayedTaskWhileDeactivated =
        "It's not possible to request a DELAYED task for a deactivated UIControl. The task will be considered as a normal one.";

    /// <summary>
    /// The strings must match the trigger names in the animator's controller.
    /// </summary>
    public static readonly int AnimHash_Intro = Animator.StringToHash("Intro");
    public static readonly int AnimHash_Outro = Animator.StringToHash("Outro");
    public static readonly int AnimHash_Idle = Animator.StringToHash("Idle");
    public static readonly int AnimHash_HiddenToIdle = Animator.StringToHash("HiddenToIdle");
    public static readonly int AnimHash_PressedToIdle = Animator.StringToHash("PressedToIdle");
    public static readonly int AnimHash_DisabledToIdle = Animator.StringToHash("DisabledToIdle");
    public static readonly int AnimHash_Press = Animator.StringToHash("Press");
    public static readonly int AnimHash_Disable = Animator.StringToHash("Disable");
    public static readonly int AnimHash_Hide = Animator.StringToHash("Hide");
    public static readonly int AnimHash_IdleToHidden = Animator.StringToHash("IdleToHidden");
    public static readonly int AnimHash_InstantHide = Animator.StringToHash("InstantHide");

    public event Action<UIControl>? Event_OnClick;

    // Authored.
    public Animator? _animator;
    public CanvasGroup? _canvasGroup;
    public bool _isClickable;
    public UIControlInitialState _initialStateOnActivate = UIControlInitialState.Idle;
    public bool _doIntroOnActivate = true;
    public float _introDelayOnActivate;
    public float _outroDefaultDelay;

    /// <summary>
    /// The last requested state. It changes as soon as SetState is called, even when the animation
    /// is delayed.
    /// </summary>
    private UIControlState _currentState = UIControlState.Hidden;
    /// <summary>
    /// What the next activation restores after a deactivation. It is never Pressed, because that
    /// press will be over by then.
    /// </summary>
    private UIControlState _stateForNextActivate = UIControlState.Idle;
    /// <summary>
    /// The last trigger set by PlayAnimation; 0 means none yet.
    /// </summary>
    private int _oldAnimHash;
    /// <summary>
    /// Set by both an outro and a disable, whereas the finished-outro flag below is set by an outro
    /// alone.
    /// </summary>
    private bool _isAlreadyDeactivated;
    private bool _isAlreadyInAFinishedOutro;
    private bool _isInDelayedIntroProcess;
    private bool _isInDelayedOutroProcess;
    private bool _isInDelayedStateSetProcess;
    /// <summary>
    /// The state last animated, which picks the transition trigger. During a delayed change it
    /// still holds the earlier state while _currentState already holds the new one.
    /// </summary>
    private UIControlState oldState = UIControlState.Hidden;
    private FrameRoutine? _co_DelayedIntro;
    private FrameRoutine? _co_DelayedOutro;
    private FrameRoutine? _co_DelayedStateSet;

    /// <summary>Raised on every state request, with the requested state.</summary>
    public event Action<UIControlState>? StateChanged;

    public bool Interactable
    {
        get => _isClickable;
        set => _isClickable = value;
    }

    public UIControlState CurrentState => _currentState;

    /// <summary>Switched off: after an outro, or while its element is inactive.</summary>
    public bool IsDeactivated => _isAlreadyDeactivated;
    /// <summary>An outro started and no intro has run since.</summary>
    public bool IsInFinishedOutro => _isAlreadyInAFinishedOutro;
    /// <summary>A delayed intro, outro or state change is waiting.</summary>
    public bool HasPendingDelayedTask => _isInDelayedIntroProcess || _isInDelayedOutroProcess || _isInDelayedStateSetProcess;

    /// <summary>
    /// The state is not tested here: Hidden and Disabled are kept from input by the canvas group,
    /// which SetState switches off.
    /// </summary>
    private bool IsPointerEventAllowed => _isClickable && !_isAlreadyDeactivated && !_isAlreadyInAFinishedOutro;

    // --- pointer input (the event system delivers up before click) ------------------------------

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsPointerEventAllowed && _currentState == UIControlState.Idle) SetState(UIControlState.Pressed, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Pressed and Idle both leave the canvas group interactable, so going back to Idle here
        // does not block the click that follows.
        if (IsPointerEventAllowed && _currentState == UIControlState.Pressed) SetState(UIControlState.Idle, 0f);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsPointerEventAllowed) Event_OnClick?.Invoke(this);
    }

    // --- lifecycle --------------------------------------------------------------------------

    protected override void Awake() => _currentState = GetStateByInitialState(_initialStateOnActivate);

    protected override void OnEnable()
    {
        // With a delay, the state and its animation wait as well, since InitActivation runs only
        // when the intro does.
        if (_doIntroOnActivate) DoInro(_introDelayOnActivate);
        else InitActivation();
    }

    protected override void OnDisable()
    {
        bool inFinishedOutro = _isAlreadyInAFinishedOutro;
        StopAllDelayedTasks();
        // A finished outro has already stored the state and switched input off, so that is not
        // repeated.
        if (!inFinishedOutro) InitDeactivation();
        InstantHide();
    }

    // --- requests ---------------------------------------------------------------------------

    public void SetState(UIControlState state, float delay)
    {
        // Input, state and event change at the time of the request; a delay holds back only the
        // animation.
        SetIsInteractable(state is UIControlState.Idle or UIControlState.Pressed);
        _currentState = state;
        StateChanged?.Invoke(state);

        if (_isAlreadyDeactivated)
        {
            if (delay > 0f) Runtime.Log.Error(Log_DelayedTaskWhileDeactivated);
            // A deactivated control counts as hidden, so if Idle is requested now, the next
            // activation plays HiddenToIdle.
            oldState = UIControlState.Hidden;
            _stateForNextActivate = state == UIControlState.Pressed ? UIControlState.Idle : state;
            // Leaves before the delayed tasks are stopped, so an intro waiting on a deactivated
            // control still runs and picks up the state stored above.
            return;
        }

        // The newest request wins: hiding at once cancels a delayed show, and an intro or outro
        // still waiting is dropped too.
        StopAllDelayedTasks();
        if (delay > 0f)
        {
            StartDelayedStateSetProcess(state, delay);
            return;
        }

        // Chosen before oldState is overwritten, as it depends on where the control comes from.
        // Releasing a press finds Pressed there and gives PressedToIdle.
        int trigger = state switch
        {
            UIControlState.Idle => GetAnimHashForIdle(oldState),
            UIControlState.Hidden => GetAnimHashForHidden(oldState),
            UIControlState.Pressed => AnimHash_Press,
            _ => AnimHash_Disable,
        };
        oldState = state;
        PlayAnimation(trigger);
    }

    public void DoInro(float delay)
    {
        if (delay > 0f)
        {
            StartDelayedIntroProcess(delay);
            return;
        }
        // Activation comes first, so the control has its state and input back before the intro
        // trigger is set.
        InitActivation();
        _animator?.SetTrigger(AnimHash_Intro);
        _isAlreadyInAFinishedOutro = false;
    }

    public void DoOutro(float delay)
    {
        // A second outro is ignored until an intro has run. One that is still waiting does not
        // count, so another delayed request restarts the wait.
        if (_isAlreadyInAFinishedOutro) return;
        if (delay > 0f)
        {
            StartDelayedOutroProcess(delay);
            return;
        }
        InitDeactivation();
        _animator?.SetTrigger(AnimHash_Outro);
        _isAlreadyInAFinishedOutro = true;
    }

    public void DoOutroWithDefaultDelay() => DoOutro(_outroDefaultDelay);

    /// <summary>Hides at once and stops input; the logical state stays as it is.</summary>
    public void InstantHide()
    {
        _animator?.SetTrigger(AnimHash_InstantHide);
        SetIsInteractable(false);
    }

    // --- internals --------------------------------------------------------------------------

    private static UIControlState GetStateByInitialState(UIControlInitialState initialState) => initialState switch
    {
        UIControlInitialState.Idle => UIControlState.Idle,
        UIControlInitialState.Hidden => UIControlState.Hidden,
        UIControlInitialState.Disabled => UIControlState.Disabled,
        _ => throw new ArgumentOutOfRangeException(nameof(initialState), initialState, "Not a UI control initial state"),
    };

    private void InitActivation()
    {
        StopAllDelayedTasks();
        UIControlState state;
        if (_isAlreadyDeactivated)
        {
            state = _stateForNextActivate;
            // Cleared before SetState, which would otherwise only store the state again and play
            // nothing.
            _isAlreadyDeactivated = false;
        }
        else state = GetStateByInitialState(_initialStateOnActivate);
        SetState(state, 0f);
    }

    private void InitDeactivation()
    {
        StopAllDelayedTasks();
        _stateForNextActivate = _currentState == UIControlState.Pressed ? UIControlState.Idle : _currentState;
        SetIsInteractable(false);
        _isAlreadyDeactivated = true;
    }

    private void SetIsInteractable(bool isInteractable)
    {
        // A control without a canvas group still changes state and animates; only the input
        // switching is skipped.
        if (_canvasGroup == null) return;
        _canvasGroup.Interactable = isInteractable;
        _canvasGroup.BlocksRaycasts = isInteractable;
    }

    private void PlayAnimation(int animHash)
    {
        var animator = _animator;
        if (animator == null) return;
        // Clears the previous state trigger, so that two quick changes do not leave the older one
        // set to fire later. Intro, Outro and InstantHide are set directly and are not tracked
        // here.
        if (_oldAnimHash != 0) animator.ResetTrigger(_oldAnimHash);
        animator.SetTrigger(animHash);
        _oldAnimHash = animHash;
    }

    private static int GetAnimHashForIdle(UIControlState from) => from switch
    {
        UIControlState.Hidden => AnimHash_HiddenToIdle,
        UIControlState.Pressed => AnimHash_PressedToIdle,
        UIControlState.Disabled => AnimHash_DisabledToIdle,
        _ => AnimHash_Idle,
    };

    /// <summary>
    /// Only Idle has its own way into hiding; Pressed, Disabled and Hidden share Hide.
    /// </summary>
    private static int GetAnimHashForHidden(UIControlState from)
        => from == UIControlState.Idle ? AnimHash_IdleToHidden : AnimHash_Hide;

    private void StartDelayedIntroProcess(float delay)
    {
        StopAllDelayedTasks();
        _isInDelayedIntroProcess = true;
        _co_DelayedIntro = StartRoutine(Co_Intro(delay));
    }

    private void StartDelayedOutroProcess(float delay)
    {
        StopAllDelayedTasks();
        _isInDelayedOutroProcess = true;
        _co_DelayedOutro = StartRoutine(Co_Outro(delay));
    }

    private void StartDelayedStateSetProcess(UIControlState state, float delay)
    {
        StopAllDelayedTasks();
        _isInDelayedStateSetProcess = true;
        _co_DelayedStateSet = StartRoutine(Co_StateSet(state, delay));
    }

    /// <summary>
    /// Stops whichever delayed task is waiting and clears its flag and handle together, so
    /// HasPendingDelayedTask stays right.
    /// </summary>
    private void StopAllDelayedTasks()
    {
        if (_isInDelayedIntroProcess)
        {
            _isInDelayedIntroProcess = false;
            StopRoutine(_co_DelayedIntro);
            _co_DelayedIntro = null;
        }
        if (_isInDelayedOutroProcess)
        {
            _isInDelayedOutroProcess = false;
            StopRoutine(_co_DelayedOutro);
            _co_DelayedOutro = null;
        }
        if (_isInDelayedStateSetProcess)
        {
            _isInDelayedStateSetProcess = false;
            StopRoutine(_co_DelayedStateSet);
            _co_DelayedStateSet = null;
        }
    }

    private IEnumerator Co_Intro(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        // Flag and handle are cleared before the call, because DoInro ends up in
        // StopAllDelayedTasks, which would otherwise stop the routine it is running in. The two
        // routines below do the same.
        _isInDelayedIntroProcess = false;
        _co_DelayedIntro = null;
        DoInro(0f);
    }

    private IEnumerator Co_Outro(float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _isInDelayedOutroProcess = false;
        _co_DelayedOutro = null;
        DoOutro(0f);
    }

    private IEnumerator Co_StateSet(UIControlState state, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        _isInDelayedStateSetProcess = false;
        _co_DelayedStateSet = null;
        // Runs the whole request again, so StateChanged is raised twice for a delayed change: once
        // when asked and once here.
        SetState(state, 0f);
    }
}

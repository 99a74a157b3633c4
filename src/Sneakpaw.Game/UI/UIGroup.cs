using System.Collections;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI;

/// <summary>
/// A screen or panel: opened by activating it, closed by playing its controls' outros and
/// deactivating it after <see cref="_closeDelay"/>. A blocker image swallows input for a moment
/// after opening, while closing and while inactive. Both delays are scaled game time, so a
/// frozen game (an ad on screen) holds a pending close.
/// </summary>
public class UIGroup : Behaviour
{
    public event Action<UIGroup>? Event_OnShow;
    public event Action<UIGroup>? Event_OnClose;

    // Authored.
    public float _introRaycastBlockTime = 0.3f;
    public float _closeDelay = 0.3f;
    public List<UIControl> _initialUIControls = new();
    public Image? _imgRaycastBlocker;
    /// <summary>
    /// Count the intro blocker and the close delay in real seconds instead of game time: a card
    /// that opens over a held level (time scale 0) must still open and close.
    /// </summary>
    public bool _realTimeDelays;

    private readonly List<UIControl> _controls = new();
    private FrameRoutine? _co_IntroRaycastBlocker;
    private FrameRoutine? _co_Close;
    private bool _isInClosingProcess;
    private readonly Action<UIControl> _onBtnCloseClick;

    public UIGroup() => _onBtnCloseClick = OnBtnCloseClick;

    /// <summary>A delayed close is pending.</summary>
    public bool IsInClosingProcess => _isInClosingProcess;
    /// <summary>The controls that play outros when the group closes.</summary>
    public IReadOnlyList<UIControl> Controls => _controls;
    /// <summary>Whether the blocker currently catches rays (false without a blocker).</summary>
    public bool IsRaycastBlockerRaised => _imgRaycastBlocker != null && _imgRaycastBlocker.RaycastTarget;

    protected override void Awake()
    {
        SetRaycastBlockerActivation(true);
        _controls.AddRange(_initialUIControls);
    }

    protected override void OnEnable()
    {
        StopDelayedEvents();
        InitIntroRaycastBlocker();
    }

    protected override void OnDisable()
    {
        StopDelayedEvents();
        SetRaycastBlockerActivation(true);
    }

    /// <summary>Activates the group (its controls play their intros), then raises <see cref="Event_OnShow"/>.</summary>
    public virtual void Show()
    {
        GameObject.SetActive(true);
        Event_OnShow?.Invoke(this);
    }

    public void CloseWithDefaultDelay()
    {
        if (!GameObject.ActiveInHierarchy) return;
        InitCloseProcess(_closeDelay);
        for (int i = 0; i < _controls.Count; i++)
        {
            var control = _controls[i];
            if (control.Exists() && control.GameObject.ActiveInHierarchy) control.DoOutro(control._outroDefaultDelay);
        }
    }

    public virtual void CloseNow()
    {
        _isInClosingProcess = false;
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        Event_OnClose?.Invoke(this);
    }

    public void SetRaycastBlockerActivation(bool isActive)
    {
        if (_co_IntroRaycastBlocker != null)
        {
            StopRoutine(_co_IntroRaycastBlocker);
            _co_IntroRaycastBlocker = null;
        }
        if (_imgRaycastBlocker != null) _imgRaycastBlocker.RaycastTarget = isActive;
    }

    /// <summary>Cancels a pending deactivation; the closing flag is left as it is.</summary>
    public void StopCloseProcess()
    {
        if (_co_Close == null) return;
        StopRoutine(_co_Close);
        _co_Close = null;
    }

    /// <summary>Makes a click on <paramref name="control"/> close this group (a close or back button).</summary>
    public void AddCloseControl(UIControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        control.Event_OnClick -= _onBtnCloseClick;
        control.Event_OnClick += _onBtnCloseClick;
    }

    private void OnBtnCloseClick(UIControl control)
    {
        if (!_isInClosingProcess) CloseWithDefaultDelay();
    }

    private void InitCloseProcess(float delay)
    {
        SetRaycastBlockerActivation(true);
        StopCloseProcess();
        if (delay <= 0f)
        {
            CloseNow();
            return;
        }
        _isInClosingProcess = true;
        _co_Close = StartRoutine(Co_Close(delay));
    }

    private void InitIntroRaycastBlocker()
    {
        if (_introRaycastBlockTime <= 0f)
        {
            SetRaycastBlockerActivation(false);
            return;
        }
        SetRaycastBlockerActivation(true);
        _co_IntroRaycastBlocker = StartRoutine(Co_IntroRaycastBlocker(_introRaycastBlockTime));
    }

    private void StopDelayedEvents()
    {
        if (_co_IntroRaycastBlocker != null)
        {
            StopRoutine(_co_IntroRaycastBlocker);
            _co_IntroRaycastBlocker = null;
        }
        StopCloseProcess();
    }

    private object Wait(float seconds) => _realTimeDelays ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);

    private IEnumerator Co_Close(float delay)
    {
        yield return Wait(delay);
        _co_Close = null;
        CloseNow();
    }

    private IEnumerator Co_IntroRaycastBlocker(float delay)
    {
        yield return Wait(delay);
        _co_IntroRaycastBlocker = null;
        SetRaycastBlockerActivation(false);
    }
}

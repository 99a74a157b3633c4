using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Cannon;

namespace Sneakpaw.Game.Cats;

/// <summary>
/// A floating joystick on touch 0: where the finger went down is the centre, the offset over the
/// radius is the steering vector, and a finger beyond the radius drags the centre behind it.
/// The vector is raised every physics step; the centre follows the finger every frame, from the
/// point and the frame the press went down at, so no press depends on when a step comes.
/// </summary>
public sealed class CatMovementController : Behaviour, IRuntimeSystem
{
    /// <summary>
    /// The surface a touch must land on to steer; keys and pads steer only while it could be
    /// touched (no menu or panel over it). A game without one lets keys steer freely.
    /// </summary>
    public interface ISteeringSurface
    {
        bool AcceptsSteeringKeys { get; }
    }

    public delegate void Deleg_OnMovementInputActive(Vector2 normalizedAxis);
    public delegate void Deleg_OnMovementInputDeactive();

    public event Deleg_OnMovementInputActive? Event_OnMovement;
    public event Deleg_OnMovementInputDeactive? Event_OnMovementFinish;

    public float _movementTouchMaxRadius = 50f;
    public float _shootingCannonActiveMaxRadius = 80f;
    private bool _isMovementAllowed;
    private bool _isMovementValidPointerDown;
    private bool _isMovementPointerDownInvalidly;
    private bool _isOnboardingMovingFingerGotHidden;
    private Vector2 _movementPointerStartPos;
    private bool _isShootingTankActivated;
    // The held "touch" is the keyboard or a pad: the steering vector is the stick itself.
    private bool _isSteeringByControls;

    private bool _isInputActive;
    // A press the surface took since the last physics step, with where it went down: a click
    // shorter than a step (no step ran in its frame) still reaches steering as one held step.
    private bool _isPressSinceLastStep;
    private Vector2 _pressSinceLastStepPos;

    /// <summary>A press that began on the input surface is held (set by the surface).</summary>
    private readonly ShootingCannon.Deleg_IsShootingActive _onShootingCannonActivate;

    public CatMovementController() => _onShootingCannonActivate = OnShootingCannonActivate;

    public bool IsInputActive
    {
        get => _isInputActive;
        set
        {
            if (value && !_isInputActive && Runtime.Input.TouchCount > 0)
            {
                var touch = Runtime.Input.GetTouch(0);
                _isPressSinceLastStep = true;
                if (LegacyPressTiming) _pressSinceLastStepPos = touch.Position;
                else
                {
                    // Where the finger went down is the centre, however late the next step comes
                    // and however far the finger has moved by then.
                    _pressSinceLastStepPos = touch.PressPosition;
                    _stickCentre = _pendingCentre ?? touch.PressPosition;
                    _isStickTracked = true;
                }
            }
            // A lift the next step would not see, because a new press follows it before that step.
            if (!value && _isInputActive && !LegacyPressTiming) _isReleaseSinceLastStep = true;
            _isInputActive = value;
        }
    }

    // Old recordings took the centre from the finger at the first step after the press and
    // dragged it only at steps.
    private bool LegacyPressTiming => Runtime.Options.LegacyPressTiming;

    // The joystick as the finger moves it, frame by frame from the press on: where the centre is
    // dragged to depends on the finger's path alone, not on which frames a step happened to see.
    private Vector2 _stickCentre;
    private bool _isStickTracked;
    private bool _isReleaseSinceLastStep;
    // A steering key or stick push seen in a frame since the last step: one quicker than a step still steers.
    private bool _isControlPressSinceLastStep;

    /// <summary>Not read by the game.</summary>
    public Vector2 InputVal { get; set; }

    public bool IsMovementAllowed => _isMovementAllowed;
    public bool IsShootingTankActivated => _isShootingTankActivated;
    public Vector2 MovementPointerStartPos => _movementPointerStartPos;
    /// <summary>A touch is steering (not a key or the stick): the floating joystick is in use.</summary>
    public bool IsTouchSteering => _isMovementValidPointerDown && !_isSteeringByControls;
    /// <summary>
    /// The joystick radius in screen pixels (wider once a cannon is active): the radius is in
    /// 540x960 layout pixels, so a bigger window steers as the default one does (a replay plays alike).
    /// </summary>
    public float MovementTouchMaxRadius => _movementTouchMaxRadius * LayoutScale;

    /// <summary>Screen pixels per layout pixel.</summary>
    private float LayoutScale => Runtime.Screen.Height > 0 ? Runtime.Screen.Height / LayoutHeight : 1f;
    public const float LayoutHeight = ScreenInfo.LayoutHeight;

    public void SetIsMovementAllowed(bool isMovementAllowed) => _isMovementAllowed = isMovementAllowed;

    public bool IsAnyTouchDown() => (_isInputActive && Runtime.Input.TouchCount > 0) || _isPressSinceLastStep;

    /// <summary>Direction keys or the stick are held where they may steer.</summary>
    public bool IsSteeringControlDown()
        => Runtime.Controls.IsSteering && (Runtime.GetService<ISteeringSurface>()?.AcceptsSteeringKeys ?? true);

    /// <summary>A key or stick push is held and steering by it.</summary>
    public bool IsSteeringByControls => _isSteeringByControls && _isMovementValidPointerDown;

    // A touch or a steering control, whichever started the current press.
    private bool IsHeld() => _isSteeringByControls ? IsSteeringControlDown() : IsAnyTouchDown();
    private bool IsAnyHeld() => IsAnyTouchDown() || IsSteeringControlDown() || _isControlPressSinceLastStep;

    public Vector2 GetTouchPos() => Runtime.Input.TouchCount > 0 ? Runtime.Input.GetTouch(0).Position : _pressSinceLastStepPos;

    public void FinishMovementValidTouch()
    {
        _isMovementValidPointerDown = false;
        Event_OnMovementFinish?.Invoke();
    }

    /// <summary>A cat-driven cannon came alive: a wider joystick for the rest of the level.</summary>
    public void OnShootingCannonActivate()
    {
        _isShootingTankActivated = true;
        _movementTouchMaxRadius = _shootingCannonActiveMaxRadius;
    }

    /// <summary>
    /// The next touch press takes <paramref name="centre"/> as the joystick centre instead of where
    /// the finger is: a press handed over late (it began under a closing screen) keeps its drag.
    /// </summary>
    public void CentreNextPressAt(Vector2 centre) => _pendingCentre = centre;

    private Vector2? _pendingCentre;

    protected override void FixedUpdate()
    {
        // Lifted and pressed again since the last step: the old stroke ends before the new one starts.
        if (_isReleaseSinceLastStep && _isPressSinceLastStep && _isMovementValidPointerDown && !_isSteeringByControls)
            FinishMovementValidTouch();
        _isReleaseSinceLastStep = false;
        CheckMovement();
        _isControlPressSinceLastStep = false;
        if (_isMovementValidPointerDown || !IsAnyTouchDown()) _pendingCentre = null;
        if (!IsAnyTouchDown() || _isSteeringByControls) _isStickTracked = false;
        _isPressSinceLastStep = false;
    }

    // Told of the level's first move; every level runs under one.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        ShootingCannon.Events(Runtime).Event_OnShootingActive += _onShootingCannonActivate;
        // After the pointer events (and the surface's own take-over of a freed press), before the steps.
        Runtime.AddSystem(RuntimePhase.Input, this, order: 20);
    }

    protected override void OnDestroy()
    {
        Runtime.RemoveSystem(this);
        ShootingCannon.Events(Runtime).Event_OnShootingActive -= _onShootingCannonActivate;
    }

    /// <summary>Every frame: drags the joystick's centre behind the finger, as far as it went this frame.</summary>
    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (LegacyPressTiming) return;
        if (!_isMovementValidPointerDown && !_isControlPressSinceLastStep && Runtime.Controls.IsSteering && IsSteeringControlDown())
            _isControlPressSinceLastStep = true;
        if (!_isStickTracked || Runtime.Input.TouchCount == 0) return;
        _stickCentre = DragCentre(_stickCentre, Runtime.Input.GetTouch(0).Position, MovementTouchMaxRadius);
        if (IsTouchSteering) _movementPointerStartPos = _stickCentre;
    }

    /// <summary>The centre pulled towards <paramref name="finger"/> until the finger is at most <paramref name="radius"/> away.</summary>
    public static Vector2 DragCentre(Vector2 centre, Vector2 finger, float radius)
    {
        Vector2 d = finger - centre;
        float length = d.Length();
        if (length <= radius) return centre;
        Vector2 dir = length > 1e-5f ? d / length : Vector2.Zero;
        return centre + dir * (length - radius);
    }

    private void CheckMovement()
    {
        if (!_isMovementAllowed)
        {
            if (_isMovementValidPointerDown) FinishMovementValidTouch();
            _isMovementPointerDownInvalidly = IsAnyHeld();
            return;
        }

        if (_isMovementPointerDownInvalidly)
        {
            if (IsAnyHeld()) return;
            _isMovementPointerDownInvalidly = false;
        }

        if (_isMovementValidPointerDown)
        {
            if (!IsHeld())
            {
                FinishMovementValidTouch();
                return;
            }
            if (_isSteeringByControls)
            {
                Event_OnMovement?.Invoke(Runtime.Controls.SteeringAxis);
                return;
            }
            float radius = MovementTouchMaxRadius;
            Vector2 d = GetTouchPos() - _movementPointerStartPos;
            float length = d.Length();
            if (length > radius)
            {
                Vector2 dir = length > 1e-5f ? d / length : Vector2.Zero;
                _movementPointerStartPos += dir * (length - radius);
                d = GetTouchPos() - _movementPointerStartPos;
                _stickCentre = _movementPointerStartPos;
            }
            Event_OnMovement?.Invoke(d / radius);
            return;
        }

        bool touch = IsAnyTouchDown();
        if (touch || IsSteeringControlDown() || _isControlPressSinceLastStep)
        {
            _isMovementValidPointerDown = true;
            _isSteeringByControls = !touch;
            if (touch) _movementPointerStartPos = _isStickTracked ? _stickCentre : _pendingCentre ?? GetTouchPos();
            if (!_isOnboardingMovingFingerGotHidden)
            {
                _isOnboardingMovingFingerGotHidden = true;
                _levelFlow.SetCatDidTheFirstMovementInCurrentLevel();
            }
        }
    }
}

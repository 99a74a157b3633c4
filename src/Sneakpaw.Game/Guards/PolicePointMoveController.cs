/*
 * Moves a guard as a two-state machine that Update steps once a frame: MovingTo walks towards the
 * current waypoint, and Waiting counts its pause down before heading for the next one. StartIt
 * supplies the animator and speeds and picks the first state; until a state is set, Update has
 * nothing to do. SetCurrentPointAndState is the single place where a state is entered, so
 * animation, waiting time and look direction change together. The turning is left to the owner,
 * which only receives a target rotation from here.
 */
using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// Walks a guard round a closed loop of waypoints, waiting at each for its own time while the guard
/// turns to the waypoint's direction. Moves its own object (the guard, or one carrying it).
/// </summary>
public sealed class PolicePointMoveController : Behaviour
{
    public enum State { None = 0, Waiting = 1, MovingTo = 2 }
    public enum AnimType { Idle = 0, Movement = 1 }

    public const string AnimName_Idle = "Idle";
    public const string AnimName_Move = "Move";

    public Police? _owner;
    public List<MovePointInfo> _points = new();

    private State _stateInCurrentPoint = State.None;
    private Animator? _animator;
    private bool _isActive;
    private int _currentPointIndex;
    private float _currentWaitingTime;
    private float _movementSpeed;
    /// <summary>
    /// Stored for readers of RotationSpeed; no movement here uses it.
    /// </summary>
    private float _rotationSpeed;

    public State StateInCurrentPoint => _stateInCurrentPoint;
    public bool IsActive => _isActive;
    public int CurrentPointIndex => _currentPointIndex;
    public float CurrentWaitingTime => _currentWaitingTime;
    public float RotationSpeed => _rotationSpeed;

    public void StartIt(Animator? animator, float movementSpeed, float rotationSpeed, bool moveToFirstPointInstantly)
    {
        _animator = animator;
        _movementSpeed = movementSpeed;
        _rotationSpeed = rotationSpeed;
        // Only the first waypoint is checked here; Update checks each later one as the guard walks
        // to it.
        if (_points.Count == 0 || !_points[0].Exists())
        {
            Runtime.Log.Error($"{GameObject.Name}: a waypoint patrol needs at least one waypoint; the guard stays where it is.");
            return;
        }
        _isActive = true;
        _currentPointIndex = 0;
        if (moveToFirstPointInstantly)
        {
            // Takes the waypoint's height as well, unlike walking, which keeps the guard's own
            // height.
            Transform.Position = _points[0].Transform.Position;
            SetCurrentPointAndState(0, State.Waiting);
        }
        else
        {
            SetCurrentPointAndState(0, State.MovingTo);
        }
    }

    /// <summary>
    /// State, index and remaining wait survive, so SetIsActive(true) resumes mid-leg, while StartIt
    /// begins again at waypoint 0.
    /// </summary>
    public void StopIt() => _isActive = false;
    public void SetIsActive(bool isActive) => _isActive = isActive;

    /// <summary>
    /// With three waypoints the order is 0, 1, 2, 0. A single waypoint leads back to itself: the
    /// guard arrives on the next step and waits again.
    /// </summary>
    public int GetNextPointIndex(int curPointIndex) => WaypointWalk.NextIndex(curPointIndex, _points.Count);

    /// <summary>
    /// Waiting reads the waypoint at once, so the index must be valid and the waypoint alive.
    /// </summary>
    public void SetCurrentPointAndState(int pointIndex, State state)
    {
        _currentPointIndex = pointIndex;
        _stateInCurrentPoint = state;
        switch (state)
        {
            case State.MovingTo:
                _animator?.Play(AnimName_Move);
                break;
            case State.Waiting:
                _animator?.Play(AnimName_Idle);
                var point = _points[pointIndex];
                _currentWaitingTime = point.WaitingDuration;
                _owner?.SetTargetLookRotation(point.Transform.Rotation);
                break;
        }
    }

    protected override void Update()
    {
        if (!_isActive) return;
        float dt = Time.DeltaTime;
        switch (_stateInCurrentPoint)
        {
            case State.MovingTo:
            {
                var point = _points[_currentPointIndex];
                if (!point.Exists()) { _isActive = false; return; }
                var move = WaypointWalk.Move(Transform.Position, point.Transform.Position, _movementSpeed, dt, out bool arrived);
                // A zero move has no direction; keep the heading rather than snapping to +z.
                if (move.LengthSquared() > 1e-12f) _owner?.SetTargetLookRotation(MathQ.LookRotation(move, Vector3.UnitY));
                Transform.Position += move;
                if (arrived) SetCurrentPointAndState(_currentPointIndex, State.Waiting);
                break;
            }
            case State.Waiting:
                _currentWaitingTime -= dt;
                // Strictly below zero, so a wait of 0 ends on the first frame in which time
                // advances, and a frozen frame never ends it.
                if (_currentWaitingTime < 0f) SetCurrentPointAndState(GetNextPointIndex(_currentPointIndex), State.MovingTo);
                break;
        }
    }
}

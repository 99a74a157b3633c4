/*
 * Carries the cat through three timed phases: a slide to the entrance, a wait there that ends in a
 * jump to the exit, and a second wait before CatStates takes over again. Update reads the ends as
 * it goes, so SetEnds belongs before Begin. Only X and Z change; the cat keeps its height.
 */
using static Sneakpaw.Game.Cats.Cat;

namespace Sneakpaw.Game.Cats;

/// <summary>The teleport passage: into the entrance, a moment inside, out at the exit, then Normal again.</summary>
internal sealed class CatTeleport
{
    private readonly Cat _cat;
    private TeleportingSubstate _teleportingSubstate = TeleportingSubstate.None;
    private float _timeCounter;
    private Transform? _teleportEnter;
    private Transform? _teleportExit;

    public CatTeleport(Cat cat) => _cat = cat;

    public TeleportingSubstate Substate => _teleportingSubstate;

    public void SetEnds(Transform enter, Transform exit)
    {
        _teleportEnter = enter;
        _teleportExit = exit;
    }

    /// <summary>Entering <see cref="CatState.Teleporting"/>.</summary>
    public void Begin()
    {
        _teleportingSubstate = TeleportingSubstate.Start;
        _timeCounter = _cat._teleportStartMaxTime;
    }

    public void Update(float dt)
    {
        var cat = _cat;
        var transform = cat.Transform;
        _timeCounter -= dt;
        var pos = transform.Position;
        switch (_teleportingSubstate)
        {
            case TeleportingSubstate.Start:
            {
                // Without a living entrance the target is the cat's own place, so it stands still
                // for this phase.
                var e = _teleportEnter != null && _teleportEnter.IsAlive ? _teleportEnter.Position : pos;
                var target = new Vector3(e.X, pos.Y, e.Z);
                // Each step covers speed times dt of the remaining gap: at speed 10 and dt 0.02, a
                // fifth. That only nears the entrance, so the end of the countdown sets the cat
                // exactly on it.
                if (_timeCounter <= 0f)
                {
                    transform.Position = target;
                    _teleportingSubstate = TeleportingSubstate.Going;
                    // The next phase gets its full time, without the last step's overrun, and
                    // begins counting at the next Update.
                    _timeCounter = cat._teleportGoingMaxTime;
                }
                else transform.Position = pos + (target - pos) * Mathf.Clamp01(cat._teleportPosLerpSpeed * dt);
                break;
            }
            case TeleportingSubstate.Going:
                if (_timeCounter <= 0f)
                {
                    var x = _teleportExit != null && _teleportExit.IsAlive ? _teleportExit.Position : pos;
                    transform.Position = new Vector3(x.X, pos.Y, x.Z);
                    _teleportingSubstate = TeleportingSubstate.ComingBack;
                    _timeCounter = cat._teleportComingBackMaxTime;
                }
                break;
            case TeleportingSubstate.ComingBack:
                if (_timeCounter <= 0f) cat.States.StartState(CatState.Normal);
                break;
        }
    }
}

/*
 * Turns movement read once per frame into footsteps, a belt hum and near-miss breaths. When a
 * scene loads, WatchMechanisms gathers the walls and belts of a level and ResetSteps forgets the
 * old positions; after that LateUpdate calls UpdateEffects, which needs NearestFanDistance to be
 * set already for the same frame. Steps come from flat distance added up until a stride is full,
 * for the cat and for each guard alike. Wall cracks are the exception: they arrive by event and
 * not by polling.
 */
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Mechanisms.Belts;
using Sneakpaw.Game.Mechanisms.BreakableWalls;

namespace Sneakpaw.Game.Audio;

public sealed partial class GameAudio
{
    /// <summary>Metres between two of the cat's steps, and between two of a guard's.</summary>
    public float _catStride = 0.42f;
    public float _guardStride = 0.6f;
    /// <summary>How loud the cat's steps are inside the hiding box or a cabinet (of their full volume).</summary>
    public float _hiddenStepGain = 0.35f;
    /// <summary>Guards' steps are full within the first distance of the cat and silent beyond the second.</summary>
    public float _guardStepNear = 2f;
    public float _guardStepFar = 9f;
    /// <summary>A near miss: the cat came within the first distance of a view and got beyond the second.</summary>
    public float _nearMissClose = 0.5f;
    public float _nearMissClear = 1.5f;
    public float _nearMissCooldownSeconds = 2.5f;

    /// <summary>
    /// Runs parallel to _guards by index, as does _guardWalked; both are emptied on a scene load,
    /// when the guard list changes, and grown again by StepGuards.
    /// </summary>
    private readonly List<Vector3> _guardLast = new(16);
    private readonly List<float> _guardWalked = new(16);
    private readonly List<BreakableWall> _walls = new(8);
    private readonly List<ConveyorBelt> _belts = new(8);
    /// <summary>
    /// One stored delegate is used for both adding and removing, so the removal matches what was
    /// added.
    /// </summary>
    private readonly BreakableWall.Deleg_BreakableWallEvent _onWallBreak;
    private Vector3 _catLast;
    /// <summary>
    /// While false, _catLast is not a usable position and the next running frame only records one.
    /// </summary>
    private bool _catKnown;
    private float _catWalked;
    private bool _wasClose;
    private float _nearMissCooldown;
    private bool _onBelt;

    /// <summary>How many near-miss breaths played since the game started (for tests).</summary>
    public int NearMisses { get; private set; }
    /// <summary>The cat's steps played, and how many of them soft (hidden), since the game started.</summary>
    public int CatSteps { get; private set; }
    public int SoftCatSteps { get; private set; }

    private void ResetSteps()
    {
        _catKnown = false;
        _catWalked = 0f;
        _guardLast.Clear();
        _guardWalked.Clear();
        _wasClose = false;
    }

    private void WatchMechanisms(Scene scene)
    {
        // Handlers must come off before the list is cleared, since the list is the only record of
        // which walls were subscribed to.
        for (int i = 0; i < _walls.Count; i++) if (_walls[i].Exists()) _walls[i].Event_OnWallActualBreak -= _onWallBreak;
        _walls.Clear();
        _belts.Clear();
        scene.FindAll(_walls, includeInactive: true);
        // Inactive belts are listed too, so one switched on later is noticed; OnABelt checks the
        // state each time.
        scene.FindAll(_belts, includeInactive: true);
        foreach (var w in _walls) w.Event_OnWallActualBreak += _onWallBreak;
    }

    private void UpdateEffects(Cat? cat, bool running)
    {
        var sound = _sound!;
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (_nearMissCooldown > 0f) _nearMissCooldown -= dt;
        // The running test comes first because cat may be null when it is false. This also makes
        // the hum stop before the early return below.
        bool onBelt = running && OnABelt(cat!);
        // Acts only on a change, so the hum is started once per ride and not every frame.
        if (onBelt != _onBelt)
        {
            if (onBelt) sound.Play(SoundNames.BeltHum); else sound.StopAll(SoundNames.BeltHum);
            _onBelt = onBelt;
        }
        if (!running) { _catKnown = false; _wasClose = false; return; }

        var at = cat!.Transform.Position;
        if (_catKnown)
        {
            float moved = Flat(at - _catLast);
            // A teleport is a jump, not a walk.
            if (moved < 1f) _catWalked += moved;
            float stride = _catStride * (cat.IsBig ? 1.3f : 1f);
            if (_catWalked >= stride)
            {
                // Takes off all whole strides but plays one step. With a stride of 0.42 and 0.95
                // walked, two strides (0.84) go and 0.11 carries over to the next step.
                _catWalked -= stride * MathF.Floor(_catWalked / stride);
                bool hidden = cat.IsCurrentlyHidingInBox || cat.IsInTheSafeArea();
                sound.Play(SoundNames.CatStep, hidden ? _hiddenStepGain : 1f);
                CatSteps++;
                if (hidden) SoftCatSteps++;
            }
        }
        _catLast = at;
        _catKnown = true;

        StepGuards(at);

        float d = NearestFanDistance;
        // Two thresholds keep a cat hovering at the edge from triggering repeatedly: between 0.5
        // and 1.5 metres nothing changes. An infinite distance, with no view left to measure,
        // counts as clear.
        if (d <= _nearMissClose) _wasClose = true;
        else if (_wasClose && d >= _nearMissClear)
        {
            // Cleared even during the cooldown, so an escape made then is dropped and not played
            // late.
            _wasClose = false;
            if (_nearMissCooldown <= 0f)
            {
                sound.Play(SoundNames.NearMiss);
                NearMisses++;
                _nearMissCooldown = _nearMissCooldownSeconds;
            }
        }
    }

    private void StepGuards(Vector3 cat)
    {
        // NaN marks a guard with no position yet: its first pass stores one and adds no distance.
        while (_guardLast.Count < _guards.Count) { _guardLast.Add(new Vector3(float.NaN)); _guardWalked.Add(0f); }
        for (int i = 0; i < _guards.Count; i++)
        {
            var g = _guards[i];
            if (!g.Exists() || g.IsDead || !g.GameObject.ActiveInHierarchy) continue;
            var at = g.Transform.Position;
            var last = _guardLast[i];
            // Stored before the jump test, so after a move of a metre or more the next frame
            // measures from the new place.
            _guardLast[i] = at;
            if (float.IsNaN(last.X)) continue;
            float moved = Flat(at - last);
            if (moved >= 1f) continue;
            float walked = _guardWalked[i] + moved;
            if (walked >= _guardStride)
            {
                walked -= _guardStride * MathF.Floor(walked / _guardStride);
                // Falls in a straight line between the two distances: at 5.5 metres, (5.5 - 2) /
                // (9 - 2) is 0.5, so the gain is 0.5. The stride is used up even when the step is
                // too faint to play.
                float gain = 1f - Math.Clamp((Flat(at - cat) - _guardStepNear) / (_guardStepFar - _guardStepNear), 0f, 1f);
                if (gain > 0.05f) _sound!.Play(SoundNames.GuardStep, gain);
            }
            _guardWalked[i] = walked;
        }
    }

    private bool OnABelt(Cat cat)
    {
        var body = cat.Rigid;
        if (body == null) return false;
        for (int i = 0; i < _belts.Count; i++)
        {
            var b = _belts[i];
            if (!b.Exists() || !b.IsActiveAndEnabled) continue;
            var inside = b.RigidsInside;
            for (int k = 0; k < inside.Count; k++) if (inside[k] == body) return true;
        }
        return false;
    }

    /// <summary>
    /// Height is ignored, so falling or being lifted adds no steps.
    /// </summary>
    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Audio;

/// <summary>
/// Listens to the game and plays what it sounds like: the music that goes with the screen and the
/// moment (title, the level's theme with its tension, the alarm, the fanfare, the fail motif) and
/// the effects of play that no component plays itself (footsteps, guards' steps, the "!", the breath
/// of a near miss). It only watches: the level flow, the cat and the guards are read, never
/// changed. Lives in the main scene; after the game's updates each frame.
/// </summary>
public sealed partial class GameAudio : Behaviour
{
    /// <summary>Metres from a guard's view at which the tension starts to rise.</summary>
    public float _tensionReach = 3f;
    /// <summary>Seconds for the tension to follow a guard coming near, and to die away again.</summary>
    public float _tensionRiseSeconds = 0.2f;
    public float _tensionFallSeconds = 1.2f;

    private readonly List<Police> _guards = new(16);
    private readonly Action<Scene> _onLoaded, _onUnloaded;
    private SoundManager? _sound;

    public GameAudio()
    {
        _onLoaded = OnSceneLoaded;
        _onUnloaded = _ => _guards.RemoveAll(static g => !g.Exists());
        _onWallBreak = () => _sound?.Play(SoundNames.WallCrack);
    }

    /// <summary>Flat metres from the cat to the nearest guard's view this frame (+∞ with none).</summary>
    public float NearestFanDistance { get; private set; } = float.PositiveInfinity;
    /// <summary>The tension layer's level, 0..1, as last set.</summary>
    public float Tension { get; private set; }
    public IReadOnlyList<Police> Guards => _guards;

    protected override void Awake()
    {
        Runtime.Singletons.Set(this);
        _sound = SoundManager.Of(Runtime);
        Runtime.Scenes.SceneLoaded += _onLoaded;
        Runtime.Scenes.SceneUnloaded += _onUnloaded;
    }

    protected override void OnDestroy()
    {
        Runtime.Scenes.SceneLoaded -= _onLoaded;
        Runtime.Scenes.SceneUnloaded -= _onUnloaded;
        Runtime.Singletons.Clear(this);
    }

    // A level's guards are all there once its scene has loaded; the list is made then, not per frame.
    private void OnSceneLoaded(Scene scene)
    {
        _guards.RemoveAll(static g => !g.Exists());
        scene.FindAll(_guards, includeInactive: true);
        if (scene.Name != Scenes.MainScene.Name) WatchMechanisms(scene);
        ResetSteps();
    }

    protected override void LateUpdate()
    {
        if (_sound == null) return;
        UpdateInterface();
        var gc = Runtime.Singletons.Find<GameController>(includeInactive: false);
        if (gc == null) return;
        var cat = Runtime.Singletons.Get<Cat>();
        if (!cat.Exists()) cat = null;
        bool running = gc.IsLevelRunningNormally && cat != null;
        NearestFanDistance = running ? NearestFan(cat!.Transform.Position) : float.PositiveInfinity;
        UpdateMusic(gc, cat, running);
        UpdateEffects(cat, running);
    }

    private float NearestFan(Vector3 at)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < _guards.Count; i++)
        {
            var g = _guards[i];
            if (!g.Exists() || g.IsDead || !g.GameObject.ActiveInHierarchy || g._policeVision is not { } vision || !vision.GameObject.ActiveInHierarchy) continue;
            best = MathF.Min(best, FanProximity.Distance(vision, at));
        }
        return best;
    }
}

using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Mechanisms.Teleports;

/// <summary>
/// A teleport pad: the cat that walks onto it is carried to the paired exit by its own teleporting
/// state. A busy cat (caught, shocked, shot, or already teleporting) is not sent, so a cat set
/// down inside another pad stays there until it walks off and on again.
/// </summary>
public sealed class Teleport_Enter : Behaviour
{
    public bool _isEntrance = true;
    public Teleport_Exit? _relatedExit;
    /// <summary>Played when the pad sends the cat; empty for silence.</summary>
    [SoundName] public string? sfx;
    /// <summary>A faint line on the floor from this pad to its exit; optional.</summary>
    public LineRenderer? _guideLine;
    private bool _reportedNoExit;

    public Teleport_Exit? RelatedExit => _relatedExit;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake() => _levelFlow = Require<GameController>();

    protected override void Start()
    {
        if (_guideLine == null || !_relatedExit.Exists()) return;
        var from = Transform.Position;
        var to = _relatedExit!.Transform.Position;
        _guideLine.UseWorldSpace = true;
        _guideLine.SetPositions([new Vector3(from.X, 0.025f, from.Z), new Vector3(to.X, 0.025f, to.Z)]);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isEntrance) return;
        if (!_levelFlow.IsLevelRunningNormally) return;
        var cat = other.GameObject.GetComponent<Cat>();
        if (cat == null || cat.IsBusy) return;
        // Checked before the cat is taken, so a pad without its exit leaves the cat where it is.
        if (!_relatedExit.Exists())
        {
            if (!_reportedNoExit) Runtime.Log.Error($"Teleport '{GameObject.Name}' in scene '{GameObject.Scene.Name}' has no exit (_relatedExit): the cat stays where it is");
            _reportedNoExit = true;
            return;
        }
        cat.StartTeleporting(this, _relatedExit!);
        _relatedExit!.Open();
        if (!string.IsNullOrEmpty(sfx)) SoundManager.Of(Runtime).Play(sfx);
    }
}

using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// An electrified floor: while on, it shocks whatever stands in its trigger volume (the cat fails
/// the level, a guard dies). Buttons switch it; its visible live part shows only while it is on.
/// The trigger volume sits on this object, not on the visible part.
/// </summary>
public sealed class Electricity : Behaviour
{
    /// <summary>The live look (crackle, glow, sparks), shown only while on.</summary>
    public GameObject? _activatablePart;
    private bool _isActive;

    public bool IsActive => _isActive;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        HazardPictures.EnsureIn(Runtime);
        SetIsActive(false);
    }

    public void SetIsActive(bool isActive)
    {
        _isActive = isActive;
        _activatablePart?.SetActive(isActive);
    }

    // The first overlapping step reports only the enter; a floor switched on under a standing cat
    // shocks it through the stay calls.
    protected override void OnTriggerEnter(Collider other) => Shock(other);
    protected override void OnTriggerStay(Collider other) => Shock(other);

    private void Shock(Collider other)
    {
        if (!_isActive) return;
        // A cat still standing here once the level is won or lost is not shocked.
        if (!_levelFlow.IsLevelRunningNormally) return;

        // The collider may sit on a child of the cat or guard object.
        var cat = other.GetComponentInParent<Cat>();
        if (cat != null && cat.CurState == CatState.Normal)
        {
            cat.SetElectrized();
            Runtime.GetService<Attempts.AttemptRecorder>()?.NoteShocked(cat, this);
        }

        var police = other.GetComponentInParent<Police>();
        if (police != null && !police.IsDead) police.SetElectrized();
    }
}

using Sneakpaw.Game.Mechanisms.Guns;

namespace Sneakpaw.Game.Cats;

/// <summary>The cannon pick-up: the cat becomes a cannon that the steering aims.</summary>
internal sealed class CatCannonMode
{
    private readonly Cat _cat;
    private bool _isShootingCannonActive;

    public CatCannonMode(Cat cat) => _cat = cat;

    public bool IsActive => _isShootingCannonActive;

    // The tank body waits inactive until the cannon pick-up; its graph pops it in and kicks it
    // back at every shot. Given while the level is built, so the pick-up builds nothing in play.
    public void Prepare()
    {
        _cat._shootingCannon?.Prepare();
        var tank = _cat._tankAnimator;
        if (tank != null && tank.Controller == null) tank.Controller = WeaponAnimations.For(_cat.Runtime).Tank;
    }

    public void Activate()
    {
        var cat = _cat;
        if (_isShootingCannonActive) return;
        _isShootingCannonActive = true;
        if (cat._shootingCannon != null) cat._shootingCannon.ActivateIt(cat._tankAnimator);
        else cat.Runtime.Log.Error($"Cat '{cat.Name}' has no _shootingCannon: the cannon pick-up turns it into a cannon that cannot fire");
        cat._tankMeshObj?.SetActive(true);
        cat.OverrideCatSkinByDefaultSkin();
    }
}

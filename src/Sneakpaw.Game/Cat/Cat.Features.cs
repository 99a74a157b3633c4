using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Cannon;
using Sneakpaw.Game.Mechanisms.Guns;

namespace Sneakpaw.Game.Cats;

// Pick-up features: the hiding box and the cannon.
public sealed partial class Cat
{
    public GameObject? _hidingBoxObject;
    public ShootingCannon? _shootingCannon;
    public Animator? _tankAnimator;
    public GameObject? _tankMeshObj;
    private bool _isHidingBoxFeatureEnabled;

    public bool IsShootingCannonActive => _isShootingCannonActive;

    // The tank body waits inactive until the cannon pick-up; its graph pops it in and kicks it
    // back at every shot. Given while the level is built, so the pick-up builds nothing in play.
    private void PrepareTank()
    {
        if (_tankAnimator != null && _tankAnimator.Controller == null) _tankAnimator.Controller = WeaponAnimations.Tank;
    }

    public void SetHidingBoxFeatureEnabled()
    {
        if (_isHidingBoxFeatureEnabled) return;
        _isHidingBoxFeatureEnabled = true;
        _hidingBoxObject?.SetActive(true);
    }

    public void SetShootingCannonActive()
    {
        if (_isShootingCannonActive) return;
        _isShootingCannonActive = true;
        if (_shootingCannon != null) _shootingCannon.ActivateIt(_tankAnimator);
        else Runtime.Log.Error($"Cat '{Name}' has no _shootingCannon: the cannon pick-up turns it into a cannon that cannot fire");
        _tankMeshObj?.SetActive(true);
        OverrideCatSkinByDefaultSkin();
    }

    public void OverrideCatSkinByDefaultSkin()
    {
        _isCatSkinOverriden = true;
        OverrideSkinInCosmetics();
    }

    private bool _isCatSkinOverriden;
    public bool IsCatSkinOverriden => _isCatSkinOverriden;

    // The cannon wears the catalogue's first skin as a preview; the player's own choice stays saved.
    private void OverrideSkinInCosmetics()
    {
        if (!CosmeticsSystem.HasInstance) return;
        var cosmetics = CosmeticsSystem.Instance;
        if (cosmetics.Skins.Count > 0) cosmetics.SetPreviewSkin(cosmetics.Skins[0]);
    }

    private partial void CheckHidingInBox()
    {
        if (!_isHidingBoxFeatureEnabled) return;
        var gc = GameController.Instance;
        bool shouldHide = gc != null && gc.IsLevelRunningNormally && !_isBusy
                          && _curState == CatState.Normal && !_isCatMovedByPlayerInLastUpdate;
        if (shouldHide) TryStartHidingInBoxNow();
        else TryStopHidingInBoxNow();
    }

    public void TryStartHidingInBoxNow()
    {
        if (_isCurrentlyHidingInBox) return;
        _isCurrentlyHidingInBox = true;
        StartHidingVisuals();
    }

    public void TryStopHidingInBoxNow()
    {
        if (!_isCurrentlyHidingInBox) return;
        _isCurrentlyHidingInBox = false;
        StopHidingVisuals();
    }

    private partial void StartHidingVisuals();
    private partial void StopHidingVisuals();
}

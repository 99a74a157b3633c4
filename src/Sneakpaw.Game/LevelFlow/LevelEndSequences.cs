using System.Collections;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// How a level ends: the win sequence (trail claim, skin progress, next level) and the fail
/// sequence (a real-time delay, then the fail screen whose button replays the level).
/// </summary>
internal sealed class LevelEndSequences
{
    private readonly GameController _owner;
    private FrameRoutine? _co_ShowGameOverMenu;
    private bool _isFailScreenShown;

    public LevelEndSequences(GameController owner) => _owner = owner;

    /// <summary>The level-fail screen was opened and not yet left.</summary>
    public bool IsFailScreenShown => _isFailScreenShown;

    // --- win ----------------------------------------------------------------------------------

    public void Succeed()
    {
        var owner = _owner;
        owner.TrackProgress(ProgressEvent.Complete);
        owner.SetLevelRunningNormally(false);
        if (owner.Guest is { } guest)
        {
            SucceedAsGuest(guest);
            return;
        }
        owner.BestTimes.RecordBestTime(owner.SelectedLevelIndex);
        owner.Progress.AdvanceAfterWin();
        owner.StopElectricLoop();
        var cat = owner.Runtime.Singletons.Get<Cat>();
        if (cat.Exists()) cat!.CatMovement?.SetIsMovementAllowed(false);
        FinishLevelCallback();
    }

    // A player's own level: no progress, no best time of a shipped level, no skin bar.
    private void SucceedAsGuest(GuestLevel guest)
    {
        var owner = _owner;
        float? seconds = owner.BestTimes.TakePlayTime();
        owner.StopElectricLoop();
        var cat = owner.Runtime.Singletons.Get<Cat>();
        if (cat.Exists()) cat!.CatMovement?.SetIsMovementAllowed(false);
        owner.Feedback.PlayWin();
        owner.WinCelebration?.Celebrate();
        owner.FinishGuestLevel(guest, seconds);
    }

    private void FinishLevelCallback()
    {
        _owner.TryUnloadCurrentLevelScene(false);
        var trails = _owner.TrailSource;
        if (trails is { HasPreviewTrail: true } && _owner._uiGroup_TrailClaim != null) _owner._uiGroup_TrailClaim.Show();
        else ShowSkinProgressUI();
        _owner.Feedback.PlayWin();
        _owner.WinCelebration?.Celebrate();
    }

    public void OnTrailClaimFinish()
    {
        _owner._uiGroup_TrailClaim?.CloseWithDefaultDelay();
        ShowSkinProgressUI();
    }

    public void ShowSkinProgressUI()
    {
        var screen = _owner._uiGroup_SkinProgress;
        if (screen == null)
        {
            // Without the level-complete screen nothing would ever start the next level.
            _owner.StartSelectedLevel();
            return;
        }
        _owner._obj_CatRender?.SetActive(true);
        screen.Show();
        _owner.Runtime.Scenes.FindFirst<ISkinProgression>(includeInactive: false)?.AddProgress();
    }

    public void OnSkinProgressStartNextLevel()
    {
        _owner._uiGroup_SkinProgress?.CloseWithDefaultDelay();
        _owner.StartSelectedLevel();
        _owner._obj_CatRender?.SetActive(false);
    }

    // --- fail ---------------------------------------------------------------------------------

    public void Fail(int catLevelFailImageIndex, bool useDefaultDelay, float customDelay)
    {
        _owner.TrackProgress(ProgressEvent.Fail);
        // What ended the level, for the fail screen's line: the cat has already taken its state.
        _failCause = _owner.Runtime.Singletons.Get<Cat>() is { } failed ? failed.CurState : CatState.Normal;
        _owner.SetLevelRunningNormally(false);
        if (_co_ShowGameOverMenu != null)
        {
            _owner.StopRoutine(_co_ShowGameOverMenu);
            _co_ShowGameOverMenu = null;
        }
        _owner.Feedback.PlayLose();
        FailLevelCallback(catLevelFailImageIndex, useDefaultDelay, customDelay);
    }

    private void FailLevelCallback(int catLevelFailImageIndex, bool useDefaultDelay, float customDelay)
    {
        float delay = useDefaultDelay ? _owner._showGameOverDelay : customDelay;
        _co_ShowGameOverMenu = _owner.StartRoutine(Co_UnloadCurLevelAndShowLevelFailMenu(delay, catLevelFailImageIndex));
    }

    private IEnumerator Co_UnloadCurLevelAndShowLevelFailMenu(float delay, int catLevelFailImageIndex)
    {
        yield return new WaitForSecondsRealtime(delay);
        _co_ShowGameOverMenu = null;
        _owner.TryUnloadCurrentLevelScene(false);
        CloseOtherScreens();
        var failScreen = _owner._uiGroupLevelFail;
        if (failScreen == null)
        {
            // No fail screen to press retry on: replay at once.
            _owner.StartSelectedLevel();
            yield break;
        }
        failScreen.Show();
        _isFailScreenShown = true;
        failScreen.SetLoadError(false);
        failScreen.SetCatImage(catLevelFailImageIndex);
        failScreen.SetCause(_failCause);
    }

    private CatState _failCause;

    // The fail screen stands alone: any other screen still open (title menu, settings) goes first.
    private void CloseOtherScreens()
    {
        foreach (var screen in _owner.Runtime.Scenes.FindAll<UI.UIGroup>())
            if (!ReferenceEquals(screen, _owner._uiGroupLevelFail) && !ReferenceEquals(screen, _owner._uiGroup_InGameHUD)) screen.CloseNow();
    }

    /// <summary>A level that cannot be loaded: the fail screen says so, and its retry tries again.</summary>
    public void ShowLoadError()
    {
        var failScreen = _owner._uiGroupLevelFail;
        if (failScreen == null) return;
        _owner._uiGroup_MainMenu?.CloseWithDefaultDelay();
        failScreen.Show();
        _isFailScreenShown = true;
        failScreen.SetLoadError(true);
        failScreen.SetCatImage(1);
    }

    public void OnLevelFailNextClicked()
    {
        _isFailScreenShown = false;
        _owner._uiGroupLevelFail?.CloseWithDefaultDelay();
        _owner.StartSelectedLevel();
    }

    /// <summary>Stops a fail sequence still waiting its delay (play goes back into the level instead).</summary>
    public void CancelPendingFail()
    {
        if (_co_ShowGameOverMenu == null) return;
        _owner.StopRoutine(_co_ShowGameOverMenu);
        _co_ShowGameOverMenu = null;
    }

    public void CloseFailScreen()
    {
        if (!_isFailScreenShown) return;
        _isFailScreenShown = false;
        _owner._uiGroupLevelFail?.CloseWithDefaultDelay();
    }
}

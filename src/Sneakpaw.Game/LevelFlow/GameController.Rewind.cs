namespace Sneakpaw.Game.LevelFlow;

// Going back into a level that was lost (or is being played): its play is simulated again from
// its load, so the level flow reloads it quietly.
public sealed partial class GameController
{
    /// <summary>While true (play being simulated again), the level's start, fail and finish are not reported again.</summary>
    public bool SuppressProgressEvents { get; set; }

    /// <summary>Stops a pending fail sequence, closes the fail screen and loads the selected level again.</summary>
    public void ReloadLevelForRewind()
    {
        if (_co_ShowGameOverMenu != null)
        {
            StopRoutine(_co_ShowGameOverMenu);
            _co_ShowGameOverMenu = null;
        }
        CloseFailScreen();
        StartSelectedLevel();
        // The HUD comes back with the level as it did at its first load, not half way through a close.
        (_uiGroup_InGameHUD as UI.UIGroup)?.CloseNow();
    }

    /// <summary>Adds a cover that holds the level (no steering, nothing ends it) while it is open; added once.</summary>
    public void AddLevelCover(ILevelCover cover)
    {
        if (!_levelCovers.Contains(cover)) _levelCovers.Add(cover);
    }
}

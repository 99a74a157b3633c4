/*
 * Connects the level flow's screens to the code that acts on their clicks, and switches the
 * in-level menu buttons. Fail, skin progress and trail claim events go on to the controller's
 * EndSequences, while the title's start click is handled here. Showing or hiding the buttons does
 * not depend on the subscriptions.
 */
namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// The level flow's side of its screens: the four screen events it listens to, and the in-level
/// menu buttons (cosmetics, deal) shown until the first move.
/// </summary>
internal sealed class LevelMenuHookup
{
    private readonly GameController _owner;
    /// <summary>
    /// Kept in fields because -= must get a delegate equal to the one added; a lambda written anew
    /// in Unsubscribe would not match and the handler would stay attached.
    /// </summary>
    private readonly Action _onMainMenuStartClicked;
    private readonly Action _onLevelFailNextClicked;
    private readonly Action _onSkinProgressStartNextLevel;
    private readonly Action _onTrailClaimFinish;
    private bool _showingMenu;

    public LevelMenuHookup(GameController owner)
    {
        _owner = owner;
        _onMainMenuStartClicked = OnMainMenuStartClicked;
        // EndSequences is read when the click comes, so it need not exist yet while this
        // constructor runs.
        _onLevelFailNextClicked = () => owner.EndSequences.OnLevelFailNextClicked();
        _onSkinProgressStartNextLevel = () => owner.EndSequences.OnSkinProgressStartNextLevel();
        _onTrailClaimFinish = () => owner.EndSequences.OnTrailClaimFinish();
    }

    public bool ShowingMenu => _showingMenu;

    /// <summary>
    /// Pair each call with Unsubscribe: a second call in a row adds the handlers again, and one
    /// click would then run them twice.
    /// </summary>
    public void Subscribe()
    {
        if (_owner._uiGroup_MainMenu != null) _owner._uiGroup_MainMenu.StartClicked += _onMainMenuStartClicked;
        if (_owner._uiGroupLevelFail != null) _owner._uiGroupLevelFail.NextClicked += _onLevelFailNextClicked;
        if (_owner._uiGroup_SkinProgress != null) _owner._uiGroup_SkinProgress.Event_OnStartNextLevel += _onSkinProgressStartNextLevel;
        if (_owner._uiGroup_TrailClaim != null) _owner._uiGroup_TrailClaim.Event_Finish += _onTrailClaimFinish;
    }

    public void Unsubscribe()
    {
        if (_owner._uiGroup_MainMenu != null) _owner._uiGroup_MainMenu.StartClicked -= _onMainMenuStartClicked;
        if (_owner._uiGroupLevelFail != null) _owner._uiGroupLevelFail.NextClicked -= _onLevelFailNextClicked;
        if (_owner._uiGroup_SkinProgress != null) _owner._uiGroup_SkinProgress.Event_OnStartNextLevel -= _onSkinProgressStartNextLevel;
        if (_owner._uiGroup_TrailClaim != null) _owner._uiGroup_TrailClaim.Event_Finish -= _onTrailClaimFinish;
    }

    // The level is already loading behind the title: its start button only closes it.
    private void OnMainMenuStartClicked() => _owner._uiGroup_MainMenu?.CloseWithDefaultDelay();

    public void ShowMenuButtons()
    {
        _owner._obj_SkinMenuButton?.SetActive(true);
        _owner._obj_DealButton?.SetActive(true);
        // Set even when both button objects are null, so it records the state asked for.
        _showingMenu = true;
    }

    public void HideMenuButtons()
    {
        _owner._obj_SkinMenuButton?.SetActive(false);
        _owner._obj_DealButton?.SetActive(false);
        _showingMenu = false;
    }
}

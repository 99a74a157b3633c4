namespace Sneakpaw.Game.Cats;

/// <summary>
/// The hiding box pick-up: once carried, the cat hides under it whenever it stands still in a
/// running level, and comes out as soon as it is steered again.
/// </summary>
internal sealed class CatHidingBox
{
    private readonly Cat _cat;
    private bool _isHidingBoxFeatureEnabled;
    private bool _isCurrentlyHidingInBox;

    public CatHidingBox(Cat cat) => _cat = cat;

    public bool IsHiding => _isCurrentlyHidingInBox;

    public void Enable()
    {
        if (_isHidingBoxFeatureEnabled) return;
        _isHidingBoxFeatureEnabled = true;
        _cat._hidingBoxObject?.SetActive(true);
    }

    public void CheckHidingInBox()
    {
        if (!_isHidingBoxFeatureEnabled) return;
        bool shouldHide = _cat.LevelFlow.IsLevelRunningNormally && !_cat.IsBusy
                          && _cat.CurState == CatState.Normal && !_cat.Motion.IsMovedByPlayerInLastUpdate;
        if (shouldHide) TryStart();
        else TryStop();
    }

    public void TryStart()
    {
        if (_isCurrentlyHidingInBox) return;
        _isCurrentlyHidingInBox = true;
        _cat.Look.SetHidingBoxAnimTriggers(hiding: true);
        _cat.Body.ChangeMeshSize(0f, 0.2f);
    }

    public void TryStop()
    {
        if (!_isCurrentlyHidingInBox) return;
        _isCurrentlyHidingInBox = false;
        _cat.Look.SetHidingBoxAnimTriggers(hiding: false);
        _cat.Body.ChangeMeshSize(_cat.Body.UnhiddenSize, 0.2f);
    }
}

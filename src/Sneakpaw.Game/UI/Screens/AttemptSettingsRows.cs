/*
 * Ties the ghost toggle and the two rewind buttons to the values kept through AttemptSettings.
 * Start hooks the controls and OnDestroy unhooks them. A press goes through Step, which stores the
 * new value, and Sync then reads it back into the controls. OnEnable calls Sync too, so reopened
 * rows show what is stored.
 */
using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Attempts;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The settings rows for the ghost (on/off) and how far REWIND goes back (2 to 5 seconds).</summary>
public sealed class AttemptSettingsRows : Behaviour
{
    public Toggle? _ghostToggle;
    public Button? _rewindDown, _rewindUp;
    public Text? _rewindText;
    /// <summary>
    /// Kept in fields so OnDestroy removes the same delegates Start added; a new lambda there would
    /// remove nothing.
    /// </summary>
    private readonly Action<bool> _onGhost;
    private readonly Action _onDown, _onUp;
    /// <summary>
    /// Indexed by the seconds themselves: slot 3 holds "3 S", so the stored value must not exceed
    /// RewindSecondsMax.
    /// </summary>
    private readonly string[] _seconds = new string[AttemptSettings.RewindSecondsMax + 1];

    public AttemptSettingsRows()
    {
        _onGhost = on => AttemptSettings.SetGhost(Runtime, on);
        _onDown = () => Step(-1);
        _onUp = () => Step(1);
        for (int s = 0; s < _seconds.Length; s++) _seconds[s] = s.ToString(CultureInfo.InvariantCulture) + " S";
    }

    // The rows are handed in after the component is made: hooked at its first frame.
    protected override void Start()
    {
        if (_ghostToggle != null) _ghostToggle.ValueChanged += _onGhost;
        if (_rewindDown != null) _rewindDown.OnClick += _onDown;
        if (_rewindUp != null) _rewindUp.OnClick += _onUp;
        Sync();
    }

    protected override void OnDestroy()
    {
        if (_ghostToggle != null) _ghostToggle.ValueChanged -= _onGhost;
        if (_rewindDown != null) _rewindDown.OnClick -= _onDown;
        if (_rewindUp != null) _rewindUp.OnClick -= _onUp;
    }

    protected override void OnEnable() => Sync();

    private void Step(int by)
    {
        // No clamp here: Sync disables the button at each end of the range.
        AttemptSettings.SetRewindSeconds(Runtime, AttemptSettings.RewindSeconds(Runtime) + by);
        Sync();
    }

    /// <summary>Shows the stored values.</summary>
    public void Sync()
    {
        bool ghost = AttemptSettings.IsGhostOn(Runtime);
        // Set without notifying, or showing the stored value would call _onGhost and write it
        // again.
        if (_ghostToggle != null && _ghostToggle.IsOn != ghost) _ghostToggle.SetIsOnWithoutNotify(ghost);
        int seconds = AttemptSettings.RewindSeconds(Runtime);
        if (_rewindText != null) _rewindText.Value = _seconds[seconds];
        if (_rewindDown != null) _rewindDown.Interactable = seconds > AttemptSettings.RewindSecondsMin;
        if (_rewindUp != null) _rewindUp.Interactable = seconds < AttemptSettings.RewindSecondsMax;
    }
}

using Sneakpaw.Engine.Routines;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>Switches its own object off <see cref="delay"/> scaled seconds after each time it is enabled.</summary>
public sealed class AutoDisableSelf : Behaviour
{
    public float delay = 1f;
    private FrameRoutine? _pending;

    protected override void OnEnable()
    {
        _pending?.Stop();
        _pending = Invoke(DisableYourself, delay);
    }

    // A disable before the delay is over drops the pending call, so a quick re-enable gets a full delay.
    protected override void OnDisable()
    {
        _pending?.Stop();
        _pending = null;
    }

    public void DisableYourself()
    {
        _pending = null;
        GameObject.SetActive(false);
    }
}

namespace Sneakpaw.Engine;

/// <summary>Points in a frame where engine systems (physics, UI events, animators) run.</summary>
public enum RuntimePhase
{
    /// <summary>After input, before fixed steps (UI event processing).</summary>
    Input,
    /// <summary>Inside each fixed step, after every FixedUpdate (the physics step and trigger calls).</summary>
    FixedStep,
    /// <summary>After LateUpdate (animators, tweens).</summary>
    Animation,
    /// <summary>Before drawing; hosts read the scene after this.</summary>
    PreRender,
}

/// <summary>An engine system the runtime ticks at one phase.</summary>
public interface IRuntimeSystem
{
    void Tick(GameRuntime runtime, RuntimePhase phase);
}

namespace Sneakpaw.Engine;

/// <summary>
/// Marks a runtime as the one executing on this flow of control until disposed (a frame, a scene
/// build, an application event, or a host or test that drives the runtime). Scopes nest: leaving
/// an inner scope hands the ambient runtime back to the outer one. See <see cref="GameRuntime.Executing"/>.
/// </summary>
public readonly struct RuntimeScope : IDisposable
{
    private readonly GameRuntime? _runtime;
    private readonly GameRuntime? _outer;

    internal RuntimeScope(GameRuntime runtime, GameRuntime? outer)
    {
        _runtime = runtime;
        _outer = outer;
    }

    public void Dispose() => _runtime?.Leave(_outer);
}

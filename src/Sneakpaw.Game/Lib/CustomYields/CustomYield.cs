using Sneakpaw.Engine.Routines;

namespace Qavo.CustomYields;

/// <summary>
/// Base of the library's wait objects. The frame routine asks <see cref="KeepRunning"/> once per
/// frame (first when the object is yielded); time-based waits add the frame's delta to their timer
/// on each query.
/// </summary>
public abstract class CustomYield : CustomYieldInstruction
{
    public sealed override bool KeepWaiting => KeepRunning();

    /// <summary>True to keep waiting.</summary>
    protected abstract bool KeepRunning();

    /// <summary>
    /// This frame's delta of the runtime running on this thread: scaled (frozen at time scale 0)
    /// or real seconds.
    /// </summary>
    protected static float DeltaTime(bool useUnscaledTime)
    {
        var runtime = GameRuntime.RequireExecuting("A wait object");
        return useUnscaledTime ? runtime.Time.UnscaledDeltaTime : runtime.Time.DeltaTime;
    }
}

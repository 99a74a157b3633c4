using System.Collections;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Routines;

/// <summary>The handle of a running frame routine or delayed call. Stopping it cancels the rest.</summary>
public sealed class FrameRoutine
{
    internal enum WaitKind : byte { None, NextFrame, Scaled, Real, Fixed, Custom, Routine }

    internal readonly RoutineScheduler Scheduler;
    internal readonly List<IEnumerator> Stack = new(2);
    internal Behaviour? Owner;
    internal Action? DelayedAction;
    internal GameObject? DestroyTarget;
    // In the scheduler's list (it leaves at the compaction after it ended).
    internal bool Listed;
    // Non-zero: a return to the pool of that life of the target rather than a destroy.
    internal int ReturnLife;
    internal WaitKind Kind;
    internal double Deadline;
    internal int ResumeFrame;
    internal int LastQueryFrame;
    internal CustomYieldInstruction? Custom;
    internal FrameRoutine? Awaited;

    internal FrameRoutine(RoutineScheduler scheduler) => Scheduler = scheduler;

    /// <summary>True until the routine ends, is stopped, or its owner is deactivated or destroyed.</summary>
    public bool IsRunning { get; internal set; }

    public void Stop() => Scheduler.Stop(this);
}

/*
 * Keeps a single routine and accepts a new sequence only while that routine holds no handle, so
 * triggers are never queued.
 */
using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary><see cref="RetriggerBehaviour.Ignore"/>: a run while one is going is dropped.</summary>
internal sealed class IgnoringTaskManager(Behaviour target, Action? onFinished) : TaskManager(target, onFinished)
{
    private Routine? routine;

    public override bool IsRunning => routine is { IsRunning: true };

    public override void Start(IEnumerator enumerator)
    {
        if (IsRunning) return;
        // Reached after Stop too: the stopped routine is replaced, and Resume can no longer
        // continue it.
        routine = new Routine(target, enumerator, finishRoutine);
        routine.Start();
    }

    public override void Stop() => routine?.Stop();
    public override void Resume() => routine?.Start();
}

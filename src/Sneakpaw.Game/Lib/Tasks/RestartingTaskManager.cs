using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary><see cref="RetriggerBehaviour.Restart"/>: a new run cuts the running one off (no finished callback for it).</summary>
internal sealed class RestartingTaskManager(Behaviour target, Action? onFinished) : TaskManager(target, onFinished)
{
    private Routine? routine;

    public override bool IsRunning => routine is { IsRunning: true };

    public override void Start(IEnumerator enumerator)
    {
        if (IsRunning) routine!.Stop();
        routine = new Routine(target, enumerator, finishRoutine);
        routine.Start();
    }

    public override void Stop() => routine?.Stop();
    public override void Resume() => routine?.Start();
}

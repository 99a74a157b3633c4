using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary>
/// A reusable frame routine: made once by its owner, run as often as it likes; the retrigger
/// behaviour decides what a run does while an earlier one is still going.
/// </summary>
public abstract class BaseTask
{
    internal readonly TaskManager taskManager;

    protected BaseTask(Behaviour target, RetriggerBehaviour retriggerBehaviour, Action? onFinished)
    {
        taskManager = retriggerBehaviour switch
        {
            RetriggerBehaviour.Ignore => new IgnoringTaskManager(target, onFinished),
            RetriggerBehaviour.RunParallel => new ParallelTaskManager(target, onFinished),
            RetriggerBehaviour.Restart => new RestartingTaskManager(target, onFinished),
            _ => throw new ArgumentOutOfRangeException(nameof(retriggerBehaviour), retriggerBehaviour, "Unknown retrigger behaviour"),
        };
    }

    /// <summary>True while a run holds its frame routine (also after the owner was deactivated, until <see cref="Stop"/>).</summary>
    public bool IsRunning => taskManager.IsRunning;

    /// <summary>Stops every run; <see cref="Resume"/> goes on with each sequence's next step. The finished callback is not called.</summary>
    public void Stop() => taskManager.Stop();

    /// <summary>Continues stopped runs with their next step; a wait pending at the stop is dropped.</summary>
    public void Resume() => taskManager.Resume();

    protected void Start(IEnumerator enumerator) => taskManager.Start(enumerator);
}

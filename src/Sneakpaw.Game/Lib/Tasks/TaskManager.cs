using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary>Runs a task's sequences by one retrigger rule and raises <see cref="OnFinished"/> when one runs to its end.</summary>
internal abstract class TaskManager
{
    public Action? OnFinished;
    protected readonly Behaviour target;
    /// <summary><see cref="FinishRoutine"/> as a delegate, made once.</summary>
    protected readonly Action<Routine> finishRoutine;

    protected TaskManager(Behaviour target, Action? onFinished)
    {
#pragma warning disable CA2201 // the library's contract is a null-reference error with this message
        this.target = target ?? throw new NullReferenceException("target must not be null");
#pragma warning restore CA2201
        OnFinished = onFinished;
        finishRoutine = FinishRoutine;
    }

    public abstract bool IsRunning { get; }
    public abstract void Start(IEnumerator enumerator);
    public abstract void Stop();
    public abstract void Resume();

    protected void FinishRoutine(Routine routine) => OnFinished?.Invoke();
}

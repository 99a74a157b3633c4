using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary>
/// <see cref="RetriggerBehaviour.RunParallel"/>: every run goes on side by side; each one that
/// ends leaves the list and raises the finished callback. A run on a stopped task also resumes
/// the stopped runs.
/// </summary>
internal sealed class ParallelTaskManager : TaskManager
{
    private readonly List<Routine> routines = new(4);
    private readonly Action<Routine> onRoutineFinished;

    public ParallelTaskManager(Behaviour target, Action? onFinished) : base(target, onFinished)
        => onRoutineFinished = OnRoutineFinished;

    public override bool IsRunning
    {
        get
        {
            foreach (var r in routines) if (r.IsRunning) return true;
            return false;
        }
    }

    public override void Start(IEnumerator enumerator)
    {
        routines.Add(new Routine(target, enumerator, onRoutineFinished));
        Resume();
    }

    public override void Stop()
    {
        foreach (var r in routines) r.Stop();
    }

    public override void Resume()
    {
        // A routine that ends on its first step leaves the list while we walk it.
        foreach (var r in routines.ToArray()) r.Start();
    }

    private void OnRoutineFinished(Routine routine)
    {
        routines.Remove(routine);
        FinishRoutine(routine);
    }
}

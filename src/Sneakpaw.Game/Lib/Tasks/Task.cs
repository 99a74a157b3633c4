/*
 * Binds a sequence-making function of zero to three arguments to the retrigger machinery in
 * BaseTask. Run calls the stored function for a fresh enumerator and passes it to Start, where the
 * task manager picked in the constructor drops it, runs it alongside others or lets it replace the
 * current one. Stop and Resume act on enumerators already made and never call the function again.
 * The classes differ only in the arguments that Run forwards.
 */
using System.Collections;
using Sneakpaw.Engine.Core;

namespace Qavo.Tasks;

/// <summary>A task whose sequence takes no arguments.</summary>
public sealed class Task : BaseTask
{
    /// <summary>
    /// Aliases that let a caller write Task.Restart without naming the enum; the generic classes
    /// take the same values.
    /// </summary>
    public const RetriggerBehaviour Restart = RetriggerBehaviour.Restart;
    public const RetriggerBehaviour RunParallel = RetriggerBehaviour.RunParallel;
    public const RetriggerBehaviour Ignore = RetriggerBehaviour.Ignore;

    private readonly Func<IEnumerator> enumeratorSource;

    public Task(Behaviour target, Func<IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour, Action? onFinished)
        : base(target, retriggerBehaviour, onFinished)
    {
        // The base constructor runs first, so an unknown retrigger rule or a null target throws
        // before a null source is noticed.
        ArgumentNullException.ThrowIfNull(enumeratorSource);
        this.enumeratorSource = enumeratorSource;
    }

    public Task(Behaviour target, Func<IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour)
        : this(target, enumeratorSource, retriggerBehaviour, null) { }

    /// <summary>
    /// With no rule given Restart applies: if a second Run comes while the first is going, only the
    /// second can raise onFinished.
    /// </summary>
    public Task(Behaviour target, Func<IEnumerator> enumeratorSource, Action? onFinished)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, onFinished) { }

    public Task(Behaviour target, Func<IEnumerator> enumeratorSource)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, null) { }

    /// <summary>Makes a new sequence and hands it to the retrigger rule (which may drop it).</summary>
    public Task Run()
    {
        // The source is called before the rule is applied, so its code runs even when Ignore then
        // drops the result; an iterator method's body, however, waits for the first step. A new
        // enumerator is needed each time because a finished one has no steps left.
        Start(enumeratorSource());
        // Returned whether or not the run was accepted. A sequence that ends on its first step has
        // already raised onFinished by now.
        return this;
    }
}

/// <summary>A task whose sequence takes one argument.</summary>
public sealed class Task<T1> : BaseTask
{
    private readonly Func<T1, IEnumerator> enumeratorSource;

    public Task(Behaviour target, Func<T1, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour, Action? onFinished)
        : base(target, retriggerBehaviour, onFinished)
    {
        ArgumentNullException.ThrowIfNull(enumeratorSource);
        this.enumeratorSource = enumeratorSource;
    }

    public Task(Behaviour target, Func<T1, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour)
        : this(target, enumeratorSource, retriggerBehaviour, null) { }

    public Task(Behaviour target, Func<T1, IEnumerator> enumeratorSource, Action? onFinished)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, onFinished) { }

    public Task(Behaviour target, Func<T1, IEnumerator> enumeratorSource)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, null) { }

    public Task<T1> Run(T1 arg1)
    {
        // The argument is bound to this one sequence: under RunParallel, Run(1) then Run(2) gives
        // two sequences with their own values, while under Ignore the 2 is lost if the first is
        // still going.
        Start(enumeratorSource(arg1));
        return this;
    }
}

/// <summary>A task whose sequence takes two arguments.</summary>
public sealed class Task<T1, T2> : BaseTask
{
    private readonly Func<T1, T2, IEnumerator> enumeratorSource;

    public Task(Behaviour target, Func<T1, T2, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour, Action? onFinished)
        : base(target, retriggerBehaviour, onFinished)
    {
        ArgumentNullException.ThrowIfNull(enumeratorSource);
        this.enumeratorSource = enumeratorSource;
    }

    public Task(Behaviour target, Func<T1, T2, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour)
        : this(target, enumeratorSource, retriggerBehaviour, null) { }

    public Task(Behaviour target, Func<T1, T2, IEnumerator> enumeratorSource, Action? onFinished)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, onFinished) { }

    public Task(Behaviour target, Func<T1, T2, IEnumerator> enumeratorSource)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, null) { }

    public Task<T1, T2> Run(T1 arg1, T2 arg2)
    {
        // A source that returns null makes the Routine constructor throw; under Restart the
        // earlier run has already been stopped by then.
        Start(enumeratorSource(arg1, arg2));
        return this;
    }
}

/// <summary>A task whose sequence takes three arguments.</summary>
public sealed class Task<T1, T2, T3> : BaseTask
{
    private readonly Func<T1, T2, T3, IEnumerator> enumeratorSource;

    public Task(Behaviour target, Func<T1, T2, T3, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour, Action? onFinished)
        : base(target, retriggerBehaviour, onFinished)
    {
        ArgumentNullException.ThrowIfNull(enumeratorSource);
        this.enumeratorSource = enumeratorSource;
    }

    public Task(Behaviour target, Func<T1, T2, T3, IEnumerator> enumeratorSource, RetriggerBehaviour retriggerBehaviour)
        : this(target, enumeratorSource, retriggerBehaviour, null) { }

    public Task(Behaviour target, Func<T1, T2, T3, IEnumerator> enumeratorSource, Action? onFinished)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, onFinished) { }

    public Task(Behaviour target, Func<T1, T2, T3, IEnumerator> enumeratorSource)
        : this(target, enumeratorSource, RetriggerBehaviour.Restart, null) { }

    public Task<T1, T2, T3> Run(T1 arg1, T2 arg2, T3 arg3)
    {
        // Later Resume calls go on with the arguments given here; changing them takes another Run.
        Start(enumeratorSource(arg1, arg2, arg3));
        return this;
    }
}

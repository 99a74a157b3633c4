using System.Collections;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Routines;

namespace Qavo.Tasks;

/// <summary>One sequence bound to its owner; running while it holds a frame-routine handle.</summary>
internal sealed class Routine
{
    internal readonly IEnumerator enumerator;
    internal readonly Behaviour target;
    private readonly Action<Routine>? onFinished;
    private FrameRoutine? handle;
    private bool ended;

    public Routine(Behaviour target, IEnumerator enumerator, Action<Routine>? onFinished)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(enumerator);
        this.target = target;
        this.enumerator = enumerator;
        this.onFinished = onFinished;
    }

    /// <summary>
    /// True while a handle is held. The engine stops the routines of a deactivated owner without
    /// telling us, so such a routine still counts as running until <see cref="Stop"/>.
    /// </summary>
    public bool IsRunning => handle != null;

    /// <summary>Starts (or resumes) the sequence on its owner; nothing when running, ended or the owner is gone.</summary>
    public void Start()
    {
        // An ended sequence has nothing left; running it again would only repeat the finished callback.
        if (handle != null || ended || !target.Exists()) return;
        var started = target.StartRoutine(Execute());
        // Not running already: either it ended on its first step (and has told its callback), or
        // the owner is inactive and the engine refused it.
        if (started.IsRunning) handle = started;
    }

    /// <summary>Stops the frame routine; a handle held for a destroyed owner stays.</summary>
    public void Stop()
    {
        if (handle == null || !target.Exists()) return;
        handle.Stop();
        handle = null;
    }

    private IEnumerator Execute()
    {
        while (enumerator.MoveNext()) yield return enumerator.Current;
        Stop();
        ended = true;
        onFinished?.Invoke(this);
    }
}

namespace Qavo.Tasks;

/// <summary>What a task's <c>Run</c> does while an earlier run is still going.</summary>
public enum RetriggerBehaviour
{
    /// <summary>Stop the running one (without its finished callback) and start the new one.</summary>
    Restart = 0,
    /// <summary>Start the new one next to the running ones.</summary>
    RunParallel = 1,
    /// <summary>Drop the new sequence; the running one goes on.</summary>
    Ignore = 2,
}

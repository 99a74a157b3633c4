namespace Sneakpaw.Tests.Shared;

/// <summary>
/// Measures what repeated work allocates once warm. The runtime itself may allocate now and then
/// (a method tiering up mid-run), so the work is measured over several windows and the quietest
/// one counts: an allocation made every frame shows in every window, a one-off in only one.
/// </summary>
public static class Allocations
{
    public static long SteadyStateBytes(Action step, int stepsPerWindow, int windows = 4)
    {
        long quietest = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < stepsPerWindow; i++) step();
            quietest = Math.Min(quietest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return quietest;
    }
}

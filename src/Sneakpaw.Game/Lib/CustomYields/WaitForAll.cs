using System.Collections;

namespace Qavo.CustomYields;

/// <summary>
/// Advances its sequences in order on every query and keeps waiting while all of them continue.
/// It stops waiting as soon as the first one ends (the ones after it are not advanced in that
/// query): "all" means "all still running", not "until all have ended".
/// </summary>
public sealed class WaitForAll : CustomYield
{
    private readonly IEnumerator[] instructions;

    public WaitForAll(params IEnumerator[] instructions)
    {
        ArgumentNullException.ThrowIfNull(instructions);
        this.instructions = instructions;
    }

    protected override bool KeepRunning()
    {
        foreach (var instruction in instructions)
            if (!instruction.MoveNext()) return false;
        return true;
    }
}

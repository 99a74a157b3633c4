using System.Collections;

namespace Qavo.CustomYields;

/// <summary>Advances its sequences in order on every query; ends at the first that ends and keeps its position in <see cref="IndexFirst"/>.</summary>
public sealed class WaitForFirst : CustomYield
{
    private readonly IEnumerator[] instructions;

    public WaitForFirst(params IEnumerator[] instructions)
    {
        ArgumentNullException.ThrowIfNull(instructions);
        this.instructions = instructions;
    }

    /// <summary>Position of the sequence that ended first; −1 while none has.</summary>
    public int IndexFirst { get; private set; } = -1;

    protected override bool KeepRunning()
    {
        for (int i = 0; i < instructions.Length; i++)
        {
            if (instructions[i].MoveNext()) continue;
            IndexFirst = i;
            return false;
        }
        return true;
    }
}

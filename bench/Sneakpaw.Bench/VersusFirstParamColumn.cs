using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Sneakpaw.Bench;

/// <summary>
/// Each row's mean over the same method's mean at the smallest value of one parameter, so growth
/// (20 against 40 and 100 guards) reads in the same table as the ratio to the raw floor.
/// </summary>
public sealed class VersusFirstParamColumn(string parameter) : IColumn
{
    public string Id => "VersusFirst." + parameter;
    public string ColumnName => "vs least " + parameter;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Mean over the same method's mean at the smallest {parameter}";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        double? mine = Mean(summary, benchmarkCase);
        BenchmarkCase? least = null;
        foreach (var other in summary.BenchmarksCases)
        {
            if (other.Descriptor.WorkloadMethod != benchmarkCase.Descriptor.WorkloadMethod) continue;
            if (least == null || Convert.ToDouble(other.Parameters[parameter]) < Convert.ToDouble(least.Parameters[parameter])) least = other;
        }
        double? first = least == null ? null : Mean(summary, least);
        return mine is double m && first is double f && f > 0 ? (m / f).ToString("0.00") : "-";
    }

    private static double? Mean(Summary summary, BenchmarkCase c) => summary[c]?.ResultStatistics?.Mean;
}

/// <summary>The default columns plus growth against the least guard count.</summary>
public sealed class GuardGrowthConfig : ManualConfig
{
    public GuardGrowthConfig() => AddColumn(new VersusFirstParamColumn("GuardCount"));
}

/// <summary>The default columns plus growth against the least body count.</summary>
public sealed class BodyGrowthConfig : ManualConfig
{
    public BodyGrowthConfig() => AddColumn(new VersusFirstParamColumn("Bodies"));
}

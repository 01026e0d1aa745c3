using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace SquadRush.Benchmarks;

/// <summary>A benchmark configuration that adds the <see cref="FrameBudgetColumn"/> and the <see cref="BytesPerFrameColumn"/>.</summary>
public sealed class FrameBudgetConfig : ManualConfig
{
    /// <summary>The default columns plus the share of a frame and the bytes a frame allocates.</summary>
    public FrameBudgetConfig() => AddColumn(new FrameBudgetColumn(), new BytesPerFrameColumn());
}

/// <summary>The median time as a share of one frame at 60 frames per second (16.7 ms).</summary>
public sealed class FrameBudgetColumn : IColumn
{
    /// <summary>Nanoseconds in one frame at 60 frames per second.</summary>
    public const double FrameNanoseconds = 1e9 / 60.0;

    /// <summary>The column's identity.</summary>
    public string Id => nameof(FrameBudgetColumn);

    /// <summary>The column's heading.</summary>
    public string ColumnName => "OfFrameBudget";

    /// <summary>Shown in every summary.</summary>
    public bool AlwaysShow => true;

    /// <summary>A column of its own kind.</summary>
    public ColumnCategory Category => ColumnCategory.Custom;

    /// <summary>First among the custom columns.</summary>
    public int PriorityInCategory => 0;

    /// <summary>Its values are numbers.</summary>
    public bool IsNumeric => true;

    /// <summary>A ratio without unit.</summary>
    public UnitType UnitType => UnitType.Dimensionless;

    /// <summary>What the column means, for the legend under the table.</summary>
    public string Legend => "Median time over the 16.7 ms of a 60 Hz frame";

    /// <summary>Available for every summary.</summary>
    public bool IsAvailable(Summary summary) => true;

    /// <summary>Never a default value.</summary>
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    /// <summary>The median over the frame time, to four places, or "-" without a result.</summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var median = summary[benchmarkCase]?.ResultStatistics?.Median;
        return median is > 0 ? $"{median.Value / FrameNanoseconds:0.0000}" : "-";
    }

    /// <summary>As <see cref="GetValue(Summary, BenchmarkCase)"/>; the style changes nothing.</summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
}

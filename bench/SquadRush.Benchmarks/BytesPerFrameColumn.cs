using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace SquadRush.Benchmarks;

/// <summary>The managed bytes one operation (one frame) allocates, written out in full: "0" where the memory column shows "-".</summary>
public sealed class BytesPerFrameColumn : IColumn
{
    /// <summary>The column's identity.</summary>
    public string Id => nameof(BytesPerFrameColumn);

    /// <summary>The column's heading.</summary>
    public string ColumnName => "BytesPerFrame";

    /// <summary>Shown in every summary.</summary>
    public bool AlwaysShow => true;

    /// <summary>A column of its own kind.</summary>
    public ColumnCategory Category => ColumnCategory.Custom;

    /// <summary>After the share of a frame.</summary>
    public int PriorityInCategory => 1;

    /// <summary>Its values are numbers.</summary>
    public bool IsNumeric => true;

    /// <summary>A count of bytes.</summary>
    public UnitType UnitType => UnitType.Dimensionless;

    /// <summary>What the column means, for the legend under the table.</summary>
    public string Legend => "Managed bytes allocated per frame, in bytes (needs the memory diagnoser)";

    /// <summary>Available for every summary.</summary>
    public bool IsAvailable(Summary summary) => true;

    /// <summary>Never a default value.</summary>
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    /// <summary>The bytes per operation, or "?" without the memory diagnoser's figures.</summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
    {
        var report = summary[benchmarkCase];
        var bytes = report?.GcStats.GetBytesAllocatedPerOperation(benchmarkCase);
        return bytes is { } b ? b.ToString(System.Globalization.CultureInfo.InvariantCulture) : "?";
    }

    /// <summary>As <see cref="GetValue(Summary, BenchmarkCase)"/>; the style changes nothing.</summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
}

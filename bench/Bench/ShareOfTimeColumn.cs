/*
 * Prints a benchmark's mean as a percentage of a fixed span. BenchmarkDotNet reports the mean in
 * nanoseconds, so the span has to be given in nanoseconds too.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace BeatRider.Bench;

/// <summary>A column putting each benchmark's mean beside a span of time that matters to it (a frame, a clip's length), as a percentage.</summary>
sealed class ShareOfTimeColumn(string name, string legend, double nanoseconds) : IColumn
{
    /// <summary>
    /// The name is part of the Id, so columns with different names stay distinct in one config.
    /// </summary>
    public string Id => nameof(ShareOfTimeColumn) + name;
    public string ColumnName => name;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => legend;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // P3 multiplies by 100: a mean of 15,000,000 ns against 30e9 ns is 0.0005, shown as 0.050
        // %. A case without a report or statistics shows a dash.
        return mean is { } ns ? (ns / nanoseconds).ToString("P3", System.Globalization.CultureInfo.InvariantCulture) : "-";
    }

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}

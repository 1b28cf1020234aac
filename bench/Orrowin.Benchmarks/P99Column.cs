/*
 * Adds a P99 column to BenchmarkDotNet's summary table, which a benchmark class takes up by naming
 * P99Config as its config. Both GetValue overloads end in the one that reads the case's
 * statistics. The percentile is over iterations, each already a mean of its invocations, so one
 * slow call inside an iteration is averaged in.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Orrowin.Benchmarks;

/// <summary>The 99th percentile of the measured iterations, for benchmarks whose goal names a p99 frame time.</summary>
public sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => "99th percentile of all measurements";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case without results, such as one that failed to run, has no statistics.
        if (statistics == null)
        {
            return "NA";
        }
        double nanoseconds = statistics.Percentiles.Percentile(99);
        // Statistics are in nanoseconds and the unit is fixed whatever the style asks: 16,700,000
        // prints as "16700.000 us".
        return (nanoseconds / 1000.0).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " us";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}

/// <summary>Adds the p99 column to a benchmark class.</summary>
public sealed class P99Config : ManualConfig
{
    public P99Config() => AddColumn(new P99Column());
}

/*
 * Turns BenchmarkDotNet's mean batch time into a rate column. One flag, fixed at construction,
 * picks frames or body megabytes, so a report showing both needs two instances, told apart by Id.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Gearwick.Bench.Net;

/// <summary>Frames per second or megabytes (of body) per second, from the mean time of one batch.</summary>
sealed class ThroughputColumn(bool bytes) : IColumn
{
    public string Id => bytes ? "BodyMBps" : "FramesPerSecond";
    public string ColumnName => bytes ? "Body MB/s" : "Frames/s";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => bytes ? 1 : 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => bytes ? "Body bytes delivered per second, in 10^6" : "Frames delivered per second";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var report = summary[benchmarkCase];
        // A case without statistics, such as one that failed, shows a dash.
        if (report?.ResultStatistics is not { } stats) return "-";
        int bodySize = (int)benchmarkCase.Parameters["BodySize"];
        // Mean is in nanoseconds. With 1000 frames per batch and a mean of 2,000,000 ns, 1000 /
        // 0.002 gives 500,000 frames/s; at 100 body bytes that is 50.0 MB/s.
        double frames = NetThroughputBenchmarks.FramesPerBatch(bodySize) / (stats.Mean / 1e9);
        return bytes ? (frames * bodySize / 1e6).ToString("N1") : frames.ToString("N0");
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}

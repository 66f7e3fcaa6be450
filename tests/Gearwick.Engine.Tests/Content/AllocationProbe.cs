using System.Text.RegularExpressions;

namespace Gearwick.Engine.Tests;

/// <summary>
/// What a call costs in memory: the managed bytes it allocates on the calling thread, and how far the
/// process's peak resident size (native memory included) rises above what it held when the call
/// began. Engine tests run one at a time, so the rise is the call's own, give or take the runtime's
/// background work: good for telling kilobytes from hundreds of megabytes.
/// </summary>
static partial class AllocationProbe
{
    public static (long Managed, long PeakRise) Measure(Action call)
    {
        call(); // the first run pays for compiling the code
        File.WriteAllText("/proc/self/clear_refs", "5"); // the peak starts again from the present size
        long before = PeakResidentBytes();
        long managed = GC.GetAllocatedBytesForCurrentThread();
        call();
        managed = GC.GetAllocatedBytesForCurrentThread() - managed;
        return (managed, PeakResidentBytes() - before);
    }

    static long PeakResidentBytes() =>
        long.Parse(PeakLine().Match(File.ReadAllText("/proc/self/status")).Groups[1].Value) * 1024;

    [GeneratedRegex(@"VmHWM:\s+(\d+) kB")]
    private static partial Regex PeakLine();
}

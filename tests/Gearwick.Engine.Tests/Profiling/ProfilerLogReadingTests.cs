/*
 * Writes small log files with a chosen version, area count and body length, and checks that
 * ProfilerLogFile.Read answers each with an InvalidDataException that names the mismatch.
 * AllocationProbe measures the read, so an allocation sized by a wrong count in the header shows
 * up as a failure.
 */
using System.Buffers.Binary;
using Gearwick.Engine.Profiling;

namespace Gearwick.Engine.Tests.Profiling;

/// <summary>A profiler log whose header does not agree with its length is refused before its frames are allocated.</summary>
public sealed class ProfilerLogReadingTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "gw-proflog-" + Guid.NewGuid().ToString("N"));

    public ProfilerLogReadingTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A log file: the header with the version and area count given, then <paramref name="body"/> bytes of frame records.</summary>
    string Log(int version, int areas, int body)
    {
        // The header takes 12 bytes: four letters, then the version and the area count as
        // little-endian integers.
        var bytes = new byte[12 + body];
        "GWPF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), version);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), areas);
        // Each whole word gets its own offset as its value; a body such as 103 bytes leaves its
        // last 3 bytes zero.
        for (int at = 12; at + 4 <= bytes.Length; at += 4) BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), at);
        string path = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ProfilerLogFile.Extension);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// 0x20000000 times 8 is 2^32, which wraps to 0 in 32-bit arithmetic, so a length check done in
    /// int could let that count through.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 36, "36 bytes after the header are not whole frame records of -1 areas")]
    [InlineData(1, 0, 36, "36 bytes after the header are not whole frame records of 0 areas")]
    [InlineData(1, 0x20000000, 4096, "4096 bytes after the header are not whole frame records of 536870912 areas")]
    [InlineData(1, int.MaxValue, 4096, "4096 bytes after the header are not whole frame records of 2147483647 areas")]
    [InlineData(1, 4, 36 * 3 - 5, "103 bytes after the header are not whole frame records of 4 areas")]
    [InlineData(2, 4, 36, "profiler log version 2, not 1")]
    public void A_log_whose_counts_do_not_fit_its_length_is_refused(int version, int areas, int body, string reason)
    {
        string path = Log(version, areas, body);
        Exception? thrown = null;
        var (managed, _) = AllocationProbe.Measure(() =>
        {
            // Catching inside the probe lets the measurement finish; if Read succeeds, thrown
            // stays null and the type check fails.
            try { ProfilerLogFile.Read(path); }
            catch (Exception e) { thrown = e; }
        });
        var error = Assert.IsType<InvalidDataException>(thrown);
        Assert.Contains(reason, error.Message);
        // The limit is 17152 bytes for a 48-byte log and 82112 for one of 4108 bytes.
        Assert.True(managed < 16 * (12 + body) + 16384, $"{managed} managed bytes allocated for a {12 + body}-byte log");
    }
}

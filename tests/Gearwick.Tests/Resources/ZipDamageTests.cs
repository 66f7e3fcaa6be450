/*
 * Checks that the archive readers accept a sound ZIP and refuse damaged ones, whether they open
 * the file themselves, use an already open archive, fill a caller's buffer or go through
 * PatcherUtils. The constructor runs a Python script that writes the archives into the world's
 * folder, so Python must be available. ExpectedText rebuilds the entry's content in C#, which lets
 * the good archive be compared byte by byte. The last test measures memory instead of results.
 */
using System.IO.Compression;
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;
using Xunit.Abstractions;

namespace Gearwick.Tests.Resources;

/// <summary>
/// Damaged archives made at test time by another ZIP writer (Python's zipfile), then patched: every
/// whole-entry read must refuse them, and a huge declared size must not decide the allocation.
/// </summary>
[Collection(CoreGlobalState.Name)]
public sealed class ZipDamageTests : IDisposable
{
    const string Entry = "assets/android/cfg/a.txt";
    /// <summary>
    /// Must equal the size passed to noise in the script, or ExpectedText no longer matches the
    /// archive.
    /// </summary>
    const int TextLength = 65536;

    // good.zip holds Entry; the others are good.zip with the local and central records patched,
    // or the file cut in the middle of the entry's data.
    const string MakeArchives = """
import io, struct, sys, zipfile
folder = sys.argv[1]
def noise(n):
    x, out = 1, bytearray()
    for _ in range(n):
        x = (x * 1103515245 + 12345) & 0x7FFFFFFF
        out.append((x >> 16) & 0xFF)
    return bytes(out)
text = noise(65536)
buf = io.BytesIO()
with zipfile.ZipFile(buf, "w", zipfile.ZIP_DEFLATED) as z:
    z.writestr("assets/android/cfg/a.txt", text)
    z.writestr("assets/android/cfg/b.txt", b"second entry")
good = buf.getvalue()
central = good.find(b"PK\x01\x02")
def patched(local_at, central_at, value):
    b = bytearray(good)
    struct.pack_into("<I", b, local_at, value)
    struct.pack_into("<I", b, central + central_at, value)
    return bytes(b)
out = {
    "good": good,
    "oversized": patched(22, 24, 1056964908),
    "undersized": patched(22, 24, 100),
    "crc": patched(14, 16, 0xDEADBEEF),
    "cut": good[: len(good) // 3],
}
for name, data in out.items():
    open(f"{folder}/{name}.zip", "wb").write(data)
z = zipfile.ZipFile(f"{folder}/crc.zip")
assert z.testzip() == "assets/android/cfg/a.txt"
""";

    readonly ResourceWorld _w = new();
    readonly ITestOutputHelper _output;

    public ZipDamageTests(ITestOutputHelper output)
    {
        _output = output;
        // The script patches the first entry's CRC at offset 14 and its uncompressed size at 22 in
        // the local header, and the same fields at 16 and 24 in the central record. Both copies
        // agree, so comparing the headers cannot reveal the damage; the data has to be read or its
        // size checked.
        Assert.NotNull(RawDeflateTests.RunPython(MakeArchives, _w.Root));
    }

    public void Dispose()
    {
        // The platform goes back before ResetPlatform, so what PatcherUtils picks up next is the
        // desktop again.
        Application.Platform = RuntimePlatform.WindowsPlayer;
        PatcherUtils.ResetPlatform();
        _w.Dispose();
    }

    string Archive(string name) => Path.Combine(_w.Root, name + ".zip");

    /// <summary>The entry's content: a simple generator both writers share, so it barely compresses.</summary>
    static byte[] ExpectedText()
    {
        var bytes = new byte[TextLength];
        long x = 1;
        for (int i = 0; i < bytes.Length; i++)
        {
            // Below 2^31 times a 31-bit factor stays under 2^62, so the long never overflows. From
            // x = 1 the first step gives 1103527590, and its bits 16 to 23 make the first byte
            // 198, as in the script.
            x = (x * 1103515245 + 12345) & 0x7FFFFFFF;
            bytes[i] = (byte)((x >> 16) & 0xFF);
        }
        return bytes;
    }

    [Fact]
    public void AGoodArchiveReadsWholeAndIntoABuffer()
    {
        Assert.Equal(TextLength, MyZipFile.ZipFSReadFile(Archive("good"), Entry, out var bytes, out string error));
        Assert.Equal("", error);
        Assert.Equal(ExpectedText(), bytes);

        using var archive = ZipFile.OpenRead(Archive("good"));
        var exact = new byte[TextLength];
        Assert.Equal(TextLength, MyZipFile.ZipFSReadFileInZipFileWithBuffer(archive, Entry, exact, out error));
        Assert.Equal(ExpectedText(), exact);
        // A buffer one byte short gives -1 and a message in error; the empty log asserted at the
        // end shows that this case is reported to the caller only.
        Assert.Equal(-1, MyZipFile.ZipFSReadFileInZipFileWithBuffer(archive, Entry, new byte[TextLength - 1], out error));
        Assert.Contains("buffer to small", error);

        var texts = MyZipFile.ZipFSReadAllTextFromDir(Archive("good"), "assets/android/cfg", ".txt", out error);
        Assert.Equal("second entry", texts["assets/android/cfg/b.txt"]);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData("oversized")]
    [InlineData("undersized")]
    [InlineData("crc")]
    [InlineData("cut")]
    public void ADamagedEntryIsRefusedByEveryWholeRead(string name)
    {
        Assert.Equal(-1, MyZipFile.ZipFSReadFile(Archive(name), Entry, out var bytes, out string error));
        Assert.Null(bytes);
        Assert.StartsWith("ZipFSReadFile exception", error);
        Assert.Contains(_w.Errors, e => e == error);

        var texts = MyZipFile.ZipFSReadAllTextFromDir(Archive(name), "assets/android/cfg", ".txt", out _);
        // Reading a folder leaves the damaged entry out of the result instead of returning broken
        // text for it.
        Assert.False(texts.ContainsKey(Entry));

        // the updater's packaged read on a platform whose packaged files live in the package archive
        Application.Platform = RuntimePlatform.Android;
        PatcherUtils.ResetPlatform();
        // The copy must come before the folders change: DataPath still names the install folder
        // here, and the next line adds the same ".apk" to it. In the other order the copy would
        // get the suffix twice.
        File.Copy(Archive(name), Application.DataPath + ".apk");
        Application.UseFolders(Application.Folders with { DataPath = Application.DataPath + ".apk" });
        // The reads above have logged errors already, so they are cleared to make the next check
        // speak for this read alone.
        _w.ClearErrors();
        Assert.Null(PatcherUtils.ReadAllByteFromStreamingAssets("cfg/a.txt", out int read));
        Assert.Equal(0, read);
        Assert.Contains(_w.Errors, e => e.StartsWith("OpenStreamingForAndroid file[cfg/a.txt] failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cut archive is left out because it ends inside the first entry's data and has no central
    /// directory, so ZipFile.OpenRead itself would throw.
    /// </summary>
    [Theory]
    [InlineData("oversized")]
    [InlineData("undersized")]
    [InlineData("crc")]
    public void ADamagedEntryInAnOpenArchiveIsRefusedWholeAndIntoABuffer(string name)
    {
        using var archive = ZipFile.OpenRead(Archive(name));
        Assert.Equal(-1, MyZipFile.ZipFSReadFileInZipFile(archive, Entry, out var bytes, out string error));
        Assert.Null(bytes);
        Assert.StartsWith("ZipFSReadFileInZipFile exception file[" + Entry + "]", error);
        if (name == "oversized") return; // larger than any buffer: refused before reading
        // Twice the real length leaves ample room, so the refusal must come from the damage and
        // not from the buffer's size.
        Assert.Equal(-1, MyZipFile.ZipFSReadFileInZipFileWithBuffer(archive, Entry, new byte[TextLength * 2], out error));
        Assert.StartsWith("ZipFSReadFileInZipFileWithBuffer exception file[" + Entry + "], exmsg[", error);
    }

    [Fact]
    public void AnOversizedDeclarationAllocatesInProportionToTheArchive()
    {
        long archiveLength = new FileInfo(Archive("oversized")).Length;
        long Allocated(string name)
        {
            // The counter covers the current thread only, so tests running elsewhere do not
            // disturb the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            MyZipFile.ZipFSReadFile(Archive(name), Entry, out _, out _);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Allocated("good");
        Allocated("oversized"); // the first failure also pays for loading the exception machinery
        long good = Allocated("good"), oversized = Allocated("oversized");
        _output.WriteLine($"archive {archiveLength} bytes, declared 1056964908: allocated {oversized} bytes (good archive: {good})");
        // The archive is a little over 64 KB, so the limit is roughly 330 KB, while trusting the
        // declared size would allocate about 1 GB. The declared value still fits an int, so a
        // failed conversion cannot be what prevents it.
        Assert.True(oversized < 5 * archiveLength, $"allocated {oversized} bytes for an archive of {archiveLength}");
    }
}

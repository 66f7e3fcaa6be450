using Gearwick.Data;
using System.Diagnostics;
using System.Text;
using Gearwick.Engine;
using Xunit.Abstractions;

namespace Gearwick.Tests.Data;

public class RawDeflateTests(ITestOutputHelper output)
{
    static byte[] FixturePayload() =>
        [.. Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("hello hello hello raw deflate ", 8))),
         .. Enumerable.Range(0, 256).Where(i => i % 7 == 0).Select(i => (byte)i)];

    // FixturePayload compressed once by Python's zlib (level 9, wbits -15).
    const string PythonDeflate =
        "cb48cdc9c957c840228b12cb155252d372124b5251c487872c033b9fa88cb296a185bd9b6f4874526641795d6bcfe4590b57acdfb6f7c8e94b371f3c7ff7f50f00";

    [Fact]
    public void InflatesAStreamFromAnotherEncoder()
    {
        byte[] packed = Convert.FromHexString(PythonDeflate);
        Assert.Equal(FixturePayload(), FileUtils.deflateDeCompressByte(packed, 0, packed.Length));
    }

    [Fact]
    public void AnotherDecoderInflatesOurs()
    {
        byte[] payload = FixturePayload();
        byte[] packed = FileUtils.deflateCompressByte(payload, 0, payload.Length)!;
        string? inflated = RunPython("import sys, zlib; sys.stdout.write(zlib.decompress(bytes.fromhex(sys.argv[1]), -15).hex())",
            Convert.ToHexString(packed));
        if (inflated == null)
        {
            output.WriteLine("python3 is not on this machine: the check that another decoder reads our stream was skipped.");
            return;
        }
        Assert.Equal(Convert.ToHexString(payload), inflated.ToUpperInvariant());
    }

    [Fact]
    public void ThousandZerosRoundTripWithoutZlibHeader()
    {
        var zeros = new byte[1000];
        byte[] packed = FileUtils.deflateCompress(true, zeros, 0, zeros.Length)!;
        bool looksLikeZlibHeader = (packed[0] & 0x0F) == 8 && ((packed[0] << 8) | packed[1]) % 31 == 0;
        Assert.False(looksLikeZlibHeader);
        Assert.True(packed.Length < 100);
        Assert.Equal(zeros, FileUtils.deflateCompress(false, packed, 0, packed.Length));
    }

    [Fact]
    public void CompressesOnlyTheSlice()
    {
        byte[] bytes = [9, 1, 2, 3, 9];
        byte[] packed = FileUtils.deflateCompress(true, bytes, 1, 3)!;
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtils.deflateCompress(false, packed, 0, packed.Length));

        byte[] framed = [0xEE, .. packed, 0xEE];
        Assert.Equal(new byte[] { 1, 2, 3 }, FileUtils.deflateDeCompressByte(framed, 1, packed.Length));
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(4, 0)]   // offset equal to the byte count
    [InlineData(2, 3)]   // runs past the end
    public void SlicesOutsideTheBytesGiveNothing(int offset, int length)
    {
        byte[] bytes = [1, 2, 3, 4];
        Assert.Null(FileUtils.deflateCompress(true, bytes, offset, length));
        Assert.Null(FileUtils.deflateCompress(false, bytes, offset, length));
        Assert.Null(FileUtils.deflateCompress(true, null, 0, 0));
    }

    // Some 40 KB of words, so the stream runs over several blocks and past the decoder's input buffer.
    static byte[] LongPayload()
    {
        var random = new Random(7);
        string[] words = ["gear", "spring", "cog", "lever", "ratchet", "pinion", "escapement", "mainspring"];
        var text = new StringBuilder();
        while (text.Length < 40_000) text.Append(words[random.Next(words.Length)]).Append(random.Next(1000)).Append(' ');
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    [Fact]
    public void StreamsCutShortArePartialAndFailWhileWholeOnesInflate()
    {
        byte[] payload = LongPayload();
        string? hex = RunPython("import sys, zlib; c = zlib.compressobj(6, zlib.DEFLATED, -15); " +
                                "sys.stdout.write((c.compress(bytes.fromhex(sys.argv[1])) + c.flush()).hex())", Convert.ToHexString(payload));
        if (hex == null)
        {
            output.WriteLine("python3 is not on this machine: the truncated-stream check was skipped.");
            return;
        }
        byte[] packed = Convert.FromHexString(hex);
        Assert.Equal(payload, FileUtils.deflateDeCompressByte(packed, 0, packed.Length));
        Assert.Equal(payload, PatcherUtils.deflateDeCompressByte(packed, 0, packed.Length));
        foreach (int cut in new[] { 1, 2, packed.Length / 4, packed.Length / 2, packed.Length * 3 / 4, packed.Length - 2, packed.Length - 1 })
        {
            Assert.Null(FileUtils.deflateDeCompressByte(packed, 0, cut));
            Assert.Null(PatcherUtils.deflateDeCompressByte(packed, 0, cut));
        }
        // Our own streams of every size come back whole.
        foreach (int size in new[] { 0, 1, 1000, 70_000, 1 << 20 })
        {
            var data = new byte[size];
            new Random(size).NextBytes(data.AsSpan(0, size / 2));
            byte[] ours = RawDeflate.Compress(data, 0, data.Length);
            Assert.Equal(data, RawDeflate.Decompress(ours, 0, ours.Length));
        }
    }

    [Fact]
    public void HalfAPackedArrayGivesNothing()
    {
        string text = EncryptHelper.ArrayEncrypt(Enumerable.Range(0, 2000).Select(i => (object?)(double)i).ToArray());
        Assert.Equal(2000, EncryptHelper.ArrayDecrypt(text)!.Length);
        byte[] packed = Convert.FromBase64String(text.Replace('#', '='));
        string half = Convert.ToBase64String(packed, 0, packed.Length / 2).Replace('=', '#');
        Assert.Null(EncryptHelper.ArrayDecrypt(half));
    }

    /// <summary>The standard output of a python3 snippet, or null when python3 cannot be started.</summary>
    internal static string? RunPython(string code, params string[] args)
    {
        var start = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add(code);
        foreach (string a in args) start.ArgumentList.Add(a);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
        if (process == null) return null;
        using (process)
        {
            string text = process.StandardOutput.ReadToEnd();
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, error);
            return text;
        }
    }
}

/// <summary>Runs beside the logger's own tests, which change its level and switches.</summary>
[Collection(Gearwick.Tests.Core.CoreGlobalState.Name)]
public class RawDeflateLogTests
{
    [Fact]
    public void BadInputIsLoggedAndGivesNothing()
    {
        // Lines arrive on the printing thread; other tests may log the same line meanwhile.
        var lines = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Collect(string message, string stack, LogType type)
        {
            if (Environment.CurrentManagedThreadId == thread) lines.Add(message);
        }
        EngineLog.MessageLogged += Collect;
        try
        {
            byte[] garbage = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
            Assert.Null(FileUtils.deflateDeCompressByte(garbage, 0, garbage.Length));
            Assert.Null(FileUtils.deflateCompressByte([1], 0, 5));
        }
        finally
        {
            EngineLog.MessageLogged -= Collect;
        }
        Assert.Equal(2, lines.Count(l => l.StartsWith("[FileUtils][Error] DelateCompressByte failed, ex: ", StringComparison.Ordinal)));
    }
}

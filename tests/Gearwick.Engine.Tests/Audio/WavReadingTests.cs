/*
 * Feeds SoundDecoder.Decode small WAV files built in memory, whose chunk headers may declare sizes
 * that their bodies do not have. Fmt and Data make single chunks, Wav joins them behind a RIFF
 * header, and Case turns a readable name into a file so that a theory row can pair it with the
 * expected message. One test checks the error and the memory spent on reaching it; the other
 * checks that a cut-off recording still decodes.
 */
using System.Buffers.Binary;
using System.Text;
using Gearwick.Engine.Audio;

namespace Gearwick.Engine.Tests.Audio;

/// <summary>Malformed WAV files end in <see cref="InvalidDataException"/> saying what is wrong, at a cost of the file's order.</summary>
public class WavReadingTests
{
    /// <summary>A WAV file of the chunks given as (id, declared size, body).</summary>
    static byte[] Wav(params (string Id, uint Size, byte[] Body)[] chunks)
    {
        var file = new List<byte>();
        file.AddRange("RIFF"u8.ToArray());
        // The RIFF size stays zero, which the decoder accepts, as the last test shows. No padding
        // is written after a chunk, so bodies need an even length; the ones here have it.
        file.AddRange(new byte[4]);
        file.AddRange("WAVE"u8.ToArray());
        foreach (var (id, size, body) in chunks)
        {
            file.AddRange(Encoding.ASCII.GetBytes(id));
            var declared = new byte[4];
            BinaryPrimitives.WriteUInt32LittleEndian(declared, size);
            file.AddRange(declared);
            file.AddRange(body);
        }
        return file.ToArray();
    }

    static (string, uint, byte[]) Fmt(int rate = 44100, int bits = 16, int channels = 1)
    {
        // The byte rate at offset 8 and the block size at offset 12 are left at zero.
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, 1);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), (ushort)bits);
        return ("fmt ", 16, body);
    }

    /// <summary>
    /// The declared size and the bytes present are separate, so a chunk can claim more than it
    /// holds. The samples are silence.
    /// </summary>
    static (string, uint, byte[]) Data(uint size, int present) => ("data", size, new byte[present]);

    /// <summary>
    /// The expected "left" figures count from the end of the chunk's 8-byte header: a format body
    /// of 16, then a data chunk of 8 + 4, makes 28. Sizes near 2^31 would overflow an int once an
    /// offset is added. At 1 Hz, 2000 samples last 2000 s, which would be 88.2 million samples at
    /// 44100 Hz.
    /// </summary>
    static byte[] Case(string name) => name switch
    {
        "format chunk near 2^31" => Wav(("fmt ", 0x7FFFFFF8, new byte[16]), Data(4, 4)),
        "format chunk past 2^31" => Wav(("fmt ", 0xFFFFFFF0, new byte[16]), Data(4, 4)),
        "other chunk near 2^31 before the data" => Wav(Fmt(), ("LIST", 0x7FFFFFFF, new byte[8]), Data(4, 4)),
        "format chunk of 10 bytes" => Wav(("fmt ", 10, new byte[10]), Data(4, 4)),
        "data before any format" => Wav(Data(4, 4), Fmt()),
        "no data chunk" => Wav(Fmt()),
        "sample rate of 1 Hz" => Wav(Fmt(rate: 1), Data(4000, 4000)),
        "12-bit samples" => Wav(Fmt(bits: 12), Data(4, 4)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("format chunk near 2^31", "\"fmt \" chunk of 2147483640 bytes with only 28 left")]
    [InlineData("format chunk past 2^31", "\"fmt \" chunk of 4294967280 bytes with only 28 left")]
    [InlineData("other chunk near 2^31 before the data", "\"LIST\" chunk of 2147483647 bytes with only 20 left")]
    [InlineData("format chunk of 10 bytes", "\"fmt \" chunk of 10 bytes, fewer than 16")]
    [InlineData("data before any format", "\"data\" chunk before a \"fmt \" chunk")]
    [InlineData("no data chunk", "no readable format and data chunks")]
    [InlineData("sample rate of 1 Hz", "sample rate of 1 Hz")]
    [InlineData("12-bit samples", "unsupported WAV encoding (format 1, 12 bits)")]
    public void A_malformed_file_is_an_invalid_data_error_saying_what_is_wrong(string name, string reason)
    {
        byte[] bytes = Case(name);
        Exception? thrown = null;
        var (managed, _) = AllocationProbe.Measure(() =>
        {
            // Caught inside the measured action so that the measurement completes and the
            // assertions' own allocations stay out of it.
            try { SoundDecoder.Decode("bad.wav", bytes); }
            catch (Exception e) { thrown = e; }
        });
        // IsType requires exactly this type, so a subclass fails, as does a decode that throws
        // nothing.
        var error = Assert.IsType<InvalidDataException>(thrown);
        Assert.Contains("bad.wav", error.Message);
        Assert.Contains(reason, error.Message);
        // A 48-byte file may cost 17152 bytes, so a buffer sized from a declared 2 GB would fail
        // here.
        Assert.True(managed < 16 * bytes.Length + 16384, $"{managed} managed bytes allocated for a {bytes.Length}-byte file");
    }

    // A recorder stopped early leaves the data chunk's size unwritten (often 0xFFFFFFFF): the samples there play.
    [Theory]
    [InlineData(0x7FFFFFF0u)]
    [InlineData(0xFFFFFFFFu)]
    public void A_data_chunk_declared_past_the_end_keeps_the_samples_present(uint declared)
    {
        var sound = SoundDecoder.Decode("cut.wav", Wav(Fmt(), Data(declared, 200)));
        // 200 bytes are 100 mono samples of 16 bits, and the decoded sound holds two values for
        // each.
        Assert.Equal(2 * 100, sound.Samples.Length);
    }
}

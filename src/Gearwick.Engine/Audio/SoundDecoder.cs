/*
 * Decoding runs in two halves: a reader for each file kind yields interleaved floats with a
 * channel count and rate, and Finish turns these into a SoundData. Decode checks the leading
 * bytes, then picks Wav, which walks the chunks and has ReadPcm convert the samples, or Ogg, which
 * leaves decoding to NVorbis. There is no shared mutable state, as each call works on its own
 * arrays and locals. Bad content surfaces as InvalidDataException carrying the sound's name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Gearwick.Engine.Audio;

/// <summary>
/// Turns WAV (PCM 8, 16, 24 or 32 bit, or 32-bit float) and Ogg Vorbis files into stereo samples at the
/// mixer's rate (mono is doubled, further channels dropped, other rates resampled linearly). Throws
/// <see cref="InvalidDataException"/> for anything else. Any thread.
/// </summary>
public static class SoundDecoder
{
    // Sample rates a sound may have; resampling a lower one up to the mixer's rate multiplies its size.
    const int MinRate = 1000, MaxRate = 768000;

    public static SoundData Decode(string name, byte[] bytes)
    {
        // Once this has passed, bytes that are not WAV must start with "OggS", so the choice below
        // needs no third case.
        CheckKind(name, bytes);
        return IsWav(bytes) ? Wav(name, bytes) : Ogg(name, bytes);
    }

    /// <summary>Throws <see cref="InvalidDataException"/> unless the bytes start as a WAV or an Ogg file.</summary>
    public static void CheckKind(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (!IsWav(bytes) && !(bytes.Length >= 4 && Ascii(bytes, 0) == "OggS"))
            throw new InvalidDataException("Audio: " + name + " is neither WAV nor Ogg Vorbis");
    }

    /// <summary>
    /// The length check covers both four-byte reads, at 0 and at 8. Bytes 4 to 7, the RIFF size,
    /// are not looked at.
    /// </summary>
    static bool IsWav(byte[] b) => b.Length >= 12 && Ascii(b, 0) == "RIFF" && Ascii(b, 8) == "WAVE";

    /// <summary>
    /// The caller must make sure that four bytes exist from this offset on.
    /// </summary>
    static string Ascii(byte[] b, int at) => Encoding.ASCII.GetString(b, at, 4);

    static SoundData Wav(string name, byte[] b)
    {
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        long at = 12;
        // Chunks start after the 12-byte RIFF header, and each needs 8 bytes for its id and size.
        // The loop ends when no whole chunk header is left, which leads to the throw at the
        // bottom.
        while (at + 8 <= b.Length)
        {
            string id = Ascii(b, (int)at);
            // Read as unsigned into a long, so a size of 0xFFFFFFFF compares as a huge number with
            // what is left, not as −1.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan((int)at + 4));
            int body = (int)at + 8;
            long left = b.Length - body;
            if (size > left)
            {
                // A recorder that stopped early leaves the data chunk's size unwritten: keep what is there.
                if (id != "data") throw new InvalidDataException($"Audio: {name} has a \"{id}\" chunk of {size} bytes with only {left} left in the file");
                size = left;
            }
            if (id == "fmt ")
            {
                if (size < 16) throw new InvalidDataException($"Audio: {name} has a \"fmt \" chunk of {size} bytes, fewer than 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 14));
                // 0xFFFE marks the extensible format, whose real code is the first two bytes of
                // the sub-format at offset 24; 26 bytes are needed to read it.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(body + 24));
                haveFormat = true;
            }
            else if (id == "data")
            {
                if (!haveFormat) throw new InvalidDataException("Audio: " + name + " has its \"data\" chunk before a \"fmt \" chunk");
                return Finish(name, ReadPcm(b.AsSpan(body, (int)size), format, bits, name), channels, rate);
            }
            // RIFF pads chunks to an even length without counting the pad byte: a chunk of 5 bytes
            // moves on by 6.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException("Audio: " + name + " has no readable format and data chunks");
    }

    static float[] ReadPcm(ReadOnlySpan<byte> data, int format, int bits, string name)
    {
        int width = bits / 8;
        if (width <= 0 || (format != 1 && format != 3) || (format == 3 && bits != 32) || bits % 8 != 0 || bits > 32)
            throw new InvalidDataException($"Audio: {name} has an unsupported WAV encoding (format {format}, {bits} bits)");
        // Integer division drops an incomplete sample at the end: 7 bytes of 16-bit data give 3
        // samples.
        var samples = new float[data.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by half their range, so full negative gives −1 and full
            // positive falls just short of 1. 8-bit WAV is unsigned around 128: 0 gives −1 and 128
            // gives 0. For 24 bits the shift up and back copies the sign bit: FF FF FF becomes −1,
            // not 16777215. Floats are passed on unscaled and unclamped.
            samples[i] = (format, bits) switch
            {
                (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    static SoundData Ogg(string name, byte[] bytes)
    {
        try
        {
            using var reader = new NVorbis.VorbisReader(new MemoryStream(bytes), closeOnDispose: true);
            var all = new List<float>();
            // Sized in whole frames, 4096 for each channel. ReadSamples returns the number of
            // floats it wrote, and 0 at the end of the stream.
            var piece = new float[4096 * Math.Max(1, reader.Channels)];
            int read;
            while ((read = reader.ReadSamples(piece, 0, piece.Length)) > 0)
                for (int i = 0; i < read; i++) all.Add(piece[i]);
            return Finish(name, all.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            // NVorbis's own exceptions are wrapped so callers have one type to catch; those thrown
            // by Finish pass the filter unchanged.
            throw new InvalidDataException("Audio: " + name + " is not readable Ogg Vorbis: " + e.Message, e);
        }
    }

    /// <summary>Interleaved samples of any channel count and rate to stereo at the mixer's rate.</summary>
    static SoundData Finish(string name, float[] interleaved, int channels, int rate)
    {
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Audio: " + name + " names no channels or rate");
        if (rate is < MinRate or > MaxRate)
            throw new InvalidDataException($"Audio: {name} has a sample rate of {rate} Hz, outside {MinRate}..{MaxRate}");
        int frames = interleaved.Length / channels;
        int outRate = AudioSystem.SampleRate;
        // Multiplied as long, since frames times rate soon passes the int range. With a mixer rate
        // of 48000, 24000 frames at 24000 Hz become 48000.
        long resampled = (long)frames * outRate / rate;
        // Each frame takes two floats, so half the largest array length is the limit.
        if (resampled > Array.MaxLength / 2) throw new InvalidDataException($"Audio: {name} is too long to play ({resampled} frames)");
        int outFrames = rate == outRate ? frames : (int)resampled;
        var stereo = new float[outFrames * 2];
        for (int f = 0; f < outFrames; f++)
        {
            // The position in the source that output frame f falls on. At equal rates it is f
            // itself, so k is 0 and samples are copied exactly.
            double src = rate == outRate ? f : f * (double)rate / outRate;
            int i0 = (int)src;
            // The last frame has no successor and is blended with itself.
            int i1 = Math.Min(i0 + 1, frames - 1);
            float k = (float)(src - i0);
            for (int c = 0; c < 2; c++)
            {
                // Mono gives channel 0 for both sides; with six channels only 0 and 1 are read.
                int ch = Math.Min(c, channels - 1);
                float a = interleaved[i0 * channels + ch], b = interleaved[i1 * channels + ch];
                // A linear blend: position 2.25 takes three quarters of frame 2 and one quarter of
                // frame 3.
                stereo[f * 2 + c] = a + (b - a) * k;
            }
        }
        return new SoundData(name, stereo);
    }
}

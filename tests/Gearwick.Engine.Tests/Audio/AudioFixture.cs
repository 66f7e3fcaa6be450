/*
 * Lets a test hear what the audio system produced by recording the mix to a file and measuring its
 * samples. The constructor points AudioSystem.ReadFile at a temporary folder and starts the
 * capture, so time zero in the recording is the test's first frame. A test writes sounds with Sine
 * and banks with Bank, loads and starts them, advances with Run, then reads the file through
 * CapturedChannel and measures a Window of it with Peak or Frequency. The measuring code assumes
 * 44100 Hz, 16-bit stereo.
 */
using System.Buffers.Binary;
using Gearwick.Engine.Audio;

namespace Gearwick.Engine.Tests.Audio;

/// <summary>
/// A folder of sound files and banks that the audio system reads, a capture of the mix, and helpers that
/// measure what was captured. Frames are stepped at 60 per second.
/// </summary>
public abstract class AudioTestBase : EngineTestBase
{
    protected readonly string Folder = Directory.CreateTempSubdirectory("gw-audio-").FullName;
    protected string CapturePath => Path.Combine(Folder, "mix.wav");

    protected AudioTestBase()
    {
        // A missing file is reported as null; the bank tests expect that to surface as
        // FileNotFoundException.
        AudioSystem.ReadFile = name => File.Exists(Path.Combine(Folder, name)) ? File.ReadAllBytes(Path.Combine(Folder, name)) : null;
        AudioSystem.StartCapture(CapturePath);
    }

    public override void Dispose()
    {
        base.Dispose();
        // A file still held open makes the delete fail; that leaves a folder behind but does not
        // fail the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }

    /// <summary>A 16-bit mono WAV of a sine of the frequency and amplitude.</summary>
    protected void Sine(string name, double frequency, double amplitude, double seconds, int rate = 44100)
    {
        int n = (int)(seconds * rate);
        var bytes = new byte[44 + n * 2];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out its own first 8 bytes: 44 + n * 2 - 8.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + n * 2);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), n * 2);
        // An amplitude above 1 would exceed the range of short. At 441 Hz and 44100 samples per
        // second one period is 100 samples.
        for (int i = 0; i < n; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 2), (short)Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * frequency * i / rate)));
        File.WriteAllBytes(Path.Combine(Folder, name), bytes);
    }

    protected void Bank(string name, string json) => File.WriteAllText(Path.Combine(Folder, name + ".bank"), json);

    protected static void Run(double seconds)
    {
        // Rounding keeps a product just below a whole number from losing a frame. Half a second is
        // 30 frames, or 22050 captured samples per channel.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++) GameLoop.Step(1f / 60f);
    }

    /// <summary>The left channel of the capture so far.</summary>
    protected float[] Captured() => CapturedChannel(0);

    /// <summary>One channel of the capture so far: 0 left, 1 right.</summary>
    protected float[] CapturedChannel(int channel)
    {
        var bytes = File.ReadAllBytes(CapturePath);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40));
        // The header must already match the bytes written, as the capture is read while it is
        // still running.
        Assert.Equal(bytes.Length - 44, dataBytes);
        var samples = new float[dataBytes / 4];
        // A stereo frame takes 4 bytes, left first, so channel 1 starts 2 bytes in.
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 4 + channel * 2)) / 32767f;
        return samples;
    }

    protected static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (float v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Upward zero crossings per second.</summary>
    protected static double Frequency(ReadOnlySpan<float> s)
    {
        int crossings = 0;
        // A sample of exactly zero counts once, as the one before it must be negative. The
        // resolution is one crossing per window, 2 Hz over half a second, which is why callers
        // allow a range.
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) crossings++;
        return crossings * 44100.0 / s.Length;
    }

    /// <summary>
    /// Times are in seconds from the start of the capture: 0.3 to 0.5 is 8820 samples from index
    /// 13230. A window past the captured end throws, so Run must come first.
    /// </summary>
    protected static ReadOnlySpan<float> Window(float[] s, double from, double to) =>
        s.AsSpan((int)(from * 44100), (int)((to - from) * 44100));
}

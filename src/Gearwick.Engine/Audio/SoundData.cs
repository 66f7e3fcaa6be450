namespace Gearwick.Engine.Audio;

/// <summary>
/// A decoded sound at the mixer's rate: interleaved stereo float samples in −1..1. Made by
/// <see cref="SoundDecoder"/>; read by the mixer on the main thread.
/// </summary>
public sealed class SoundData
{
    public SoundData(string name, float[] stereo)
    {
        Name = name;
        Samples = stereo;
    }

    public string Name { get; }

    /// <summary>Left, right, left, right...</summary>
    public float[] Samples { get; }

    /// <summary>Sample frames (one left and one right sample each).</summary>
    public int FrameCount => Samples.Length / 2;

    public double Seconds => FrameCount / (double)AudioSystem.SampleRate;
}

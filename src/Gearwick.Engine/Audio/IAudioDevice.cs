namespace Gearwick.Engine.Audio;

/// <summary>Where the mix is played: a sound card (the Raylib device) or nothing. Called on the main thread.</summary>
public interface IAudioDevice
{
    /// <summary>Opens the device; false when there is none.</summary>
    bool Open();

    /// <summary>Queues interleaved stereo float samples at <see cref="AudioSystem.SampleRate"/>.</summary>
    void Submit(ReadOnlySpan<float> stereo);

    void Close();
}

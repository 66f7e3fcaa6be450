using Gearwick.Engine.Audio;
using Raylib_cs;

namespace Gearwick.Engine.Backends;

/// <summary>
/// The sound card through Raylib's audio device: one float stereo stream fed from a queue of mixed
/// samples in fixed pieces whenever Raylib has played one. A short queue is filled up with silence.
/// Opened and fed by <see cref="AudioSystem"/> on the main thread.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    const int Piece = 2048;              // sample frames per stream update
    const int MaxQueued = Piece * 8;     // more than this is dropped, oldest first, to keep latency bounded

    readonly Queue<float> _queue = new();
    readonly float[] _piece = new float[Piece * 2];
    AudioStream _stream;
    bool _open;

    public bool Open()
    {
        if (_open) return true;
        // Without a device the caller says so in one line: the sound libraries' own complaints are kept quiet.
        AlsaMessages.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return false;
        Raylib.SetAudioStreamBufferSizeDefault(Piece);
        _stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Raylib.CloseAudioDevice();
            return false;
        }
        Raylib.PlayAudioStream(_stream);
        _open = true;
        return true;
    }

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (!_open) return;
        foreach (float s in stereo) _queue.Enqueue(s);
        while (_queue.Count > MaxQueued * 2) _queue.Dequeue();
        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            for (int i = 0; i < _piece.Length; i++) _piece[i] = _queue.Count > 0 ? _queue.Dequeue() : 0f;
            fixed (float* p = _piece) Raylib.UpdateAudioStream(_stream, p, Piece);
        }
    }

    public void Close()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

using System.Numerics;

namespace Gearwick.Engine.Audio;

public static partial class AudioSystem
{
    static double _clock;
    static long _rendered;
    static float[] _mix = Array.Empty<float>();
    static IAudioDevice? _device;
    static WavCapture? _capture;
    static bool _saidSilent;

    /// <summary>Where 3D events are heard from: the main camera's position, or the origin.</summary>
    public static Vector3 ListenerPosition => Rendering.Camera.Main is { } cam ? cam.Transform.Position : Vector3.Zero;

    /// <summary>The device the mix goes to, or null (silent).</summary>
    public static IAudioDevice? Device => _device;

    /// <summary>Opens an audio device for the mix; when it cannot open, the game runs silent (said once).</summary>
    public static bool UseDevice(IAudioDevice? device)
    {
        _device?.Close();
        _device = null;
        if (device is null) return false;
        bool opened;
        try { opened = device.Open(); }
        catch (Exception e) { opened = false; EngineLog.LogWarning("Audio: " + e.Message); }
        if (!opened)
        {
            SaySilentOnce();
            return false;
        }
        _device = device;
        return true;
    }

    static void SaySilentOnce()
    {
        if (_saidSilent) return;
        _saidSilent = true;
        EngineLog.LogWarning("Audio: no audio device; the game runs silent");
    }

    /// <summary>Writes everything mixed from now on to a WAV file (16-bit stereo at <see cref="SampleRate"/>).</summary>
    public static void StartCapture(string path)
    {
        StopCapture();
        _capture = new WavCapture(path, SampleRate);
    }

    public static void StopCapture()
    {
        _capture?.Dispose();
        _capture = null;
    }

    public static bool IsCapturing => _capture is not null;

    /// <summary>Mixes the sample frames that <paramref name="seconds"/> more of real time ask for. The frame loop calls it.</summary>
    public static void Step(float seconds)
    {
        if (seconds <= 0f || !float.IsFinite(seconds)) return;
        _clock += seconds;
        long target = (long)Math.Round(_clock * SampleRate);
        int frames = (int)Math.Min(target - _rendered, SampleRate);
        _rendered = target;
        if (frames <= 0) return;
        if (_device is null && Playing.Count > 0) SaySilentOnce();
        // Silence that nothing hears: the clock moved on, and there is nothing to mix or hand over.
        if (_device is null && _capture is null && Playing.Count == 0) return;
        if (_mix.Length < frames * 2) _mix = new float[frames * 2];
        var block = _mix.AsSpan(0, frames * 2);
        Mix(block);
        _capture?.Write(block);
        _device?.Submit(block);
    }

    /// <summary>Adds every playing instance into the block (interleaved stereo) and clips it to −1..1.</summary>
    static void Mix(Span<float> block)
    {
        block.Clear();
        if (Playing.Count == 0) return;
        int frames = block.Length / 2;
        var listener = ListenerPosition;
        var right = ListenerRight;
        foreach (var instance in Playing.ToArray())
        {
            if (instance.Attached is { IsAlive: true } follow) instance.Set3DPosition(follow.Transform.Position);
            var d = instance.Description;
            var sound = d.Sound;
            if (sound is null || sound.FrameCount == 0) { instance.Finish(); continue; }
            float gain = instance.Volume * d.DefaultVolume * BusGain(d.Bus) * DistanceGain(d, instance.Position, listener);
            var (panLeft, panRight) = PanGains(d, instance.Position, listener, right);
            var samples = sound.Samples;
            int length = sound.FrameCount;
            double cursor = instance.Cursor, step = instance.Pitch;
            bool ended = false;
            for (int f = 0; f < frames; f++)
            {
                if (instance.State == PlaybackState.Stopping)
                {
                    instance.FadeGain -= instance.FadeStep;
                    if (instance.FadeGain <= 0f) { ended = true; break; }
                }
                if (cursor >= length)
                {
                    if (!d.Loop) { ended = true; break; }
                    cursor %= length;
                }
                int i0 = (int)cursor;
                int i1 = i0 + 1 < length ? i0 + 1 : d.Loop ? 0 : i0;
                float k = (float)(cursor - i0), g = gain * instance.FadeGain;
                block[f * 2] += (samples[i0 * 2] + (samples[i1 * 2] - samples[i0 * 2]) * k) * g * panLeft;
                block[f * 2 + 1] += (samples[i0 * 2 + 1] + (samples[i1 * 2 + 1] - samples[i0 * 2 + 1]) * k) * g * panRight;
                cursor += step;
            }
            instance.Cursor = cursor;
            if (ended) instance.Finish();
        }
        for (int i = 0; i < block.Length; i++) block[i] = Math.Clamp(block[i], -1f, 1f);
    }

    /// <summary>The product of the volumes of the bus and every bus above it; 0 when any of them is muted.</summary>
    static float BusGain(string bus)
    {
        float gain = 1f;
        for (string p = bus; ; p = Parent(p))
        {
            if (Buses.TryGetValue(p, out var b)) gain *= b.Mute ? 0f : b.Volume;
            if (p == AudioBus.MasterPath) return gain;
        }
    }

    /// <summary>Full level within the minimum distance, then falling as minimum / distance, silent past the maximum.</summary>
    static float DistanceGain(EventDescription d, Vector3 position, Vector3 listener)
    {
        if (!d.Is3D) return 1f;
        float distance = Vector3.Distance(position, listener);
        if (distance > d.MaxDistance) return 0f;
        return distance <= d.MinDistance ? 1f : d.MinDistance / distance;
    }
}

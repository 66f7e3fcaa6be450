/*
 * The constructor creates the file with a 44-byte header, and each Write converts a block of
 * floats, appends it and has UpdateSizes patch the two size fields in place. The running byte
 * count in _dataBytes is the source of both sizes. Patching moves the file position into the
 * header, so Write must seek to the end first.
 */
using System.Buffers.Binary;

namespace Gearwick.Engine.Audio;

/// <summary>
/// Writes the mix to a 16-bit stereo PCM WAV file as it is made. The header's sizes are brought up to
/// date after every block, so the file is a valid WAV at any moment. Main thread only.
/// </summary>
public sealed class WavCapture : IDisposable
{
    const int HeaderSize = 44;
    readonly FileStream _file;
    /// <summary>
    /// Reused between blocks and only ever grown, so it may be longer than the block being written.
    /// </summary>
    byte[] _buffer = Array.Empty<byte>();
    long _dataBytes;

    public WavCapture(string path, int sampleRate)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        var h = new byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        "WAVE"u8.CopyTo(h.AsSpan(8));
        "fmt "u8.CopyTo(h.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(22), 2);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(24), sampleRate);
        // Bytes per second: two channels of two bytes make 4 bytes a frame.
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(28), sampleRate * 4);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(32), 4);
        BinaryPrimitives.WriteInt16LittleEndian(h.AsSpan(34), 16);
        "data"u8.CopyTo(h.AsSpan(36));
        _file.Write(h);
        UpdateSizes();
    }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_buffer.Length < stereo.Length * 2) _buffer = new byte[stereo.Length * 2];
        // Clamped before scaling, because a louder sample would not fit a short: 1.5 is written as
        // 32767 and −1.5 as −32767.
        for (int i = 0; i < stereo.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(i * 2), (short)Math.Round(Math.Clamp(stereo[i], -1f, 1f) * 32767f));
        _file.Seek(0, SeekOrigin.End);
        _file.Write(_buffer, 0, stereo.Length * 2);
        _dataBytes += stereo.Length * 2;
        UpdateSizes();
    }

    void UpdateSizes()
    {
        Span<byte> four = stackalloc byte[4];
        // The RIFF size leaves out its own 8-byte preamble, so it is the other 36 header bytes
        // plus the data. Both sizes stop at int.MaxValue instead of wrapping.
        BinaryPrimitives.WriteInt32LittleEndian(four, (int)Math.Min(int.MaxValue, 36 + _dataBytes));
        _file.Seek(4, SeekOrigin.Begin);
        _file.Write(four);
        BinaryPrimitives.WriteInt32LittleEndian(four, (int)Math.Min(int.MaxValue, _dataBytes));
        _file.Seek(40, SeekOrigin.Begin);
        _file.Write(four);
        _file.Flush();
    }

    public void Dispose() => _file.Dispose();
}

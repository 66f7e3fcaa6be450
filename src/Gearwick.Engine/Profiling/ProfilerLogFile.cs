using System.Buffers.Binary;

namespace Gearwick.Engine.Profiling;

/// <summary>
/// The profiler's binary log: the header "GWPF", a little-endian int32 version (1) and the number of
/// areas, then one record per frame: the frame number (int32) and each area's milliseconds (float64),
/// in the order of <see cref="ProfilerArea"/>. <see cref="Read"/> reads one back. Main thread only.
/// </summary>
public sealed class ProfilerLogFile : IDisposable
{
    public const string Extension = ".raw";
    static readonly byte[] Magic = "GWPF"u8.ToArray();
    const int Version = 1;

    readonly FileStream _stream;
    readonly byte[] _record;

    public ProfilerLogFile(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        int areas = Profiler.AreaCount;
        _record = new byte[4 + 8 * areas];
        var header = new byte[12];
        Magic.CopyTo(header, 0);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), areas);
        _stream.Write(header);
    }

    public void Append(int frame, IReadOnlyList<double> milliseconds)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_record, frame);
        for (int i = 0; i < milliseconds.Count && 4 + 8 * i < _record.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(_record.AsSpan(4 + 8 * i), milliseconds[i]);
        _stream.Write(_record);
    }

    public void Dispose() => _stream.Dispose();

    /// <summary>
    /// The frames of a log: frame number and milliseconds per area. A file whose header does not match
    /// its length (an unknown version, no areas, or bytes that are not whole frame records) is refused
    /// with an <see cref="InvalidDataException"/> before anything is allocated for its frames.
    /// </summary>
    public static List<(int Frame, double[] Milliseconds)> Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new InvalidDataException(path + ": not a profiler log");
        int version = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (version != Version) throw new InvalidDataException($"{path}: profiler log version {version}, not {Version}");
        int areas = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        long size = 4 + 8L * areas, body = bytes.Length - 12;
        if (areas <= 0 || body % size != 0)
            throw new InvalidDataException($"{path}: {body} bytes after the header are not whole frame records of {areas} areas");
        var frames = new List<(int, double[])>((int)(body / size));
        for (int at = 12; at < bytes.Length; at += (int)size)
        {
            var ms = new double[areas];
            for (int i = 0; i < areas; i++) ms[i] = BinaryPrimitives.ReadDoubleLittleEndian(bytes.AsSpan(at + 4 + 8 * i));
            frames.Add((BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at)), ms));
        }
        return frames;
    }
}

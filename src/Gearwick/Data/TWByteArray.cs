using Gearwick.Data;

namespace TW3;

/// <summary>
/// The framework's byte stream, used for the bundle list file. Byte for byte the same encodings,
/// cursor rules and failures as <see cref="ByteArray"/>.
/// </summary>
public sealed class TWByteArray : LittleEndianStream
{
    public TWByteArray() { }

    public TWByteArray(byte[] bytes) : base(bytes) { }

    public TWByteArray Clone() => new(CopyAll());

    public TWByteArray ReadTWByteArray(int length) => new(readBuff(length));

    public void WriteTWByteArray(TWByteArray other) => AppendAll(other);
}

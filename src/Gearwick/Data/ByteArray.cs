using Gearwick.Data;

/// <summary>
/// The host's binary stream: little-endian values and int32-counted UTF-8 text over a growable byte
/// list with one read/write cursor.
/// </summary>
public sealed class ByteArray : LittleEndianStream
{
    public ByteArray() { }

    public ByteArray(byte[] bytes) : base(bytes) { }

    /// <summary>A new array over a copy of all the data, cursor at 0; this one is unchanged.</summary>
    public ByteArray Clone() => new(CopyAll());

    /// <summary>A new array over a copy of the next <paramref name="length"/> bytes, cursor at 0.</summary>
    public ByteArray ReadByteArray(int length) => new(readBuff(length));

    /// <summary>Appends all of <paramref name="other"/>'s data at the end; the cursor moves to the end.</summary>
    public void WriteByteArray(ByteArray other) => AppendAll(other);
}

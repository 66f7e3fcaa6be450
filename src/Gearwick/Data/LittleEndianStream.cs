using System.Numerics;
using System.Text;

namespace Gearwick.Data;

/// <summary>
/// The shared core of the host's two byte streams: a growable byte list with one cursor used for both
/// reading and writing. All values are little-endian; text is an int32 UTF-8 byte count and the bytes.
/// The cursor is never clamped: a caller may put it anywhere, and reads past the end fail without
/// moving it.
/// </summary>
public abstract class LittleEndianStream
{
    protected readonly List<byte> _buff = new();
    protected int _position;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    protected LittleEndianStream() { }

    protected LittleEndianStream(byte[] bytes) => resetBuff(bytes);

    public int Position
    {
        get => _position;
        set => _position = value;
    }

    public int Capacity => _buff.Count;

    /// <summary>Data length minus cursor; negative when the cursor stands past the end.</summary>
    public int BytesAvailable => _buff.Count - _position;

    /// <summary>A fresh copy of all the data, whatever the cursor.</summary>
    public byte[] Buffer => _buff.ToArray();

    public void resetBuff(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _buff.Clear();
        _position = 0;
        _buff.AddRange(bytes);
    }

    public void Clear()
    {
        _buff.Clear();
        _position = 0;
    }

    /// <summary>Copies <paramref name="length"/> bytes from the cursor and moves the cursor past them.</summary>
    public byte[] readBuff(int length)
    {
        EnsureReadable(length);
        var result = new byte[length];
        _buff.CopyTo(_position, result, 0, length);
        _position += length;
        return result;
    }

    /// <summary>
    /// Places bytes at the cursor: inside the data they overwrite in place (growing only by what runs
    /// past the old end); at or past the end they are appended. The cursor ends after the bytes written.
    /// </summary>
    public void writeBuff(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        writeBuff(bytes.AsSpan());
    }

    void writeBuff(ReadOnlySpan<byte> bytes)
    {
        int length = _buff.Count;
        if (_position < length)
        {
            EnsureCursorNotNegative();
            int overwritten = Math.Min(bytes.Length, length - _position);
            for (int i = 0; i < overwritten; i++)
                _buff[_position + i] = bytes[i];
            for (int i = overwritten; i < bytes.Length; i++)
                _buff.Add(bytes[i]);
            _position += bytes.Length;
        }
        else
        {
            foreach (byte b in bytes)
                _buff.Add(b);
            _position = _buff.Count;
        }
    }

    public bool ReadBool() => readFixed(1)[0] != 0;

    public byte ReadByte() => readFixed(1)[0];

    public short ReadShort()
    {
        var b = readFixed(2);
        return (short)(b[0] | (b[1] << 8));
    }

    public ushort ReadUShort() => (ushort)ReadShort();

    public int ReadInt()
    {
        var b = readFixed(4);
        return b[0] | (b[1] << 8) | (b[2] << 16) | (b[3] << 24);
    }

    public uint ReadUInt() => (uint)ReadInt();

    public long ReadLong()
    {
        var b = readFixed(8);
        long value = 0;
        for (int i = 7; i >= 0; i--)
            value = (value << 8) | b[i];
        return value;
    }

    public ulong ReadULong() => (ulong)ReadLong();

    public float ReadFloat() => BitConverter.Int32BitsToSingle(ReadInt());

    public Vector2 ReadVector2()
    {
        EnsureReadable(4);
        float x = FromHundredths(ReadShort());
        float y = FromHundredths(ReadShort());
        return new Vector2(x, y);
    }

    public Vector3 ReadVector3()
    {
        EnsureReadable(6);
        float x = FromHundredths(ReadShort());
        float y = FromHundredths(ReadShort());
        float z = FromHundredths(ReadShort());
        return new Vector3(x, y, z);
    }

    /// <summary>
    /// Reads an int32 byte count and that many bytes of UTF-8. When the text bytes are missing the count
    /// has already been consumed, so the cursor stands 4 bytes further on after the failure.
    /// </summary>
    public string ReadUTFString()
    {
        int count = ReadInt();
        return Utf8.GetString(readBuff(count));
    }

    public byte[] ReadBytes(int length) => readBuff(length);

    public void WriteBool(bool value) => writeBuff([value ? (byte)1 : (byte)0]);

    /// <summary>Replaces the byte at the cursor (or appends at the end), then moves the cursor to the end.</summary>
    public void WriteByte(byte value)
    {
        if (_position < _buff.Count)
        {
            EnsureCursorNotNegative();
            _buff[_position] = value;
        }
        else
        {
            _buff.Add(value);
        }
        _position = _buff.Count;
    }

    public void WriteShort(short value) => writeBuff([(byte)value, (byte)(value >> 8)]);

    public void WriteUShort(ushort value) => WriteShort((short)value);

    public void WriteInt(int value) =>
        writeBuff([(byte)value, (byte)(value >> 8), (byte)(value >> 16), (byte)(value >> 24)]);

    public void WriteUInt(uint value) => WriteInt((int)value);

    public void WriteLong(long value)
    {
        Span<byte> b = stackalloc byte[8];
        for (int i = 0; i < 8; i++)
            b[i] = (byte)(value >> (8 * i));
        writeBuff(b);
    }

    public void WriteULong(ulong value) => WriteLong((long)value);

    public void WriteFloat(float value) => WriteInt(BitConverter.SingleToInt32Bits(value));

    public void WriteVector2(Vector2 value)
    {
        WriteShort(ToHundredths(value.X));
        WriteShort(ToHundredths(value.Y));
    }

    public void WriteVector3(Vector3 value)
    {
        WriteShort(ToHundredths(value.X));
        WriteShort(ToHundredths(value.Y));
        WriteShort(ToHundredths(value.Z));
    }

    public void WriteUTF(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] bytes = Utf8.GetBytes(value);
        WriteInt(bytes.Length);
        writeBuff(bytes);
    }

    public void WriteBytes(byte[] bytes) => writeBuff(bytes);

    /// <summary>The other stream's data, appended at the end whatever the cursor; the cursor moves to the end.</summary>
    protected void AppendAll(LittleEndianStream other)
    {
        ArgumentNullException.ThrowIfNull(other);
        _buff.AddRange(other._buff.ToArray());
        _position = _buff.Count;
    }

    protected byte[] CopyAll() => _buff.ToArray();

    /// <summary>
    /// The component times 100 in single precision, truncated toward zero with saturation (non-finite
    /// gives 0), keeping the low 16 bits.
    /// </summary>
    internal static short ToHundredths(float component)
    {
        float scaled = component * 100f;
        int whole;
        if (!float.IsFinite(scaled)) whole = 0;
        else if (scaled >= 2147483648f) whole = int.MaxValue;
        else if (scaled <= -2147483648f) whole = int.MinValue;
        else whole = (int)scaled;
        return unchecked((short)whole);
    }

    static float FromHundredths(short value) => value / 100f;

    // Fixed-width reads fail before consuming anything.
    byte[] readFixed(int length) => readBuff(length);

    void EnsureReadable(int length)
    {
        if (length < 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "Byte count must not be negative.");
        if (_position < 0 || (long)_position + length > _buff.Count)
            throw new ArgumentOutOfRangeException(nameof(length),
                $"Cannot read {length} bytes at position {_position}: the data holds {_buff.Count} bytes.");
    }

    void EnsureCursorNotNegative()
    {
        if (_position < 0)
            throw new ArgumentOutOfRangeException(nameof(Position), _position, "The cursor stands before the start of the data.");
    }
}

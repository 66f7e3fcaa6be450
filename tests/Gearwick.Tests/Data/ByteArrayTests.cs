/*
 * Fixes the byte layout and cursor rules of the little-endian streams ByteArray and TWByteArray.
 * Expected bytes are given as hex text, so 0100 is the 16-bit value 1. Tests write values and
 * compare buffer and cursor, then rewind and read them back; others cover overwriting, short data
 * and copies. The last two run the same calls on both stream types and check the record layout of
 * AssetInfoData.
 */
using System.Numerics;
using Gearwick.Data;
using TW3;

namespace Gearwick.Tests.Data;

public class ByteArrayTests
{
    static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    // Each case writes one value on an empty array, checks the bytes and the cursor, then reads it back.
    public static TheoryData<string, Action<ByteArray>, Func<ByteArray, object>, string, object> Pairs => new()
    {
        { "bool true", a => a.WriteBool(true), a => a.ReadBool(), "01", true },
        { "bool false", a => a.WriteBool(false), a => a.ReadBool(), "00", false },
        { "byte", a => a.WriteByte(0xAB), a => a.ReadByte(), "AB", (byte)0xAB },
        { "short -2", a => a.WriteShort(-2), a => a.ReadShort(), "FEFF", (short)-2 },
        { "ushort", a => a.WriteUShort(0xBEEF), a => a.ReadUShort(), "EFBE", (ushort)0xBEEF },
        { "int 1", a => a.WriteInt(1), a => a.ReadInt(), "01000000", 1 },
        { "int min", a => a.WriteInt(int.MinValue), a => a.ReadInt(), "00000080", int.MinValue },
        { "uint max", a => a.WriteUInt(uint.MaxValue), a => a.ReadUInt(), "FFFFFFFF", uint.MaxValue },
        { "long", a => a.WriteLong(-0x0102030405060708L), a => a.ReadLong(), "F8F8F9FAFBFCFDFE", -0x0102030405060708L },
        { "ulong", a => a.WriteULong(0x8000000000000001UL), a => a.ReadULong(), "0100000000000080", 0x8000000000000001UL },
        { "float", a => a.WriteFloat(1.5f), a => a.ReadFloat(), "0000C03F", 1.5f },
        { "float -inf", a => a.WriteFloat(float.NegativeInfinity), a => a.ReadFloat(), "000080FF", float.NegativeInfinity },
        { "utf empty", a => a.WriteUTF(""), a => a.ReadUTFString(), "00000000", "" },
        { "utf e-acute", a => a.WriteUTF("é"), a => a.ReadUTFString(), "02000000C3A9", "é" },
        { "utf mixed", a => a.WriteUTF("a中😀"), a => a.ReadUTFString(), "08000000" + "61" + "E4B8AD" + "F09F9880", "a中😀" },
        { "bytes", a => a.WriteBytes([1, 2, 3]), a => a.ReadBytes(3), "010203", new byte[] { 1, 2, 3 } },
    };

    /// <summary>
    /// Two hex digits stand for one byte, so half the length of the text is the cursor expected
    /// after the write. Nothing may be left over once the value has been read back. The name only
    /// labels a failing case.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void WriteThenRead(string name, Action<ByteArray> write, Func<ByteArray, object> read, string hex, object expected)
    {
        var a = new ByteArray();
        write(a);
        Assert.True(Hex(a.Buffer) == hex, name);
        Assert.Equal(hex.Length / 2, a.Position);
        a.Position = 0;
        Assert.Equal(expected, read(a));
        Assert.Equal(0, a.BytesAvailable);
    }

    /// <summary>
    /// Each component is multiplied by 100, cut towards zero and kept as a signed 16-bit number.
    /// 1.234 becomes 123, bytes 7B00, and reads back as 1.23. 400 becomes 40000, which does not
    /// fit: its bits 9C40 read as -25536, so -255.36 comes back. NaN and infinity are written as 0.
    /// </summary>
    [Theory]
    [InlineData(1.234f, -0.5f, "7B00CEFF", 1.23f, -0.5f)]
    [InlineData(400f, 0f, "409C0000", -255.36f, 0f)]
    [InlineData(-1.999f, 327.67f, "39FFFF7F", -1.99f, 327.67f)]
    [InlineData(float.NaN, float.PositiveInfinity, "00000000", 0f, 0f)]
    [InlineData(3e9f, -3e9f, "FFFF0000", -0.01f, 0f)] // saturates to int max / min before the low 16 bits are kept
    public void Vector2InHundredths(float x, float y, string hex, float rx, float ry)
    {
        var a = new ByteArray();
        a.WriteVector2(new Vector2(x, y));
        Assert.Equal(hex, Hex(a.Buffer));
        a.Position = 0;
        Assert.Equal(new Vector2(rx, ry), a.ReadVector2());
    }

    [Fact]
    public void Vector3WritesThreeComponentsInOrder()
    {
        // The values become 1, -1 and 250, so the bytes are 0100, FFFF and FA00: six bytes for a
        // vector.
        var a = new ByteArray();
        a.WriteVector3(new Vector3(0.01f, -0.01f, 2.5f));
        Assert.Equal("0100FFFFFA00", Hex(a.Buffer));
        a.Position = 0;
        Assert.Equal(new Vector3(0.01f, -0.01f, 2.5f), a.ReadVector3());
    }

    [Fact]
    public void WritesInsideTheDataOverwriteInPlace()
    {
        var a = new ByteArray([1, 2, 3, 4]) { Position = 1 };
        // Replaces the bytes 2 and 3 and leaves the cursor at 3. The four bytes written next
        // replace the last one and add three more, so the array grows from 4 to 7.
        a.WriteShort(0x0605);
        Assert.Equal("01050604", Hex(a.Buffer));
        Assert.Equal(3, a.Position);
        a.WriteInt(0x0A090807);
        Assert.Equal("0105060708090A", Hex(a.Buffer));
        Assert.Equal(7, a.Position);
    }

    [Fact]
    public void WriteWithCursorPastTheEndAppendsWithoutGap()
    {
        // A cursor beyond the data is accepted when set. The write then begins at the end of the
        // data, index 1, and the cursor ends at 3 instead of 7.
        var a = new ByteArray([1]) { Position = 5 };
        a.WriteShort(0x0302);
        Assert.Equal("010203", Hex(a.Buffer));
        Assert.Equal(3, a.Position);
    }

    [Fact]
    public void WriteByteReplacesThenMovesToTheEnd()
    {
        var a = new ByteArray([1, 2, 3]);
        // Differs from the other writes: the byte goes to index 0, but the cursor jumps to the end
        // of the data instead of to index 1. A read directly afterwards therefore fails.
        a.WriteByte(9);
        Assert.Equal("090203", Hex(a.Buffer));
        Assert.Equal(3, a.Position);
        Assert.Throws<ArgumentOutOfRangeException>(() => a.ReadByte());
    }

    [Fact]
    public void WriteByteArrayAppendsWhateverTheCursor()
    {
        var a = new ByteArray([1, 2]);
        var other = new ByteArray([0xAA]) { Position = 1 };
        // The cursor of the target is 0, yet its two bytes survive, because this call goes to the
        // end. The whole source is added although its own cursor is already past its only byte,
        // and that cursor does not move.
        a.WriteByteArray(other);
        Assert.Equal("0102AA", Hex(a.Buffer));
        Assert.Equal(3, a.Position);
        Assert.Equal("AA", Hex(other.Buffer));
        Assert.Equal(1, other.Position);
    }

    [Fact]
    public void CloneAndNestedReadsCopyTheData()
    {
        var a = new ByteArray([1, 2, 3, 4]) { Position = 2 };
        // The clone holds all the data but starts at cursor 0, and making it does not move the
        // cursor of the source.
        var clone = a.Clone();
        Assert.Equal("01020304", Hex(clone.Buffer));
        Assert.Equal(0, clone.Position);
        Assert.Equal(2, a.Position);

        // Takes the two bytes after the cursor into a new array and moves the outer cursor past
        // them.
        var inner = a.ReadByteArray(2);
        Assert.Equal("0304", Hex(inner.Buffer));
        Assert.Equal(0, inner.Position);
        Assert.Equal(4, a.Position);
        // Writes to the nested array must not show through in the outer one, which proves that the
        // bytes were copied.
        inner.WriteByte(7);
        Assert.Equal("01020304", Hex(a.Buffer));
    }

    // Reads that need more bytes than remain fail and leave the cursor where it was.
    public static TheoryData<string, byte[], int, Func<ByteArray, object>> ShortReads => new()
    {
        { "int with 3 left", [1, 2, 3], 0, a => a.ReadInt() },
        { "byte at end", [1], 1, a => a.ReadByte() },
        { "short past end", [1, 2], 5, a => a.ReadShort() },
        { "long with 7 left", [1, 2, 3, 4, 5, 6, 7, 8], 1, a => a.ReadLong() },
        { "vector3 with 5 left", [1, 2, 3, 4, 5], 0, a => a.ReadVector3() },
        { "vector2 with 3 left", [1, 2, 3], 0, a => a.ReadVector2() },
        { "negative cursor", [1, 2, 3, 4], -1, a => a.ReadByte() },
        { "bytes negative length", [1, 2], 0, a => a.ReadBytes(-1) },
        { "bytes too long", [1, 2], 1, a => a.ReadBytes(2) },
        { "nested too long", [1, 2], 0, a => a.ReadByteArray(3) },
    };

    /// <summary>
    /// The vector cases matter most here: with 5 bytes left, two of the three components could
    /// still be read. The cursor has to stay at its start all the same, so a caller never finds a
    /// value half consumed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShortReads))]
    public void ReadPastTheEndFailsAndKeepsTheCursor(string name, byte[] data, int position, Func<ByteArray, object> read)
    {
        var a = new ByteArray(data) { Position = position };
        Assert.Throws<ArgumentOutOfRangeException>(() => read(a));
        Assert.True(position == a.Position, name);
    }

    /// <summary>
    /// Text is read in two steps, the 4-byte count and then the bytes. If the second step fails,
    /// the count stays consumed and the cursor is at 4, unlike the plain reads above. A caller that
    /// wants to try again has to set the cursor back itself.
    /// </summary>
    [Theory]
    [InlineData("05000000616263")] // count 5, only 3 text bytes
    [InlineData("FFFFFFFF")]       // negative count
    public void TextReadFailsAfterConsumingTheCount(string hex)
    {
        var a = new ByteArray(Convert.FromHexString(hex));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.ReadUTFString());
        Assert.Equal(4, a.Position);
    }

    [Fact]
    public void EmptyTextReadsAtTheVeryEnd()
    {
        // The count of 0 uses up all four bytes, so the empty text and the empty byte read both
        // happen with nothing left. Reading zero bytes at the end is allowed.
        var a = new ByteArray([0, 0, 0, 0]);
        Assert.Equal("", a.ReadUTFString());
        Assert.Empty(a.ReadBytes(0));
    }

    [Fact]
    public void InvalidUtf8DecodesToReplacementCharacters()
    {
        // The byte FF cannot occur in valid UTF-8. It becomes U+FFFD instead of causing an
        // exception, so damaged text does not stop a read.
        var a = new ByteArray(Convert.FromHexString("0200000061FF"));
        Assert.Equal("a\uFFFD", a.ReadUTFString());
    }

    [Fact]
    public void PropertiesAndWholeBufferOperations()
    {
        var a = new ByteArray([1, 2, 3]) { Position = 5 };
        Assert.Equal(3, a.Capacity);
        // Data length minus cursor, here 3 - 5. It is negative when the cursor is past the end, so
        // code that loops on it must not test for zero alone.
        Assert.Equal(-2, a.BytesAvailable);
        // Buffer hands out a copy, so changing the result leaves the stream untouched.
        byte[] copy = a.Buffer;
        copy[0] = 9;
        Assert.Equal(1, a.Buffer[0]);

        // Replaces the data and also rewinds the cursor, which stood at 5, beyond the new end.
        a.resetBuff([7, 8]);
        Assert.Equal(("0708", 0), (Hex(a.Buffer), a.Position));
        a.Clear();
        Assert.Equal((0, 0), (a.Capacity, a.Position));
    }

    [Fact]
    public void MissingBytesAreArgumentErrors()
    {
        var a = new ByteArray();
        Assert.Throws<ArgumentNullException>(() => new ByteArray(null!));
        Assert.Throws<ArgumentNullException>(() => a.resetBuff(null!));
        Assert.Throws<ArgumentNullException>(() => a.WriteBytes(null!));
        Assert.Throws<ArgumentNullException>(() => a.writeBuff(null!));
    }

    // The same calls on both streams give the same bytes and the same cursor.
    [Fact]
    public void FrameworkByteArrayMatchesByteArray()
    {
        // Takes the common base type, so one sequence serves both streams. It moves the cursor
        // back twice, so that overwriting, the jump made by WriteByte and growth past the end are
        // compared as well as plain appending.
        void Script(LittleEndianStream s)
        {
            s.WriteInt(-7); s.WriteUTF("naïve"); s.WriteVector3(new Vector3(1.5f, -2.25f, 400f));
            s.Position = 2; s.WriteShort(0x1234); s.WriteByte(5);
            s.Position = 1; s.WriteLong(long.MaxValue); s.WriteFloat(0.1f); s.WriteBool(true);
            s.WriteULong(1); s.WriteUInt(2); s.WriteUShort(3); s.WriteBytes([4, 5]);
        }
        var plain = new ByteArray();
        var framework = new TWByteArray();
        Script(plain);
        Script(framework);
        Assert.Equal(Hex(plain.Buffer), Hex(framework.Buffer));
        Assert.Equal(plain.Position, framework.Position);

        var other = new TWByteArray([0xAA]);
        framework.Position = 0;
        framework.WriteTWByteArray(other);
        // The cursor was set to 0 beforehand, so ending at the full length shows that the array
        // was appended. Its single byte is then the last one, which the nested read below fetches.
        Assert.Equal(framework.Capacity, framework.Position);
        framework.Position = framework.Capacity - 1;
        Assert.Equal("AA", Hex(framework.ReadTWByteArray(1).Buffer));
    }

    [Fact]
    public void AssetInfoDataRecord()
    {
        var record = new AssetInfoData { name = "a", len = 5, hash = "" };
        // The layout is name, len, hash, and each text has a 4-byte count in front: 01000000 61,
        // then 05000000, then 00000000 for the empty hash. That makes 13 bytes.
        Assert.Equal("01000000610500000000000000", Hex(record.ToBytes()));
        var named = new AssetInfoData { name = "ui/main.ab", len = 2048, hash = "abc" };
        Assert.Equal("ui/main.ab,2048,abc", named.ToString());

        // Reads the fields in the order they were written; the record carries no field names, so
        // any other order would misread it.
        var back = new TWByteArray(named.ToBytes());
        Assert.Equal(("ui/main.ab", 2048, "abc"), (back.ReadUTFString(), back.ReadInt(), back.ReadUTFString()));
    }
}

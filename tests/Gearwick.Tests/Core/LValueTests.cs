/*
 * Checks LValue, a tagged value built by the Ctor overloads and read back through one typed reader
 * per type code. Values supplies one sample for each type but object, and the theory runs every
 * entry of Readers against it: the reader whose index equals the type code must return the value,
 * the other eleven must throw. Objects, null arguments and never-constructed values have tests of
 * their own.
 */
using TW;

namespace Gearwick.Tests.Core;

public class LValueTests
{
    public static TheoryData<LValue, int, object> Values => new()
    {
        { LValue.Ctor((sbyte)-1), LValue.Int8, (sbyte)-1 },
        { LValue.Ctor((byte)255), LValue.UInt8, (byte)255 },
        { LValue.Ctor((short)-2), LValue.Int16, (short)-2 },
        { LValue.Ctor((ushort)65535), LValue.UInt16, (ushort)65535 },
        { LValue.Ctor(int.MinValue), LValue.Int32, int.MinValue },
        { LValue.Ctor(uint.MaxValue), LValue.UInt32, uint.MaxValue },
        { LValue.Ctor(-1.5f), LValue.Float, -1.5f },
        { LValue.Ctor(long.MinValue), LValue.Int64, long.MinValue },
        { LValue.Ctor(ulong.MaxValue), LValue.UInt64, ulong.MaxValue },
        { LValue.Ctor(Math.PI), LValue.Double, Math.PI },
        { LValue.Ctor("text"), LValue.String, "text" },
    };

    /// <summary>
    /// The position of each reader must equal the LValue type code it serves, because the theory
    /// compares the loop index with that code. A new type code needs its reader at the matching
    /// index.
    /// </summary>
    static readonly Func<LValue, object?>[] Readers =
    {
        v => v.ToInt8(), v => v.ToUInt8(), v => v.ToInt16(), v => v.ToUInt16(), v => v.ToInt32(),
        v => v.ToUInt32(), v => v.ToFloat(), v => v.ToInt64(), v => v.ToUInt64(), v => v.ToDouble(),
        v => v.ToObject(), v => v.ToString(),
    };

    /// <summary>
    /// ToString is a strict reader too: on a number it throws instead of formatting, so an LValue
    /// cannot simply be put into a message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void ReadsBackOnlyAsItsOwnType(LValue value, int code, object expected)
    {
        Assert.Equal(code, value.type);
        Assert.True(value.isInit);
        Assert.False(value.isNull);
        for (int reader = 0; reader < Readers.Length; reader++)
        {
            if (reader == code)
            {
                Assert.Equal(expected, Readers[reader](value));
                continue;
            }
            var e = Assert.Throws<InvalidOperationException>(() => Readers[reader](value));
            Assert.Equal("LValue 读取错误类型数据", e.Message);
        }
    }

    /// <summary>
    /// The casts choose the object or string overload of Ctor. A null object stays null, while a
    /// null string reads back as "".
    /// </summary>
    [Fact]
    public void ObjectsAndStrings()
    {
        var list = new List<int> { 1 };
        Assert.Same(list, LValue.Ctor((object)list).ToObject());
        Assert.Same(list, LValue.Ctor((object)list).ToObject<List<int>>());
        Assert.Null(LValue.Ctor((object?)null).ToObject<List<int>>());
        Assert.Throws<InvalidCastException>(() => LValue.Ctor((object)list).ToObject<string>());
        Assert.Equal("", LValue.Ctor((string?)null).ToString());
        Assert.Throws<InvalidOperationException>(() => LValue.Ctor("s").ToObject());
    }

    /// <summary>
    /// Neither default nor a new array's elements go through Ctor, so isNull must hold without any
    /// setup.
    /// </summary>
    [Fact]
    public void ANeverConstructedValueIsNull()
    {
        Assert.True(default(LValue).isNull);
        Assert.True(new LValue[1].Single().isNull);
    }
}

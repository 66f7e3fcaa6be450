namespace TW;

/// <summary>
/// One number, string or object with its type code. Reading it as any other type is an error.
/// Integers are kept zero-extended from their own width inside the 8-byte value.
/// </summary>
public struct LValue
{
    public const int Int8 = 0;
    public const int UInt8 = 1;
    public const int Int16 = 2;
    public const int UInt16 = 3;
    public const int Int32 = 4;
    public const int UInt32 = 5;
    public const int Float = 6;
    public const int Int64 = 7;
    public const int UInt64 = 8;
    public const int Double = 9;
    public const int Object = 10;
    public const int String = 11;

    const string WrongTypeMessage = "LValue 读取错误类型数据";

    public int type;
    ulong _val;
    public object? obj;
    public bool isInit;

    LValue(int type, ulong val, object? obj)
    {
        this.type = type;
        _val = val;
        this.obj = obj;
        isInit = true;
    }

    public readonly bool isNull => !isInit;

    public static LValue Ctor(sbyte v) => new(Int8, (byte)v, null);
    public static LValue Ctor(byte v) => new(UInt8, v, null);
    public static LValue Ctor(short v) => new(Int16, (ushort)v, null);
    public static LValue Ctor(ushort v) => new(UInt16, v, null);
    public static LValue Ctor(int v) => new(Int32, (uint)v, null);
    public static LValue Ctor(uint v) => new(UInt32, v, null);
    public static LValue Ctor(float v) => new(Float, BitConverter.SingleToUInt32Bits(v), null);
    public static LValue Ctor(long v) => new(Int64, (ulong)v, null);
    public static LValue Ctor(ulong v) => new(UInt64, v, null);
    public static LValue Ctor(double v) => new(Double, BitConverter.DoubleToUInt64Bits(v), null);
    public static LValue Ctor(object? v) => new(Object, 0, v);
    public static LValue Ctor(string? v) => new(String, 0, v);

    readonly void Expect(int code)
    {
        if (type != code) throw new InvalidOperationException(WrongTypeMessage);
    }

    public readonly sbyte ToInt8() { Expect(Int8); return (sbyte)(byte)_val; }
    public readonly byte ToUInt8() { Expect(UInt8); return (byte)_val; }
    public readonly short ToInt16() { Expect(Int16); return (short)(ushort)_val; }
    public readonly ushort ToUInt16() { Expect(UInt16); return (ushort)_val; }
    public readonly int ToInt32() { Expect(Int32); return (int)(uint)_val; }
    public readonly uint ToUInt32() { Expect(UInt32); return (uint)_val; }
    public readonly float ToFloat() { Expect(Float); return BitConverter.UInt32BitsToSingle((uint)_val); }
    public readonly long ToInt64() { Expect(Int64); return (long)_val; }
    public readonly ulong ToUInt64() { Expect(UInt64); return _val; }
    public readonly double ToDouble() { Expect(Double); return BitConverter.UInt64BitsToDouble(_val); }
    public readonly object? ToObject() { Expect(Object); return obj; }

    /// <summary>The object as a T; nothing for an empty reference, a cast error for another type.</summary>
    public readonly T? ToObject<T>() where T : class
    {
        Expect(Object);
        return obj is null ? null : (T)obj;
    }

    /// <summary>The stored string ("" when it is empty); reading any other type is an error.</summary>
    public readonly override string ToString()
    {
        Expect(String);
        return obj as string ?? "";
    }
}

namespace Gearwick.Lua.Modules.Pb;

/// <summary>The declared type of a field, numbered as in descriptor files.</summary>
internal enum PbFieldType
{
    Double = 1,
    Float = 2,
    Int64 = 3,
    UInt64 = 4,
    Int32 = 5,
    Fixed64 = 6,
    Fixed32 = 7,
    Bool = 8,
    String = 9,
    Group = 10,
    Message = 11,
    Bytes = 12,
    UInt32 = 13,
    Enum = 14,
    SFixed32 = 15,
    SFixed64 = 16,
    SInt32 = 17,
    SInt64 = 18,
}

/// <summary>How a value travels on the wire.</summary>
internal enum WireType
{
    Varint = 0,
    Fixed64 = 1,
    LengthDelimited = 2,
    StartGroup = 3,
    EndGroup = 4,
    Fixed32 = 5,
}

internal static class PbFieldTypes
{
    public static WireType WireTypeOf(PbFieldType type) => type switch
    {
        PbFieldType.Double or PbFieldType.Fixed64 or PbFieldType.SFixed64 => WireType.Fixed64,
        PbFieldType.Float or PbFieldType.Fixed32 or PbFieldType.SFixed32 => WireType.Fixed32,
        PbFieldType.String or PbFieldType.Bytes or PbFieldType.Message => WireType.LengthDelimited,
        PbFieldType.Group => WireType.StartGroup,
        _ => WireType.Varint,
    };

    /// <summary>Numeric types, the only ones a repeated field may pack.</summary>
    public static bool IsPackable(PbFieldType type) => WireTypeOf(type) is WireType.Varint or WireType.Fixed32 or WireType.Fixed64;

    /// <summary>The name a script sees for a scalar type ("int32", "string", ...).</summary>
    public static string ScalarName(PbFieldType type) => type switch
    {
        PbFieldType.Double => "double",
        PbFieldType.Float => "float",
        PbFieldType.Int64 => "int64",
        PbFieldType.UInt64 => "uint64",
        PbFieldType.Int32 => "int32",
        PbFieldType.Fixed64 => "fixed64",
        PbFieldType.Fixed32 => "fixed32",
        PbFieldType.Bool => "bool",
        PbFieldType.String => "string",
        PbFieldType.Group => "group",
        PbFieldType.Message => "message",
        PbFieldType.Bytes => "bytes",
        PbFieldType.UInt32 => "uint32",
        PbFieldType.Enum => "enum",
        PbFieldType.SFixed32 => "sfixed32",
        PbFieldType.SFixed64 => "sfixed64",
        PbFieldType.SInt32 => "sint32",
        PbFieldType.SInt64 => "sint64",
        _ => "unknown",
    };
}

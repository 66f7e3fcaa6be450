/*
 * Covers the queries pb offers about loaded types: type, types, field, fields and enum, and how
 * clear and load change their answers. The base class has loaded the test and legacy schemas
 * before each case, so the expected numbers, defaults and counts follow from TestSchemas and must
 * change with it. Each query runs in a Lua chunk whose results are compared as text.
 */
namespace Gearwick.Lua.Tests.Modules.Pb;

public class PbIntrospectionTests : PbTestBase
{
    /// <summary>
    /// A name is accepted with or without its leading dot, and the full name comes back with it.
    /// CountsEntry is reported as a map because its descriptor sets the MapEntry option.
    /// </summary>
    [Theory]
    [InlineData("test.All", ".test.All", "All", "message")]
    [InlineData(".test.Color", ".test.Color", "Color", "enum")]
    [InlineData("test.All.CountsEntry", ".test.All.CountsEntry", "CountsEntry", "map")]
    public void Type_reports_full_name_base_name_and_kind(string name, string full, string baseName, string kind)
    {
        Assert.Equal([full, baseName, kind], Lua.Eval($"return pb.type('{name}')"));
    }

    [Fact]
    public void Types_iterates_every_loaded_type()
    {
        // The seven are All, its two map entry types, Inner and Color from test, plus Old and Mode
        // from legacy.
        var r = Lua.Eval("""
            local seen, n = {}, 0
            for name, base, kind in pb.types() do seen[name] = kind n = n + 1 end
            return n, seen['.test.All'], seen['.test.Inner'], seen['.legacy.Mode'], seen['.test.All.ByIdEntry']
            """);
        Assert.Equal(["7", "message", "message", "enum", "map"], r);
    }

    /// <summary>
    /// The empty part in the str row is a default of "", unlike nil, which means no default. mode2
    /// declares none and gets SLOW, the first value of its enum, though its number is 1. The
    /// default of big is 2^53 + 1, which a double cannot hold, so its last digit shows that
    /// precision is kept.
    /// </summary>
    [Theory]
    [InlineData("test.All", "str", "str|14|string||optional|nil")]
    [InlineData("test.All", "color", "color|16|.test.Color|RED|optional|nil")]
    [InlineData("test.All", "packed", "packed|18|int32|nil|packed|nil")]
    [InlineData("test.All", "unpacked", "unpacked|19|int32|nil|repeated|nil")]
    [InlineData("test.All", "obj", "obj|24|.test.Inner|nil|optional|choice")]
    [InlineData("legacy.Old", "req", "req|8|int32|0|required|nil")]
    [InlineData("legacy.Old", "mode2", "mode2|4|Mode|SLOW|optional|nil")]
    [InlineData("legacy.Old", "big", "big|11|int64|9007199254740993|optional|nil")]
    public void Field_reports_number_type_default_label_and_oneof(string type, string field, string expected)
    {
        // The braces of the Lua table are inserted as strings because a bare brace would start an
        // interpolation. The loop runs to a fixed 6 and applies tostring, since table.concat fails
        // on nil and the length of a table with holes is unreliable.
        var r = Lua.Eval($"""
            local a = {"{"} pb.field('{type}', '{field}') {"}"}
            for i = 1, 6 do a[i] = tostring(a[i]) end
            return table.concat(a, '|')
            """);
        Assert.Equal(expected, r[0]);
    }

    [Fact]
    public void Fields_iterates_in_declaration_order_and_unknowns_give_nil()
    {
        // Iterating an unknown type runs the loop zero times instead of raising an error, so count
        // stays 0.
        var r = Lua.Eval("""
            local names = {}
            for name, number in pb.fields('test.Inner') do names[#names + 1] = name .. number end
            local count = 0
            for _ in pb.fields('test.Nope') do count = count + 1 end
            return table.concat(names, ','), count, pb.field('test.All', 'nope'), pb.type('nope'), pb.defaults('nope')
            """);
        Assert.Equal(["id1,name2", "0", "nil", "nil", "nil"], r);
    }

    /// <summary>
    /// The type of the second argument picks the direction: a name gives its number, a number gives
    /// its name. An unknown name, number or enum gives nil.
    /// </summary>
    [Theory]
    [InlineData("pb.enum('test.Color', 'BLUE')", "2")]
    [InlineData("pb.enum('.test.Color', 1)", "GREEN")]
    [InlineData("pb.enum('test.Color', 'PINK')", "nil")]
    [InlineData("pb.enum('test.Color', 9)", "nil")]
    [InlineData("pb.enum('test.Nope', 1)", "nil")]
    [InlineData("pb.enum('legacy.Mode', 'FAST')", "2")]
    public void Enum_maps_names_to_numbers_and_back(string call, string expected)
    {
        Assert.Equal(expected, Lua.Eval($"return {call}")[0]);
    }

    [Fact]
    public void Decoded_enum_numbers_outside_the_enum_stay_numbers()
    {
        // Bytes 128 and 1 encode the tag 128 = 16 * 8 + 0, the color field as a varint, and 7 lies
        // outside the enum's 0 to 2.
        Assert.Equal(["number", "7"], Lua.Eval("local t = pb.decode('test.All', '\\128\\1\\7') return type(t.color), t.color"));
    }

    [Fact]
    public void Clear_removes_one_type_or_all_and_load_brings_them_back()
    {
        // The message is decoded before its type is cleared, so reading its default 42 afterwards
        // shows that the table outlives the type. With only test.Inner cleared, test.All stays
        // loaded but cannot encode its inner field. After a full clear, one load of SCHEMA must
        // restore both packages.
        var r = Lua.Eval("""
            local decoded = pb.decode('legacy.Old', '')
            pb.clear('legacy.Old')
            local one = pb.type('legacy.Old') == nil and pb.type('test.All') ~= nil
            local still = decoded.a
            local _, msg = pb.encode('test.All', { inner = {} })
            pb.clear('test.Inner')
            local _, missing = pb.encode('test.All', { inner = {} })
            pb.clear()
            local none = pb.type('test.All') == nil and pb.types()() == nil
            assert(pb.load(SCHEMA))
            collectgarbage()
            local key = table.concat({ "i", "32" })
            local again = pb.decode('test.All', pb.encode('test.All', { [key] = 4 })).i32
            return one, still, missing, none, pb.decode('legacy.Old', '').a, again
            """);
        Assert.Equal(["true", "42", "type '.test.Inner' of field 'inner' is not loaded", "true", "42", "4"], r);
    }

    [Fact]
    public void Files_may_be_loaded_in_any_order()
    {
        // Load a file whose field refers to a type from a file loaded later.
        var user = new Google.Protobuf.Reflection.FileDescriptorProto
        {
            Name = "user.proto",
            Package = "app",
            Syntax = "proto3",
            MessageType =
            {
                new Google.Protobuf.Reflection.DescriptorProto
                {
                    Name = "Holder",
                    Field =
                    {
                        new Google.Protobuf.Reflection.FieldDescriptorProto
                        {
                            Name = "inner", Number = 1, TypeName = ".test.Inner",
                            Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type.Message,
                            Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label.Optional,
                        },
                    },
                },
            },
        };
        // The base constructor has already loaded test.Inner, so it must be cleared first or the
        // reference would resolve at once.
        Lua.Run("pb.clear()");
        Lua.SetBytes("USER", TestSchemas.Set(user));
        // The first encode fails because .test.Inner is absent. Loading SCHEMA afterwards is
        // enough to make app.Holder work, without loading USER again.
        Lua.Run("""
            assert(pb.load(USER))
            assert(pb.encode('app.Holder', { inner = {} }) == nil)
            assert(pb.load(SCHEMA))
            local t = pb.decode('app.Holder', pb.encode('app.Holder', { inner = { id = 5 } }))
            assert(t.inner.id == 5 and t.inner.name == "")
            """);
    }
}

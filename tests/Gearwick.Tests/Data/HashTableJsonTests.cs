using System.Collections;
using System.Globalization;
using System.Text;
using TW3;

namespace Gearwick.Tests.Data;

public class HashTableJsonTests
{
    // A sorted, typed rendering of a decoded tree, so cases can state kind and value in one text.
    static string Describe(object? v) => v switch
    {
        null => "null",
        int i => "int:" + i.ToString(CultureInfo.InvariantCulture),
        long l => "long:" + l.ToString(CultureInfo.InvariantCulture),
        float f => "float:" + f.ToString(CultureInfo.InvariantCulture),
        double d => "double:" + d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        string s => "str:" + s,
        ArrayList list => "[" + string.Join(",", list.Cast<object?>().Select(Describe)) + "]",
        Hashtable t => "{" + string.Join(",", t.Keys.Cast<string>().Order(StringComparer.Ordinal).Select(k => k + "=" + Describe(t[k]))) + "}",
        _ => "?" + v.GetType().Name,
    };

    [Theory]
    [InlineData("7", "int:7")]
    [InlineData("-7", "int:-7")]
    [InlineData("\t\r\n 5", "int:5")]
    [InlineData("2147483648", "long:2147483648")]
    [InlineData("3000000000", "long:3000000000")]
    [InlineData("2.5", "float:2.5")]
    [InlineData("3.14159265358979", "float:3.1415927")]
    [InlineData("1E5", "float:100000")]
    [InlineData("-9223372036854775809", "float:-9.223372E+18")]
    [InlineData("1e39", "double:1E+39")]
    [InlineData("1e300", "double:1E+300")]
    [InlineData("true", "true")]
    [InlineData("false", "false")]
    [InlineData("null", "null")]
    [InlineData("trueX", "true")]
    [InlineData("  [ ]  and anything after", "[]")]
    [InlineData("\"\\u00e9\\t\\n\\/\\\\\\\"\\b\\f\\r\"", "str:é\t\n/\\\"\b\f\r")]
    [InlineData("\"ab\\q\"", "str:ab")]
    [InlineData("\"\\ud83d\\ude00!\"", "str:😀!")]
    [InlineData("{\"a\":1,\"b\":[true,null,\"x\"]}", "{a=int:1,b=[true,null,str:x]}")]
    [InlineData("{,\"a\":1}", "{a=int:1}")]
    [InlineData("{\"a\":1,}", "{a=int:1}")]
    [InlineData("{\"a\":1 \"b\":2}", "{a=int:1,b=int:2}")]
    [InlineData("{\"a\":1,\"a\":2}", "{a=int:2}")]
    [InlineData("{ 1a\" : 3 }", "{a=int:3}")] // the key's first character is taken as its quote unchecked
    [InlineData("[1,,2,]", "[int:1,int:2]")]
    [InlineData("[[{}], {\"k\": [-1.5e3]}]", "[[{}],{k=[float:-1500]}]")]
    public void DecodesLeniently(string json, string expected)
    {
        object? value = TWHashTabelJson.JsonDecode(json, out bool success);
        Assert.True(success);
        Assert.Equal(expected, Describe(value));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[1,2")]
    [InlineData("{\"a\":1")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("{'a':1}")]
    [InlineData("[x]")]
    [InlineData("fals")]
    [InlineData("\"abc")]
    [InlineData("\"abc\\")]
    [InlineData("\"\\u00")]
    [InlineData("\"\\u00e\"")]
    [InlineData("\"\\u 0e9\"")]
    [InlineData("\"\\ud800\"")]
    [InlineData("\"\\udc00\\ud800\"")]
    [InlineData("\"\\ud83d\\u0041\"")]
    [InlineData("\"\\ud83dx\"")]
    [InlineData("-")]
    [InlineData("1.2.3")]
    [InlineData("1e400")]
    [InlineData("[1e400]")]
    public void MalformedInputFailsWithoutThrowing(string json)
    {
        Assert.Null(TWHashTabelJson.JsonDecode(json, out bool success));
        Assert.False(success);
        Assert.Null(TWHashTabelJson.JsonDecode(json));
    }

    [Fact]
    public void MissingTextIsTheEmptyValue()
    {
        Assert.Null(TWHashTabelJson.JsonDecode(null, out bool success));
        Assert.False(success);
    }

    [Theory]
    [InlineData(100_000, false)]
    [InlineData(TWHashTabelJson.MaxNestingDepth + 1, false)]
    [InlineData(TWHashTabelJson.MaxNestingDepth, true)]
    public void NestingBeyondTheLimitFailsCleanly(int depth, bool parses)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        string objects = new StringBuilder().Insert(0, "{\"k\":", depth).Append('1').Append('}', depth).ToString();
        foreach (string json in new[] { arrays, objects })
        {
            TWHashTabelJson.JsonDecode(json, out bool success);
            Assert.Equal(parses, success);
        }
    }

    public static TheoryData<object?, string> Encodings => new()
    {
        { 5, "5" },
        { -7L, "-7" },
        { 1234567890123456789L, "1.23456789012346E+18" },
        { 0.1f, "0.1" },
        { -0.5f, "-0.5" },
        { 0.1, "0.1" },
        { 1.0 / 3, "0.333333333333333" },
        { 1e16, "1E+16" },
        { 123456789012345.0, "123456789012345" },
        { 0.00001, "1E-05" },
        { 2.5m, "2.5" },
        { (byte)7, "7" },
        { true, "true" },
        { false, "false" },
        { null, "null" },
        { "", "\"\"" },
        { "é", "\"\\u00e9\"" },
        { "a\tb", "\"a\\tb\"" },
        { "\b\f\n\r\"\\/", "\"\\b\\f\\n\\r\\\"\\\\/\"" },
        { "\u0001~\u007f", "\"\\u0001~\\u007f\"" },
        { "😀", "\"\\ud83d\\ude00\"" },
        { new ArrayList { 1, "x", new ArrayList(), null }, "[1, \"x\", [], null]" },
        { new Hashtable { ["k"] = new ArrayList { true } }, "{\"k\":[true]}" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void EncodesValues(object? value, string expected) => Assert.Equal(expected, TWHashTabelJson.JsonEncode(value));

    [Fact]
    public void EncodesMembersInTableOrderWithCommaSpace()
    {
        var table = (Hashtable)TWHashTabelJson.JsonDecode("{\"a\":1,\"b\":[true,null,\"x\"],\"c\":\"é\"}")!;
        var parts = table.Keys.Cast<string>().Select(k => k switch
        {
            "a" => "\"a\":1",
            "b" => "\"b\":[true, null, \"x\"]",
            _ => "\"c\":\"\\u00e9\"",
        });
        Assert.Equal("{" + string.Join(", ", parts) + "}", TWHashTabelJson.JsonEncode(table));
    }

    public static TheoryData<object> Unwritable()
    {
        var cyclic = new ArrayList();
        cyclic.Add(cyclic);
        return new TheoryData<object>
        {
            new object(),
            new Hashtable { ["ok"] = 1, ["bad"] = new ArrayList { 1, new object() } },
            double.NaN,
            float.PositiveInfinity,
            new ArrayList { double.NegativeInfinity },
            cyclic,
        };
    }

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void UnwritableValuesGiveNothing(object value) => Assert.Null(TWHashTabelJson.JsonEncode(value));

    [Theory]
    [InlineData("plain")]
    [InlineData("é中\u0000\u001f")]
    [InlineData("𝄞 and 😀 beyond the first plane")]
    public void TextSurvivesEncodeThenDecode(string text)
    {
        var table = new Hashtable { [text] = new ArrayList { text } };
        string json = TWHashTabelJson.JsonEncode(table)!;
        Assert.All(json, c => Assert.InRange(c, (char)32, (char)126));
        var back = (Hashtable)TWHashTabelJson.JsonDecode(json)!;
        Assert.Equal(text, ((ArrayList)back[text]!)[0]);
    }

    [Theory]
    [InlineData(7, true, true, true, true)]
    [InlineData("3000000000", false, true, true, true)]
    [InlineData("1.5", false, false, true, true)]
    [InlineData("1e300", false, false, false, true)]
    [InlineData("abc", false, false, false, false)]
    [InlineData(null, false, false, false, false)]
    public void NumericTests(object? value, bool isInt, bool isLong, bool isFloat, bool isDouble)
    {
        Assert.Equal(
            (isInt, isLong, isFloat, isDouble, isDouble),
            (TWHashTabelJson.IsInt(value), TWHashTabelJson.IsLong(value), TWHashTabelJson.IsFloat(value),
             TWHashTabelJson.IsDouble(value), TWHashTabelJson.IsNumeric(value)));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("false", true)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void BooleanText(string? text, bool expected) => Assert.Equal(expected, TWHashTabelJson.IsBoolean(text));

    [Fact]
    public void TokensAndLookAhead()
    {
        char[] json = " {}[]:,\"-7 true null false x".ToCharArray();
        int index = 0;
        Assert.Equal(TWHashTabelJson.TOKEN_CURLY_OPEN, TWHashTabelJson.LookAhead(json, index));
        Assert.Equal(0, index);
        var tokens = new List<int>();
        for (int i = 0; i < 12; i++) tokens.Add(TWHashTabelJson.NextToken(json, ref index));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 8, 9, 11, 10 }, tokens);
        Assert.Equal(TWHashTabelJson.TOKEN_NONE, TWHashTabelJson.NextToken(json, ref index));
        Assert.Equal('x', json[index]);
        Assert.Equal(4, TWHashTabelJson.GetLastIndexOfNumber("12e+3,".ToCharArray(), 0));
    }
}

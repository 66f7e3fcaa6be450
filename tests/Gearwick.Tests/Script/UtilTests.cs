using System.Security.Cryptography;
using System.Text;

namespace Gearwick.Tests.Script;

public class UtilTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9999, "9999")]
    [InlineData(10000, "1(万)0")]
    [InlineData(10005, "1(万)5")]
    [InlineData(123456789, "12345(万)6789")]
    [InlineData(-5, "-5")]
    public void ChineseBigNumberUsesTheTenThousandUnit(int n, string expected)
    {
        Assert.Equal(expected, Util.ToChineseBigNumber(n));
    }

    [Theory]
    [InlineData(10005.9f, "1(万)5")]
    [InlineData(9999.99f, "9999")]
    public void ChineseBigNumberOfAFloatTakesItsIntegerPart(float n, string expected)
    {
        Assert.Equal(expected, Util.ToChineseBigNumber(n));
    }

    [Theory]
    [InlineData("user_42", "42")]
    [InlineData("a_b_c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("ends_", "")]
    [InlineData("", "")]
    public void UidIsThePartAfterTheLastUnderscore(string text, string expected)
    {
        Assert.Equal(expected, Util.Uid(text));
    }

    public static TheoryData<object?, float> FloatCases => new()
    {
        { 1.234, 1.23f },
        { 0.125, 0.12f },   // a tie, to even
        { 0.375, 0.38f },
        { "3.14159", 3.14f },
        { 2, 2f },
        { -1.005, -1f },    // not exactly representable: below the tie
        { true, 1f },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void FloatRoundsToTwoDecimalsTiesToEven(object? value, float expected)
    {
        Assert.Equal(expected, Util.Float(value));
    }

    public static TheoryData<object?, int> IntCases => new()
    {
        { 2.5, 2 },
        { 3.5, 4 },
        { -2.5, -2 },
        { "42", 42 },
        { 7f, 7 },
    };

    [Theory]
    [MemberData(nameof(IntCases))]
    public void IntRoundsToEvenAndParsesTexts(object? value, int expected)
    {
        Assert.Equal(expected, Util.Int(value));
        Assert.Equal(expected, Util.Long(value));
    }

    [Theory]
    [InlineData(0f, "0 b")]
    [InlineData(0.5f, "4 b")]
    [InlineData(1f, "1 B")]
    [InlineData(1023f, "1023 B")]
    [InlineData(1024f, "1 KB")]
    [InlineData(1536f, "1.5 KB")]
    [InlineData(1234567f, "1.18 MB")]
    [InlineData(3221225472f, "3 GB")]
    [InlineData(1125899906842624f, "1 PB")]
    [InlineData(2305843009213693952f, "2048 PB")]
    public void SizeStringPicksTheLargestUnit(float bytes, string expected)
    {
        Assert.Equal(expected, Util.ToSizeString(bytes));
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("中文 text")]
    public void Md5IsTheLowerCaseDigestOfTheUtf8Bytes(string text)
    {
        string expected = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
        Assert.Equal(expected, Util.md5(text));
    }

    [Fact]
    public void RandomStaysInItsRanges()
    {
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(1, Util.RangeLuaArray(1));
            Assert.InRange(Util.Random(3, 5), 3, 4);
            Assert.InRange(Util.Random(0.5f, 0.75f), 0.5f, 0.75f);
        }
    }

    [Theory]
    [InlineData("[TITLE:News]Body &lt;b&gt;", "News", "Body <b>")]
    [InlineData("[TITLE:A &amp; B]x&nbsp;y<br />z", "A & B", "x y\nz")]
    [InlineData("[TITLE:t]&amp;lt;", "t", "&lt;")]               // decoded once
    [InlineData("intro [TITLE:Late]rest", "Late", "rest")]     // marker not at the start
    [InlineData("x]y [TITLE:Late]rest", "Late", "rest")]       // a bracket before the marker
    [InlineData("[TITLE:open", null, null)]
    [InlineData("no marker &lt;", null, "no marker &lt;")]    // unchanged, not decoded
    public void AnnouncementTitleAndBody(string content, string? title, string? body)
    {
        Assert.Equal(title, Util.ExtractAnnoncementTitle(content));
        Assert.Equal(body, Util.ExtractAnnoncementBody(content));
    }
}

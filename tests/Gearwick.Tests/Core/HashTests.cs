namespace Gearwick.Tests.Core;

public class HashTests
{
    [Theory]
    [InlineData(65536, 65537)]
    [InlineData(-1, 0)]
    [InlineData(-65536, 65535)]
    [InlineData(0, 0)]
    [InlineData(int.MinValue, 0x7FFF8000)]
    public void IntHashFoldsTheHighHalfIn(int id, int expected)
    {
        Assert.Equal(expected, ExtensionTable.IntHash(id));
        Assert.Equal(expected, Utilities.IntHash(id));
    }

    [Theory]
    [InlineData("abc", true, 96354)]
    [InlineData("abc", false, -1515017062)]
    [InlineData("", true, 0)]
    [InlineData("", false, 0)]
    [InlineData("中", true, 45)]     // low byte 0x2D only
    [InlineData("中", false, 1473)]  // 2D 4E
    public void TextHashWalksTheUtf16Storage(string text, bool isUnicode, int expected)
    {
        Assert.Equal(expected, ExtensionTable.AscIIHash(text, isUnicode));
        Assert.Equal(expected, Utilities.AscIIHash(text, isUnicode));
    }

    [Fact]
    public void ByteHashUsesOnlyTheGivenLengthAndUnsignedBytes()
    {
        byte[] bytes = { (byte)'a', (byte)'b', (byte)'c', 0xFF, 0xFF };
        Assert.Equal(96354, ExtensionTable.AscIIHash(bytes, 3));
        Assert.Equal(96354 * 31 + 255, Utilities.AscIIHash(bytes, 4));
    }

    // Lone surrogates are written escaped ("\uD83D" as six characters) and unescaped in the test: as
    // strings of their own they would all reach the test runner as U+FFFD, and two cases would share an ID.
    public static TheoryData<string, int, string> Conversions => new()
    {
        { "", 4, "" },
        { "abc", 8, "61 62 63" },
        { "\u00E9", 8, "C3 A9" },
        { "\u4E2D", 8, "E4 B8 AD" },
        { "a\u4E2D", 4, "61" },                       // the three bytes would need positions 1-3
        { "a\u4E2D", 5, "61 E4 B8 AD" },
        { "abcd", 4, "61 62 63" },                    // the last byte is never written
        { "a", 1, "" },
        { "a", 0, "" },
        { "\U0001F600", 8, "F0 9F 98 80" },          // a surrogate pair is one four-byte character
        { "\U0001F600", 4, "" },                      // never half a character
        { "a\U0001F600b", 6, "61 F0 9F 98 80" },
        { @"\uD83D", 8, "EF BF BD" },                 // a lone surrogate becomes the replacement character
        { @"\uDE00x", 8, "EF BF BD 78" },
        { @"\uD83Dx", 8, "EF BF BD 78" },
        { "\u07FF\u0800", 8, "DF BF E0 A0 80" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Utf8GoesIntoShortBuffersWithoutCuttingACharacter(string escaped, int bufferSize, string expectedHex)
    {
        string text = System.Text.RegularExpressions.Regex.Unescape(escaped);
        foreach (Func<string, byte[], int> convert in new Func<string, byte[], int>[] { ExtensionTable.UnicodeToUTF8, Utilities.UnicodeToUTF8 })
        {
            var buffer = Enumerable.Repeat((byte)0xCC, bufferSize).ToArray();
            int written = convert(text, buffer);

            Assert.Equal(expectedHex, string.Join(" ", buffer.Take(written).Select(b => b.ToString("X2"))));
            Assert.All(buffer.Skip(written), b => Assert.Equal(0xCC, b));
        }
    }

    [Fact]
    public void Utf8MatchesTheStandardEncoderForWellFormedText()
    {
        string text = "héllo 世界 \U0001F600 ok";
        var buffer = new byte[256];
        int written = ExtensionTable.UnicodeToUTF8(text, buffer);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(text), buffer[..written]);
    }
}

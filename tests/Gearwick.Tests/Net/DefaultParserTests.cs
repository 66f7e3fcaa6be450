/*
 * Feeds raw bytes to DefaultParser and checks how it cuts them into frames of a four-byte length
 * and a body. Parse puts the bytes into a NetBuffer and returns the bodies, the number of bytes
 * still missing and the number left unread. A null list is the parser's sign that the stream
 * cannot go on, which differs from an empty list.
 */
using Gearwick.Net;

namespace Gearwick.Tests.Net;

public class DefaultParserTests
{
    static (List<byte[]>? Bodies, int StillNeeded, int Left) Parse(byte[] received)
    {
        var buffer = new NetBuffer(16, NetBuffer.MAX_BUFFER_SIZE);
        buffer.WriteBytes(received);
        var messages = new DefaultParser().Parse(buffer, out int stillNeeded);
        return (messages?.Select(m => m.GetBody()).ToList(), stillNeeded, buffer.DataLength);
    }

    /// <summary>
    /// The columns are name, received bytes, bodies in hex, bytes still missing and bytes left. An
    /// incomplete frame stays in the buffer with its header: a body of 5 with 2 bytes present
    /// leaves 4 + 2 = 6 and lacks 3. With only part of a header the length is unknown, so 0 is
    /// reported.
    /// </summary>
    public static TheoryData<string, byte[], string[], int, int> Frames => new()
    {
        { "big-endian length", [0, 0, 0, 2, 0x68, 0x69], ["6869"], 0, 0 },
        { "little-endian length", [2, 0, 0, 0, 0x68, 0x69], ["6869"], 0, 0 },
        { "empty body", [0, 0, 0, 0], [""], 0, 0 },
        { "two frames", [0, 0, 0, 1, 0x41, 1, 0, 0, 0, 0x42], ["41", "42"], 0, 0 },
        { "header only", [0, 0, 0, 3], [], 3, 4 },
        { "part of a header", [0, 0], [], 0, 2 },
        { "whole frame then part of the next", [0, 0, 0, 1, 0x41, 0, 0, 0, 5, 1, 2], ["41"], 3, 6 },
        { "big-endian 70000", [0, 1, 0x11, 0x70, 9], [], 69999, 5 },
        // Past any frame that can fit: reported as missing bytes, which the connection throws away.
        { "length 0x7FFFFFFF", [0x7F, 0xFF, 0xFF, 0xFF, 1, 2], [], int.MaxValue - 2, 6 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void SplitsWholeFramesAndReportsWhatIsMissing(string name, byte[] received, string[] bodies, int stillNeeded, int left)
    {
        var (parsed, needed, remaining) = Parse(received);
        Assert.NotNull(parsed);
        Assert.True(bodies.SequenceEqual(parsed!.Select(Convert.ToHexString)), name);
        Assert.Equal((stillNeeded, left), (needed, remaining));
    }

    /// <summary>
    /// The top bit is set in whichever byte order these headers are read, so the length is negative
    /// both ways.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x80, 0 })]
    public void ANegativeLengthEndsTheStream(byte[] received) => Assert.Null(Parse(received).Bodies);

    /// <summary>
    /// The argument is the header read as little-endian. In these rows a value above 0xFFFF has its
    /// bytes reversed, so 0x03000000 gives 3, and a smaller one is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData(0x03000000u, 3)]
    [InlineData(0x0000FFFFu, 65535)]
    [InlineData(0xFFFF0000u, 65535)]
    [InlineData(0x00000100u, 256)] // a big-endian 65536 reads as 256: its low 16 bits are zero
    public void TheByteOrderRule(uint littleEndian, int length) => Assert.Equal(length, DefaultParser.BodyLength(littleEndian));
}

/*
 * Pins down the byte buffer that messages are written to and read from, and the pool it is
 * recycled through. A NetBuffer holds live bytes from Offset for DataLength; writes append behind
 * them and Skip drops bytes from the front. The tests follow those numbers together with Capacity
 * to show when a write compacts, grows or is refused. The pool is static, so its test sits in the
 * global-state collection, while the others use buffers of their own.
 */
using System.Text;
using Gearwick.Net;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Net;

public class NetBufferTests
{
    /// <summary>
    /// Copies only the live part of the array, since dead bytes before Offset and free space after
    /// the data are not content.
    /// </summary>
    static byte[] Data(NetBuffer b) => b.Data.AsSpan(b.Offset, b.DataLength).ToArray();

    /// <summary>
    /// Each write returns the number of bytes it appended, prefix included. The text prefix counts
    /// UTF-8 bytes, not characters: "hé" is 3 bytes and returns 4. For raw ints the count is in
    /// bytes as well, so 6 takes the first int and half of the second.
    /// </summary>
    public static TheoryData<string, Func<NetBuffer, int>, byte[]> Writes => new()
    {
        { "int 5", b => b.WriteInt(5), [5, 0, 0, 0] },
        { "short -2", b => b.WriteShort(-2), [0xFE, 0xFF] },
        { "char A", b => b.WriteChar('A'), [0x41, 0] },
        { "bool", b => b.WriteBool(true), [1] },
        { "long", b => b.WriteLong(0x0102030405060708), [8, 7, 6, 5, 4, 3, 2, 1] },
        { "float 1", b => b.WriteFloat(1f), [0, 0, 0x80, 0x3F] },
        { "text", b => b.Write("hé"), [3, (byte)'h', 0xC3, 0xA9] },
        { "wide-count text", b => b.WriteWString("ab"), [2, 0, (byte)'a', (byte)'b'] },
        { "16-bit counted bytes", b => b.WriteUBytes([9]), [1, 0, 9] },
        { "8-bit counted bytes", b => b.WriteuBytes([9, 8]), [2, 9, 8] },
        { "raw ints", b => b.Write(new[] { 1, 2 }, 6), [1, 0, 0, 0, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesAppendLittleEndianBytes(string name, Func<NetBuffer, int> write, byte[] expected)
    {
        // Starting with room for 2 bytes makes the longer rows grow the buffer on the way.
        var buffer = new NetBuffer(2, 64);
        Assert.True(write(buffer) == expected.Length, name);
        Assert.Equal(expected, Data(buffer));
    }

    [Fact]
    public void TrialReadsConsumeNothingAndFailWithoutMovingStart()
    {
        var buffer = new NetBuffer(16, 64);
        buffer.WriteInt(5);
        int start = 0;
        Assert.True(buffer.TryGet(out int five, ref start));
        // The read moves the caller's start from 0 to 4 but leaves all 4 bytes in the buffer, so a
        // caller can try a whole message before it consumes anything.
        Assert.Equal((5, 4, 4), (five, start, buffer.DataLength));

        var three = new NetBuffer(16, 64);
        three.WriteBytes([1, 2, 3]);
        start = 0;
        Assert.False(three.TryGet(out int none, ref start));
        Assert.Equal((0, 0), (none, start));

        // Appends the prefix 1 and the letter behind the three bytes, so a read from 3 ends at 5.
        three.Write("x");
        start = 3;
        Assert.True(three.TryGet(out string? text, ref start));
        Assert.Equal(("x", 5), (text, start));
    }

    [Fact]
    public void CountedTextPastItsPrefixIsRefusedBeforeAnythingIsWritten()
    {
        var buffer = new NetBuffer(16, 1024);
        // One prefix byte can count up to 255, which gives 256 bytes in all. The length of 256 at
        // the end shows that neither refused write left a prefix behind.
        Assert.Equal(256, buffer.Write(new string('a', 255)));
        var e = Assert.Throws<ArgumentException>(() => buffer.Write(new string('a', 256)));
        Assert.Equal("data length is over max length", e.Message);
        Assert.Throws<ArgumentException>(() => buffer.WriteUBytes(new byte[65536]));
        Assert.Equal(256, buffer.DataLength);
    }

    [Fact]
    public void AWriteCompactsDeadSpaceBeforeGrowing()
    {
        var buffer = new NetBuffer(1024, 4096);
        // Marks the whole 1024 bytes as written, and the skip leaves 24 live at the end. The 100
        // new bytes do not fit behind them, but they do once the 24 are moved to the front, so the
        // capacity stays the same.
        buffer.moveWriteTo(1024);
        buffer.Skip(1000);
        Assert.Equal(100, buffer.WriteBytes(new byte[100]));
        Assert.Equal((0, 124, 1024), (buffer.Offset, buffer.DataLength, buffer.Capacity));
    }

    [Fact]
    public void AFullBufferAwaitingTheRestOfAFrameAllocatesNothingPerPoll()
    {
        var buffer = new NetBuffer(NetBuffer.MAX_BUFFER_SIZE, NetBuffer.MAX_BUFFER_SIZE);
        buffer.moveWriteTo(NetBuffer.MAX_BUFFER_SIZE);
        var data = buffer.Data;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The buffer is full, at its maximum and without dead space, so each request for one more
        // byte must fail. A retry that copied the array would show in the allocation count or as a
        // different array.
        for (int i = 0; i < 100; i++) Assert.False(buffer.optimizeAndResize(1));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096);
        Assert.Same(data, buffer.Data);

        // Dead space at the head is reclaimed in place, the bytes kept.
        buffer.Data[10] = 0x5A;
        buffer.Skip(10);
        before = GC.GetAllocatedBytesForCurrentThread();
        // The 10 skipped bytes are enough for the 5 asked for. The marker byte, which was at index
        // 10, must now be at 0.
        Assert.True(buffer.optimizeAndResize(5));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4096);
        Assert.Equal((0, NetBuffer.MAX_BUFFER_SIZE - 10, (byte)0x5A), (buffer.Offset, buffer.DataLength, buffer.Data[0]));
    }

    [Fact]
    public void ABufferAtItsMaximumRefusesAWriteThatDoesNotFit()
    {
        var buffer = new NetBuffer(8, 16);
        buffer.WriteBytes(new byte[12]);
        // 12 + 5 is one more than 16, so the write returns 0 and stores nothing, not even the part
        // that would fit. The int after it fills the buffer exactly.
        Assert.Equal(0, buffer.WriteBytes(new byte[5]));
        Assert.Equal((12, 16), (buffer.DataLength, buffer.Capacity));
        Assert.Equal(4, buffer.WriteInt(1));
        Assert.Equal(0, buffer.WriteBytes(new byte[1]));
    }

    [Fact]
    public void SkipOfNothingOrTooMuchConsumesNothingAndHexDumpHasNoLeadingZeros()
    {
        var buffer = new NetBuffer(new byte[] { 0x0A, 0xFF });
        buffer.moveWriteIndex(2);
        Assert.False(buffer.Skip(0));
        Assert.False(buffer.Skip(3));
        // Each byte is printed as a space and its hex digits, so 0x0A appears as " a".
        Assert.Equal(" a ff", buffer.printdata());
        Assert.True(buffer.Skip(1));
        Assert.Equal(" ff", buffer.printdata());
    }

    [Fact]
    public void CipherRoundTripsAcrossSeveralReseeds()
    {
        // 1200 bytes, worked on in place. Decrypting must start from the same 7 and 3 as
        // encrypting did, and both calls must leave their pair at the same values so that a
        // following message stays in step.
        var plain = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("the quick brown fox ", 60)));
        var buffer = new NetBuffer(plain.Length, plain.Length);
        buffer.WriteBytes(plain);
        byte s1 = 7; int c1 = 3;
        buffer.Encrypt(ref s1, ref c1);
        Assert.NotEqual(plain, Data(buffer));
        byte s2 = 7; int c2 = 3;
        buffer.Decrypt(plain.Length, ref s2, ref c2);
        Assert.Equal(plain, Data(buffer));
        Assert.Equal((s1, c1), (s2, c2));
    }
}

/// <summary>The pool is shared by the process; these run beside the socket-thread tests, never at the same time.</summary>
[Collection(CoreGlobalState.Name)]
public class NetBufferPoolTests
{
    [Fact]
    public void ThePoolKeepsAtMost32ReleasedBuffersAndHandsOutTheLast()
    {
        NetBuffer.ClearPool();
        // One buffer more than the pool keeps. They are released in order, so the one at index 32
        // is turned away and index 31 is the last one kept.
        var buffers = Enumerable.Range(0, 33).Select(_ => new NetBuffer(4, 8)).ToList();
        // Gives that buffer content, so the length of 0 after it is taken again shows that old
        // data does not come back.
        buffers[31].WriteInt(1);
        foreach (var b in buffers) NetBuffer.ReleaseBuffer(b);
        Assert.Equal(32, NetBuffer.ReleasedCount);

        var taken = NetBuffer.CreateBuffer();
        Assert.Same(buffers[31], taken);
        Assert.Equal(0, taken.DataLength);
        Assert.Equal(0, NetBuffer.ReleasedCount);
        // With the pool emptied, the next buffer has to be a new one of the default size, not one
        // of the 4-byte buffers released above.
        NetBuffer.ClearPool();
        Assert.Equal(NetBuffer.DEFAULT_BUFFER_SIZE, NetBuffer.CreateBuffer().Capacity);
    }
}

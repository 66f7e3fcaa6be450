using System.Buffers.Binary;

namespace Gearwick.Net;

/// <summary>Splits the received bytes of one connection into messages.</summary>
public interface INetParser
{
    /// <summary>
    /// The whole messages at the head of the buffer (consumed), and in <paramref name="stillNeeded"/> the
    /// bytes missing from an incomplete frame after them. No list means the stream cannot go on from the
    /// head of the buffer; the frames before a bad header come in one list first, the bad header staying
    /// at the head for the next call.
    /// </summary>
    List<INetMessage>? Parse(NetBuffer buffer, out int stillNeeded);
}

/// <summary>
/// Frames of a 4-byte body length and the body. The length is sent big-endian; on receipt it is read
/// little-endian first and byte-swapped when that value, unsigned, is 65536 or more, so small lengths are
/// accepted in either byte order.
/// </summary>
public sealed class DefaultParser : INetParser
{
    public const short HDR_SIZE = 4;

    public List<INetMessage>? Parse(NetBuffer buffer, out int stillNeeded)
    {
        stillNeeded = 0;
        var messages = new List<INetMessage>();
        while (buffer.DataLength >= HDR_SIZE)
        {
            int start = 0;
            buffer.TryGet(out uint raw, ref start);
            int length = BodyLength(raw);
            // A negative length cannot be a frame: the stream is out of step and cannot be resumed. The
            // frames before it are whole and still delivered.
            if (length < 0) return messages.Count > 0 ? messages : null;

            long frame = (long)length + HDR_SIZE;
            int buffered = buffer.DataLength;
            if (buffered < frame)
            {
                // Fits in 32 bits: at least the header is buffered, so the shortfall is at most the length.
                stillNeeded = (int)(frame - buffered);
                break;
            }
            buffer.Skip(HDR_SIZE);
            var body = new byte[length];
            buffer.Peek(body, 0);
            var message = new NetMessage();
            message.SetLength(length);
            message.SetBody(body);
            messages.Add(message);
            buffer.Skip(length);
        }
        return messages;
    }

    /// <summary>The body length announced by a header read little-endian, after the byte-order rule.</summary>
    public static int BodyLength(uint littleEndianValue) =>
        (int)(littleEndianValue >= 65536 ? BinaryPrimitives.ReverseEndianness(littleEndianValue) : littleEndianValue);
}

using System.Runtime.InteropServices;
using System.Text;

namespace Gearwick.Net;

/// <summary>
/// The byte window of the TCP layer: data lies between a head and a tail inside a storage block that
/// grows only on demand, up to a hard limit. Values are little-endian; every read is a trial read at an
/// offset from the head and consumes nothing. Buffers belong to one thread at a time; only the pool's
/// release list is shared.
/// </summary>
public sealed partial class NetBuffer
{
    public const int DEFAULT_BUFFER_SIZE = 1024;
    public const int MAX_BUFFER_SIZE = 4 * 1024 * 1024;

    /// <summary>The pool keeps at most this many released buffers between two takes.</summary>
    const int MaxReleased = 32;

    static readonly List<NetBuffer> m_Cache = new();
    static readonly List<NetBuffer> m_ReleaseList = new();
    static readonly object m_Lock = new();

    public static readonly Encoding DefaultEncoding = new UTF8Encoding(false, true);

    byte[] m_Buffer;
    int m_BufferLen;
    readonly int m_MaxBufferLen;
    int m_Head;
    int m_Tail;

    public NetBuffer(int initialLength, int maxLength)
    {
        m_Buffer = new byte[initialLength];
        m_BufferLen = initialLength;
        m_MaxBufferLen = maxLength;
    }

    /// <summary>Adopts the block as storage without copying; the buffer reads as empty until the tail moves.</summary>
    public NetBuffer(byte[] bytes)
    {
        m_Buffer = bytes;
        m_BufferLen = bytes.Length;
        m_MaxBufferLen = bytes.Length;
    }

    /// <summary>A buffer from the pool, or a new one of <see cref="DEFAULT_BUFFER_SIZE"/> bytes.</summary>
    public static NetBuffer CreateBuffer()
    {
        if (m_Cache.Count == 0 && m_ReleaseList.Count > 0)
        {
            lock (m_Lock)
            {
                m_Cache.AddRange(m_ReleaseList);
                m_ReleaseList.Clear();
            }
        }
        if (m_Cache.Count == 0) return new NetBuffer(DEFAULT_BUFFER_SIZE, MAX_BUFFER_SIZE);
        var buffer = m_Cache[^1];
        m_Cache.RemoveAt(m_Cache.Count - 1);
        return buffer;
    }

    /// <summary>Hands a buffer back; it keeps the size it grew to. Past the pool's limit it is left to the collector.</summary>
    public static void ReleaseBuffer(NetBuffer buffer)
    {
        if (m_ReleaseList.Count >= MaxReleased) return;
        buffer.m_Head = 0;
        buffer.m_Tail = 0;
        lock (m_Lock) m_ReleaseList.Add(buffer);
    }

    /// <summary>Empties the pool (tests start from a known pool).</summary>
    internal static void ClearPool()
    {
        lock (m_Lock) m_ReleaseList.Clear();
        m_Cache.Clear();
    }

    internal static int ReleasedCount
    {
        get { lock (m_Lock) return m_ReleaseList.Count; }
    }

    public void CleanUp()
    {
        m_Head = 0;
        m_Tail = 0;
    }

    public byte[] Data => m_Buffer;

    public int Offset => m_Head;

    public int DataLength => m_Head < m_Tail ? m_Tail - m_Head : 0;

    /// <summary>The storage length (grows on demand, never shrinks).</summary>
    public int Capacity => m_BufferLen;

    public int writeIndex() => m_Tail;

    public void moveWriteIndex(int n) => m_Tail += n;

    public void moveWriteTo(int index) => m_Tail = index;

    /// <summary>Room at the tail for receiving; one byte of the block is always left unused on that path.</summary>
    public int writeableBytes() => m_BufferLen - m_Tail - 1;

    /// <summary>Copies the destination's length of data starting at head + <paramref name="fromIndex"/>; consumes nothing.</summary>
    public bool Peek(byte[] destination, int fromIndex)
    {
        if ((long)m_Head + fromIndex + destination.Length > m_Tail || fromIndex < 0) return false;
        Buffer.BlockCopy(m_Buffer, m_Head + fromIndex, destination, 0, destination.Length);
        return true;
    }

    /// <summary>Whether at least <paramref name="length"/> bytes of data are present.</summary>
    public bool Peek(int length) => DataLength >= length;

    public bool Skip(int length)
    {
        if (length <= 0 || DataLength < length) return false;
        m_Head += length;
        return true;
    }

    /// <summary>Each data byte as a space and its lower-case hexadecimal digits without a leading zero.</summary>
    public string printdata()
    {
        var text = new StringBuilder(DataLength * 3);
        for (int i = m_Head; i < m_Tail; i++) text.Append(' ').Append(m_Buffer[i].ToString("x"));
        return text.ToString();
    }

    /// <summary>
    /// Grows the block by <paramref name="extra"/> bytes (capped at the maximum) and moves the data to
    /// its start. False when the cap cut the growth or the block is already at the maximum.
    /// </summary>
    bool Resize(long extra)
    {
        long wanted = m_BufferLen + extra;
        bool result = true;
        if (wanted > m_MaxBufferLen)
        {
            if (m_BufferLen >= m_MaxBufferLen) return false;
            wanted = m_MaxBufferLen;
            result = false;
        }
        int length = DataLength;
        if (wanted == m_BufferLen)
        {
            // Same size: compact in place, so a full buffer awaiting the rest of a frame allocates nothing.
            if (m_Head > 0) Buffer.BlockCopy(m_Buffer, m_Head, m_Buffer, 0, length);
            m_Head = 0;
            m_Tail = length;
            return result;
        }
        var block = new byte[wanted];
        Buffer.BlockCopy(m_Buffer, m_Head, block, 0, length);
        m_Head = 0;
        m_Tail = length;
        m_Buffer = block;
        m_BufferLen = (int)wanted;
        return result;
    }

    /// <summary>Makes room for an <paramref name="n"/>-byte write at the tail: compacts first, then grows by the shortfall.</summary>
    bool CanWrite(int n)
    {
        int head = m_Head;
        int freeTail = m_BufferLen - m_Tail;
        if (freeTail < n && head >= 1) Resize(0);
        if ((long)head + freeTail >= n) return true;
        return Resize((long)n - head - freeTail);
    }

    /// <summary>Makes room for receiving <paramref name="target"/> bytes; regrowth doubles the shortfall.</summary>
    public bool optimizeAndResize(int target)
    {
        if (target < writeableBytes()) return true;
        Resize(0);
        if (target >= writeableBytes()) return Resize(2L * target);
        return true;
    }
}

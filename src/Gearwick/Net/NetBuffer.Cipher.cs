namespace Gearwick.Net;

/// <summary>
/// A rolling byte cipher over the data. Nothing enciphers traffic today; the two ends stay in step when
/// both start from the same state and countdown.
/// </summary>
public sealed partial class NetBuffer
{
    static readonly int[] s_RandMap = BuildRandMap();

    static int[] BuildRandMap()
    {
        // A fixed pseudo-random table (linear congruential), the same in every build.
        var map = new int[119];
        uint x = 0x2545F491;
        for (int i = 0; i < map.Length; i++)
        {
            x = x * 1103515245 + 12345;
            map[i] = (int)x;
        }
        return map;
    }

    /// <summary>The countdown after a reseed from <paramref name="seed"/>: 16 to 271 bytes.</summary>
    public static int GetResetCipherRemain(byte seed) => 16 + (s_RandMap[seed % s_RandMap.Length] >>> 8 & 0xFF);

    /// <summary>Enciphers the data in place.</summary>
    public void Encrypt(ref byte state, ref int countdown)
    {
        for (int i = m_Head; i < m_Tail; i++)
        {
            byte plain = m_Buffer[i];
            m_Buffer[i] = (byte)(plain ^ state);
            Advance(plain, ref state, ref countdown);
        }
    }

    /// <summary>Deciphers the last <paramref name="size"/> bytes before the tail in place.</summary>
    public void Decrypt(int size, ref byte state, ref int countdown)
    {
        int from = Math.Max(m_Head, m_Tail - size);
        for (int i = from; i < m_Tail; i++)
        {
            byte plain = (byte)(m_Buffer[i] ^ state);
            m_Buffer[i] = plain;
            Advance(plain, ref state, ref countdown);
        }
    }

    static void Advance(byte plain, ref byte state, ref int countdown)
    {
        state = (byte)(state + plain);
        if (--countdown > 0) return;
        state = plain;
        countdown = GetResetCipherRemain(plain);
    }
}

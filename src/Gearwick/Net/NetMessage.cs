namespace Gearwick.Net;

/// <summary>One frame's body and its announced length.</summary>
public interface INetMessage
{
    int GetLen();
    byte[] GetBody();
    void SetLength(int length);
    void SetBody(byte[] body);
}

public sealed class NetMessage : INetMessage
{
    int m_len;
    byte[] m_Buffer = [];

    public int GetLen() => m_len;

    public byte[] GetBody() => m_Buffer;

    public void SetLength(int length) => m_len = length;

    /// <summary>Sets the bytes and the length to their count.</summary>
    public void SetBody(byte[] body)
    {
        m_Buffer = body;
        m_len = body.Length;
    }
}

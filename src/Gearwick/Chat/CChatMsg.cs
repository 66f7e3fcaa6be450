/// <summary>
/// One private chat message as Lua keeps it. <see cref="timeStamp"/> is what gets written;
/// a message read back carries its stored time stamp as decimal text in <see cref="timeStampStr"/>
/// (and <see cref="timeStamp"/> 0). Plain data; main thread only.
/// </summary>
public class CChatMsg
{
    public long timeStamp;
    public string timeStampStr = "";
    public int senderID;
    public int receiverID;
    public string content = "";

    public CChatMsg() { }

    public CChatMsg(long timeStamp, int senderID, int receiverID, string content)
    {
        this.timeStamp = timeStamp;
        this.senderID = senderID;
        this.receiverID = receiverID;
        this.content = content ?? "";
    }
}

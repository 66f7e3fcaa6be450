using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Gearwick.Engine;

/// <summary>
/// The signed-in user's private chat history on disk: folder {persistent data}/{user id}, one append-only
/// file "msg_{partner id}" per partner of records (time stamp int64, sender int32, receiver int32, content
/// byte count int32, UTF-8 content; little-endian, no header). Reads stop at the first record that runs
/// out of data; a record torn by a crash mid-append is cut off before the next append. Every path stays
/// inside the user's chat folder. Called from Lua on the main thread; each call opens and closes its file.
/// </summary>
public static class CChatMsgStorage
{
    const int FixedPart = 20;

    /// <summary>The folder chosen by the last <see cref="CreateFolder"/>, or null before it.</summary>
    public static string? folderNameWithID;

    public static void CreateFolder(int id)
    {
        folderNameWithID = Application.PersistentDataPath + "/" + id.ToString(CultureInfo.InvariantCulture);
        Directory.CreateDirectory(folderNameWithID);
    }

    /// <summary>Appends one record for the message to the partner's file (made when missing).</summary>
    public static void WriteFile(int userID, CChatMsg msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        string path = PartnerFile(userID);
        using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        file.SetLength(CompleteLength(file));
        file.Seek(0, SeekOrigin.End);
        byte[] content = Encoding.UTF8.GetBytes(msg.content ?? "");
        var record = new byte[FixedPart + content.Length];
        BinaryPrimitives.WriteInt64LittleEndian(record, msg.timeStamp);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(8), msg.senderID);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(12), msg.receiverID);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(16), content.Length);
        content.CopyTo(record, FixedPart);
        file.Write(record);
    }

    /// <summary>The partner's messages, oldest first (the file is created empty when missing).</summary>
    public static List<CChatMsg> ReadFile(int userID)
    {
        string path = PartnerFile(userID);
        var list = new List<CChatMsg>();
        using (var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read))
        {
            try
            {
                var bytes = new byte[file.Length];
                file.ReadExactly(bytes);
                ReadRecords(bytes, list);
            }
            catch (IOException e)
            {
                // What was read so far is still the history.
                EngineLog.LogWarning("Chat: reading " + Path.GetFileName(path) + " stopped: " + e.Message);
            }
        }
        EngineLog.Log("ReadFile: ----done!");
        return list;
    }

    /// <summary>Deletes a chat file given by its full path; paths outside the user's chat folder are refused.</summary>
    public static void DeleteFile(string fileNameWithID)
    {
        string folder = RequireFolder();
        if (string.IsNullOrEmpty(fileNameWithID)) throw new ArgumentException("Chat: no file name given");
        string full = Path.GetFullPath(fileNameWithID);
        string root = Path.GetFullPath(folder);
        if (!string.Equals(Path.GetDirectoryName(full), root, StringComparison.Ordinal))
            throw new ArgumentException("Chat: " + fileNameWithID + " is not a file of the chat folder");
        if (File.Exists(full)) File.Delete(full);
    }

    /// <summary>Decodes records; the content of a record cut short keeps the bytes that are there.</summary>
    internal static void ReadRecords(ReadOnlySpan<byte> bytes, List<CChatMsg> into)
    {
        int at = 0;
        while (bytes.Length - at >= FixedPart)
        {
            long stamp = BinaryPrimitives.ReadInt64LittleEndian(bytes[at..]);
            int sender = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..]);
            int receiver = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 12)..]);
            int n = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 16)..]);
            at += FixedPart;
            if (n < 0) break;
            int take = Math.Min(n, bytes.Length - at);
            into.Add(new CChatMsg
            {
                timeStampStr = stamp.ToString(CultureInfo.InvariantCulture), senderID = sender, receiverID = receiver,
                content = Encoding.UTF8.GetString(bytes.Slice(at, take)),
            });
            at += take;
        }
    }

    /// <summary>The length of the whole records at the start of the file: where a torn record begins.</summary>
    static long CompleteLength(FileStream file)
    {
        var head = new byte[FixedPart];
        long at = 0, length = file.Length;
        while (length - at >= FixedPart)
        {
            file.Seek(at, SeekOrigin.Begin);
            file.ReadExactly(head);
            int n = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(16));
            if (n < 0 || length - at - FixedPart < n) break;
            at += FixedPart + n;
        }
        return at;
    }

    static string PartnerFile(int userID) => RequireFolder() + "/msg_" + userID.ToString(CultureInfo.InvariantCulture);

    static string RequireFolder() =>
        folderNameWithID ?? throw new InvalidOperationException("Chat: CreateFolder must run before the chat files are used");
}

/*
 * Checks the chat log files that CChatMsgStorage keeps, one per partner in a folder per user, down
 * to the bytes of a record. CreateFolder must come first: it sets the static folderNameWithID that
 * the read and write calls work from, so the constructor and Dispose clear it. The tests cover
 * appending and reading back, damaged files, and deletion being held to the current chat folder.
 */
using System.Text;
using Gearwick.Engine;
using Gearwick.Tests.Core;
using Gearwick.Tests.Data;

namespace Gearwick.Tests.Chat;

[Collection(CoreGlobalState.Name)]
public sealed class ChatStorageTests : IDisposable
{
    readonly TempFolder _data = new();
    readonly AppFolders _folders = Application.Folders;

    public ChatStorageTests()
    {
        Application.UseFolders(_folders with { PersistentDataPath = _data.Path });
        CChatMsgStorage.folderNameWithID = null;
    }

    public void Dispose()
    {
        CChatMsgStorage.folderNameWithID = null;
        Application.UseFolders(_folders);
        _data.Dispose();
    }

    /// <summary>
    /// One whole record in little-endian order: an eight-byte time stamp, then sender 7, receiver
    /// 42 and content length 2 as int32, then the UTF-8 text. That is 20 fixed bytes plus 2, or 22.
    /// </summary>
    static readonly byte[] HiRecord =
    {
        0x88, 0x77, 0x66, 0x55, 0x44, 0x33, 0x22, 0x11, // time stamp
        7, 0, 0, 0, 42, 0, 0, 0, 2, 0, 0, 0, (byte)'h', (byte)'i',
    };

    [Fact]
    public void AMessageIsAppendedAsItsExactRecordAndReadBackInOrder()
    {
        CChatMsgStorage.CreateFolder(7);
        CChatMsgStorage.WriteFile(42, new CChatMsg(0x1122334455667788, 7, 42, "hi"));
        Assert.Equal(HiRecord, File.ReadAllBytes(_data["7/msg_42"]));

        CChatMsgStorage.WriteFile(42, new CChatMsg(5, 42, 7, "héllo"));
        // The first record of 22 bytes, then 20 fixed bytes and 6 of content.
        Assert.Equal(22 + 20 + 6, new FileInfo(_data["7/msg_42"]).Length); // é is two bytes
        var read = CChatMsgStorage.ReadFile(42);
        Assert.Equal(new[] { "hi", "héllo" }, read.Select(m => m.content));
        // Reading fills timeStampStr with the decimal text and leaves the numeric timeStamp at 0.
        Assert.Equal(0x1122334455667788L.ToString(), read[0].timeStampStr);
        Assert.Equal(0, read[0].timeStamp);
        Assert.Equal((7, 42), (read[0].senderID, read[0].receiverID));
    }

    [Fact]
    public void AMissingFileReadsEmptyAndIsLeftBehind()
    {
        CChatMsgStorage.CreateFolder(7);
        Assert.Empty(CChatMsgStorage.ReadFile(9));
        // Reading is not free of side effects: it leaves an empty file for a partner that had
        // none.
        Assert.Equal(0, new FileInfo(_data["7/msg_9"]).Length);
    }

    /// <summary>
    /// Of a 22-byte record, 10 bytes end inside the 20 fixed ones, and 21 keep one of the two
    /// content bytes.
    /// </summary>
    [Theory]
    [InlineData(10)]  // fixed part cut short
    [InlineData(21)]  // content cut short
    public void ATornLastRecordIsCutOffBeforeTheNextAppend(int tornBytes)
    {
        CChatMsgStorage.CreateFolder(7);
        CChatMsgStorage.WriteFile(42, new CChatMsg(1, 7, 42, "first"));
        // The block closes the stream before WriteFile opens the same file.
        using (var f = new FileStream(_data["7/msg_42"], FileMode.Append))
            f.Write(HiRecord.Concat(Encoding.UTF8.GetBytes("xx")).Take(tornBytes).ToArray());
        // WriteFile has to find the end of the last whole record and cut there. Appended straight
        // after the torn bytes, "after" would be read as part of the broken record.
        CChatMsgStorage.WriteFile(42, new CChatMsg(2, 7, 42, "after"));
        Assert.Equal(new[] { "first", "after" }, CChatMsgStorage.ReadFile(42).Select(m => m.content));
    }

    [Fact]
    public void AContentLengthBeyondTheFileKeepsTheBytesThatAreThere()
    {
        var list = new List<CChatMsg>();
        var bytes = HiRecord.ToArray();
        // Bytes 16 to 19 are the content length, now 2147483647. Adding that to an int offset
        // would overflow, so the reader must limit it to the two bytes that remain.
        bytes[16] = 0xFF; bytes[17] = 0xFF; bytes[18] = 0xFF; bytes[19] = 0x7F; // claims 2 GB
        CChatMsgStorage.ReadRecords(bytes, list);
        Assert.Equal("hi", Assert.Single(list).content);
    }

    [Fact]
    public void WithoutCreateFolderTheCallsFailClearlyAndDeleteStaysInTheChatFolder()
    {
        // Holds only while folderNameWithID is null, which is why the constructor clears what an
        // earlier test may have left.
        Assert.Throws<InvalidOperationException>(() => CChatMsgStorage.WriteFile(1, new CChatMsg()));
        Assert.Throws<InvalidOperationException>(() => CChatMsgStorage.ReadFile(1));

        CChatMsgStorage.CreateFolder(7);
        string outside = _data.File("keep.txt", "x");
        _data.File("8/msg_1", "x");
        Assert.Throws<ArgumentException>(() => CChatMsgStorage.DeleteFile(outside));
        // As text this path starts with the chat folder, but it resolves to the folder of user 8,
        // so the check has to be made on the resolved path.
        Assert.Throws<ArgumentException>(() => CChatMsgStorage.DeleteFile(_data["7/../8/msg_1"]));
        Assert.True(File.Exists(outside));
        Assert.True(File.Exists(_data["8/msg_1"]));

        CChatMsgStorage.WriteFile(3, new CChatMsg(1, 7, 3, "x"));
        // A path built from folderNameWithID is accepted, which shows the refusals above do not
        // block ordinary deletes.
        CChatMsgStorage.DeleteFile(CChatMsgStorage.folderNameWithID + "/msg_3");
        Assert.False(File.Exists(_data["7/msg_3"]));
    }
}

/// <summary>The same hashes and conversion as <see cref="ExtensionTable"/>, under the other name callers use.</summary>
public static class Utilities
{
    public static int IntHash(int id) => ExtensionTable.IntHash(id);

    public static int AscIIHash(byte[] bytes, int length) => ExtensionTable.AscIIHash(bytes, length);

    public static int AscIIHash(string text, bool isUnicode) => ExtensionTable.AscIIHash(text, isUnicode);

    public static int UnicodeToUTF8(string? text, byte[] dst) => ExtensionTable.UnicodeToUTF8(text, dst);
}

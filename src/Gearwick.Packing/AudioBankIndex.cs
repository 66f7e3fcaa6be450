using System.Buffers.Binary;
using System.Text;
using Gearwick.Engine.Audio;

namespace Gearwick.Packer;

/// <summary>
/// Lays out the sound banks where the game's audio manager reads them: every file of the content folder
/// "audio" (banks "NAME.bank" and the sound files they name) is copied to {root}/win/audio/, and the index
/// "index.bank" lists the banks by name (an int32 count, then each name as an int32 byte count and UTF-8
/// bytes, little-endian), in ordinal order. The audio folder is not made into a bundle. Called by
/// <see cref="HostLayout.Pack"/>; one thread.
/// </summary>
public static class AudioBankIndex
{
    public const string ContentFolder = "audio";
    public const string IndexFile = "index.bank";

    /// <summary>Copies the audio files and writes the index; returns the files written (none without an audio folder).</summary>
    public static IReadOnlyList<string> Pack(string contentDir, string contentRoot)
    {
        var source = new DirectoryInfo(Path.Combine(contentDir, ContentFolder));
        if (!source.Exists) return Array.Empty<string>();
        string target = Path.Combine(contentRoot, HostLayout.PlatformFolder, ContentFolder);
        Directory.CreateDirectory(target);
        var written = new List<string>();
        var files = source.GetFiles().Where(f => !f.Name.StartsWith('.') && f.Name != IndexFile)
            .OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        foreach (var file in files)
        {
            string to = Path.Combine(target, file.Name);
            file.CopyTo(to, overwrite: true);
            written.Add(to);
        }
        var banks = files.Where(f => f.Name.EndsWith(AudioSystem.BankExtension, StringComparison.Ordinal))
            .Select(f => f.Name[..^AudioSystem.BankExtension.Length]).ToList();
        string index = Path.Combine(target, IndexFile);
        string temporary = index + ".tmp";
        File.WriteAllBytes(temporary, Encode(banks));
        File.Move(temporary, index, overwrite: true);
        written.Add(index);
        return written;
    }

    public static byte[] Encode(IReadOnlyList<string> banks)
    {
        var bytes = new List<byte>();
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, banks.Count);
        bytes.AddRange(four.ToArray());
        foreach (var bank in banks)
        {
            var utf8 = Encoding.UTF8.GetBytes(bank);
            BinaryPrimitives.WriteInt32LittleEndian(four, utf8.Length);
            bytes.AddRange(four.ToArray());
            bytes.AddRange(utf8);
        }
        return bytes.ToArray();
    }
}

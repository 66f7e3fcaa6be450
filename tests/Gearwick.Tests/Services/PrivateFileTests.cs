using System.Runtime.Versioning;
using Gearwick.Services;

namespace Gearwick.Tests.Services;

[UnsupportedOSPlatform("windows")]
public sealed class PrivateFileTests
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode Loose = OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    [Fact]
    public void A_secret_replaces_a_readable_file_and_a_leftover_as_an_owner_only_file()
    {
        var dir = Directory.CreateTempSubdirectory("gw-private-").FullName;
        try
        {
            string path = Path.Combine(dir, "key.pem");
            foreach (var (file, text) in new[] { (path, "old key"), (path + ".tmp", "half a key from a run that died") })
            {
                File.WriteAllText(file, text);
                File.SetUnixFileMode(file, Loose);
            }

            PrivateFile.WriteAllText(path, "-----BEGIN PRIVATE KEY-----é");

            Assert.Equal(OwnerOnly, File.GetUnixFileMode(path));
            Assert.Equal("-----BEGIN PRIVATE KEY-----é"u8.ToArray(), File.ReadAllBytes(path));   // no byte-order mark
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

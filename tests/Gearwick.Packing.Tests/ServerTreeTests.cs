/*
 * Writes a server tree with UpdatePacker.WriteServer and checks the signature beside the version
 * file and the warnings about file names a URL cannot carry unescaped. It runs once with a key
 * file and once without, over the same content.
 */
using Gearwick.Packer;

namespace Gearwick.Packing.Tests;

/// <summary>The packer's server tree: what it signs and which names it warns about.</summary>
public sealed class ServerTreeTests : PackerFolders
{
    public ServerTreeTests() : base("gw-server-") { }

    [Fact]
    public void WithAKeyTheVersionFileIsSignedAndNamesNoStaticServerServesAsTheyAreAreWarnedAbout()
    {
        string content = Path.Combine(Root, "content");
        // Two names need escaping and two do not: hyphen, underscore and digits must pass without
        // a warning.
        foreach (var name in new[] { "UI/panel.txt", "audio/click #1.wav", "audio/50%.wav", "audio/plain-name_1.wav" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(content, name))!);
            File.WriteAllText(Path.Combine(content, name), name);
        }
        string server = Path.Combine(Root, "server"), key = Path.Combine(Root, "key.pem");
        var tree = new ServerTree("http://127.0.0.1:7080");
        var warnings = new List<string>();

        UpdatePacker.WriteServer(content, null, server, tree, key, warnings.Add);

        // One warning for each name: "click #1.wav" has both a space and "#", and only the space,
        // which comes first, is reported.
        Assert.Equal(new[]
        {
            "the name \"audio/50%.wav\" holds \"%\", which a URL must escape: a static server does not serve it as it is",
            "the name \"audio/click #1.wav\" holds a space, which a URL must escape: a static server does not serve it as it is",
        }, warnings.Order(StringComparer.Ordinal));
        string version = Path.Combine(server, tree.VersionPath);
        // The test creates no key, so WriteServer itself must have left the public half at the key
        // path plus ".pub".
        Assert.True(BundleListSignature.Verify(File.ReadAllBytes(version), File.ReadAllBytes(version + ".sig"), File.ReadAllText(key + ".pub")));

        string unsigned = Path.Combine(Root, "unsigned");
        UpdatePacker.WriteServer(content, null, unsigned, tree, keyFile: null);
        Assert.False(File.Exists(Path.Combine(unsigned, tree.VersionPath + ".sig")));
    }
}

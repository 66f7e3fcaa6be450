using System.Text;
using Gearwick.Engine;

namespace Gearwick.Packing.Tests;

/// <summary>A fresh temporary content folder and output folder for one packer test, removed after it.</summary>
public abstract class PackerFolders : IDisposable
{
    /// <summary>The test's own temporary folder; content and output lie in it.</summary>
    protected string Root { get; }

    protected PackerFolders(string prefix)
    {
        Root = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentDir);
        MainThread.Claim();
    }

    protected string ContentDir => Path.Combine(Root, "content");
    protected string OutputDir => Path.Combine(Root, "out");

    public void Dispose() => Directory.Delete(Root, true);

    protected void Put(string relative, byte[] bytes)
    {
        string path = Path.Combine(ContentDir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    protected void Put(string relative, string text) => Put(relative, Encoding.UTF8.GetBytes(text));
}

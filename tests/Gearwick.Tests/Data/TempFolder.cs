using Gearwick.Data;

namespace Gearwick.Tests.Data;

/// <summary>A fresh folder under the system temp folder, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("gw-data-").FullName.TrimEnd('/');
    }

    public string Path { get; }

    public string this[string relative] => Path + "/" + relative;

    public string File(string relative, string content = "")
    {
        string full = this[relative];
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, content);
        return full;
    }

    public string Folder(string relative) => Directory.CreateDirectory(this[relative]).FullName.TrimEnd('/');

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Tests that set the allowed roots or the Lua folder, which are process-wide.</summary>
[CollectionDefinition(Name)]
public sealed class SafePathsCollection
{
    public const string Name = "SafePaths";
}

/// <summary>A temp folder that is the only allowed root while the test runs.</summary>
public sealed class ConfinedFolder : IDisposable
{
    public ConfinedFolder()
    {
        Root = new TempFolder();
        Outside = new TempFolder();
        SafePaths.UseRoots(Root.Path);
    }

    public TempFolder Root { get; }

    public TempFolder Outside { get; }

    public void Dispose()
    {
        SafePaths.UseApplicationRoots();
        Root.Dispose();
        Outside.Dispose();
    }
}

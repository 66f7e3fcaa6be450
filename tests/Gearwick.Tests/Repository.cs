namespace Gearwick.Tests;

/// <summary>The repository the tests were built from: the folder above the build output that holds the solution.</summary>
public static class Repository
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Gearwick.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("no Gearwick.slnx above " + AppContext.BaseDirectory);
    }
}

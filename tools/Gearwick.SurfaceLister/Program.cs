// Writes the listing of what the game's Lua state sees (src/Gearwick/LuaSurface.txt) from the build.
// Usage: dotnet run --project tools/Gearwick.SurfaceLister [-- FILE]
var target = args.Length > 0 ? args[0] : Path.Combine(RepositoryRoot(), LuaSurfaceListing.RepositoryPath);
File.WriteAllText(target, LuaSurfaceListing.Build());
Console.WriteLine("wrote " + target);
return 0;

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Gearwick.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

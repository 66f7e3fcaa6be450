namespace Gearwick.Lua.Modules.Pb;

/// <summary>Type names are stored fully qualified with a leading dot; scripts may leave the dot out.</summary>
internal static class PbNames
{
    public static string Normalize(string name) => name.StartsWith('.') ? name : "." + name;

    public static string BaseName(string fullName)
    {
        int dot = fullName.LastIndexOf('.');
        return dot < 0 ? fullName : fullName[(dot + 1)..];
    }

    public static string Join(string scope, string name) => scope.Length == 0 ? "." + name : scope + "." + name;
}

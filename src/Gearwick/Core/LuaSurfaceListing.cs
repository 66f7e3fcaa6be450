using System.Text;
using Gearwick.Lua;

/// <summary>
/// What the game's Lua state sees, as text: every class of <see cref="HostBindings"/> under its Lua name,
/// the names Lua finds in its class table (".") and on its objects (":"), sorted. The listing is checked
/// in beside this folder's README and a test compares it with the build, so a new public member of a
/// bound class shows up in review. Made on a scratch state; any thread that owns it.
/// </summary>
public static class LuaSurfaceListing
{
    /// <summary>The checked-in listing, relative to the repository root.</summary>
    public const string RepositoryPath = "src/Gearwick/LuaSurface.txt";

    public static string Build()
    {
        using var state = new LuaState();
        HostBindings.Bind(state.Types, HostBindings.All);
        var text = new StringBuilder();
        text.Append("# What a game script can reach: each bound class under its Lua name, then \".name\" for its\n");
        text.Append("# class table and \":name\" for its objects. Made by tools/Gearwick.SurfaceLister; a test compares\n");
        text.Append("# it with the build, so update it with the tool when a bound class changes.\n");
        foreach (var (type, luaName) in state.Types.Registered.OrderBy(entry => entry.Value, StringComparer.Ordinal))
        {
            text.Append('\n').Append(luaName).Append("  (").Append(type.FullName).Append(")\n");
            foreach (var name in state.Types.ClassMemberNames(type).Distinct().Order(StringComparer.Ordinal))
                text.Append("  .").Append(name).Append('\n');
            if (type.IsEnum || type.IsAbstract && type.IsSealed) continue;
            foreach (var name in state.Types.InstanceMemberNames(type).Distinct().Order(StringComparer.Ordinal))
                text.Append("  :").Append(name).Append('\n');
        }
        return text.ToString();
    }
}

/*
 * Searches the scenes for objects by name, path or tag, and for components by type. The searches
 * take roots from AllRoots in order and go depth-first, parent before children, so single-result
 * searches return the earliest match in that order. No index is kept, so a call costs a walk over
 * the trees.
 */
namespace Gearwick.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// The first active object with this name in the loaded scenes. A name with '/' is a path from a
    /// root ("a/b/c"); a leading '/' demands that the first part is a root.
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/')) return FindByPath(nameOrPath);
        foreach (var root in AllRoots())
        {
            var found = FindActiveByName(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    static SceneObject? FindByPath(string path)
    {
        bool rootOnly = path.StartsWith('/');
        // Slashes at both ends go, so "/a/b/c/" gives first "a" and rest "b/c", while "/a" leaves
        // rest empty and the start itself is the result.
        var parts = path.Trim('/');
        int slash = parts.IndexOf('/');
        string first = slash < 0 ? parts : parts[..slash];
        string rest = slash < 0 ? "" : parts[(slash + 1)..];
        foreach (var root in AllRoots())
        {
            // Without a leading '/', the first part may match at any depth: "b/c" also finds the c
            // in a/b/c.
            foreach (var start in rootOnly ? new[] { root } : Descendants(root))
            {
                if (start.Name != first || !start._activeInHierarchy) continue;
                // Transform.Find ignores activity, so the target's own flag is checked next; a
                // miss moves on to the next start.
                var t = rest.Length == 0 ? start.Transform : start.Transform.Find(rest);
                if (t is not null && t.SceneObject._activeInHierarchy) return t.SceneObject;
            }
        }
        return null;
    }

    static SceneObject? FindActiveByName(SceneObject o, string name)
    {
        // Nothing below an inactive object is active in the hierarchy, so the whole branch can be
        // skipped.
        if (!o._activeInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var child in o._transform.ChildList)
        {
            var found = FindActiveByName(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
            foreach (var o in Descendants(root))
                if (o._activeInHierarchy && o._tag == tag) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var found = new List<SceneObject>();
        // Descendants also yields inactive objects, hence the check on each one.
        foreach (var root in AllRoots())
            foreach (var o in Descendants(root))
                if (o._activeInHierarchy && o._tag == tag) found.Add(o);
        return found.ToArray();
    }

    /// <summary>The first component of the type in the loaded scenes (active objects unless asked).</summary>
    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public static T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var root in AllRoots()) root.CollectInChildren(found, includeInactive);
        return found.ToArray();
    }

    internal static IEnumerable<SceneObject> AllRoots()
    {
        // The roots of a scene are copied when the walk reaches it, so callers may change the list
        // meanwhile; IsAlive then drops roots destroyed since the copy.
        foreach (var scene in SceneManager.ScenesForSearch())
            foreach (var root in scene.RootList.ToArray())
                if (root.IsAlive) yield return root;
    }

    /// <summary>
    /// Lazy: each child list is copied only when its parent has been visited, so changes made
    /// before that are seen.
    /// </summary>
    internal static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        yield return o;
        foreach (var child in o._transform.ChildList.ToArray())
            foreach (var d in Descendants(child.SceneObject))
                yield return d;
    }
}

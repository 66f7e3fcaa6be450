using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwick.Engine.Animation;

/// <summary>
/// Sends an animation event by method name to every component of an object: a method of that name
/// taking nothing, an int, a float, a string or the event itself gets the matching parameter. A
/// component without such a method is skipped; one that throws is reported and the others still
/// hear the event. Clip events come with content, so methods of the engine's own base classes (and
/// their overrides: the moments, the tear-down) are never reached this way. Main thread only.
/// </summary>
public static class Messages
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    /// <summary>How many components took the event.</summary>
    public static int Send(SceneObject target, string methodName, AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!EngineObject.Alive(target) || string.IsNullOrEmpty(methodName)) return 0;
        int received = 0;
        foreach (var component in target.GetComponents<Component>())
        {
            if (!EngineObject.Alive(component)) continue;
            var method = Methods.GetOrAdd((component.GetType(), methodName), static key => Find(key.Item1, key.Item2));
            if (method is null) continue;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : new[] { Argument(parameters[0].ParameterType, animationEvent) };
            try
            {
                method.Invoke(component, args);
                received++;
            }
            catch (TargetInvocationException e) { MomentErrors.Report(e.InnerException ?? e, component); }
        }
        return received;
    }

    static object? Argument(Type type, AnimationEvent e) =>
        type == typeof(int) ? e.intParameter
        : type == typeof(float) ? e.floatParameter
        : type == typeof(string) ? e.stringParameter
        : e;

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? best = null;
        foreach (var m in type.GetMethods(Flags))
        {
            if (m.Name != name || m.IsGenericMethodDefinition || IsEngineBase(m.GetBaseDefinition().DeclaringType)) continue;
            var p = m.GetParameters();
            if (p.Length == 0) best ??= m;
            else if (p.Length == 1 && Takes(p[0].ParameterType)) return m;
        }
        return best;
    }

    static bool IsEngineBase(Type? t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    static bool Takes(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(AnimationEvent);
}

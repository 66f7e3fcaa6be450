using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwick.Engine;

/// <summary>What a saved listener passes to its method.</summary>
public enum ListenerArgument
{
    /// <summary>No argument.</summary>
    None = 0,
    /// <summary>The value the control sends when it fires (a toggle's bool, a slider's float...).</summary>
    Dynamic = 1,
    Int = 2,
    Float = 3,
    String = 4,
    Bool = 5,
    Object = 6,
}

/// <summary>One saved listener: a method, by name, on a target object or component.</summary>
public sealed class PersistentListener
{
    public EngineObject? Target;
    public string MethodName = "";
    /// <summary>Off listeners stay in the list and are skipped.</summary>
    public bool Enabled = true;
    public ListenerArgument Argument;
    public int IntValue;
    public float FloatValue;
    public string StringValue = "";
    public bool BoolValue;
    public EngineObject? ObjectValue;
}

/// <summary>
/// The saved listener list of a UI control. <see cref="Invoke"/> calls each enabled listener's method
/// by name on its (live) target; a listener whose method is missing or throws is reported and the
/// rest still run.
/// </summary>
public sealed class PersistentListenerList
{
    static readonly ConcurrentDictionary<(Type, string, ListenerArgument, Type?), MethodInfo?> Methods = new();

    public List<PersistentListener> Listeners = new();

    public int Count => Listeners.Count;

    public PersistentListener Add(EngineObject target, string methodName, ListenerArgument argument = ListenerArgument.None)
    {
        var listener = new PersistentListener { Target = target, MethodName = methodName, Argument = argument };
        Listeners.Add(listener);
        return listener;
    }

    /// <summary>Calls every enabled listener; <paramref name="dynamicValue"/> goes to listeners with a dynamic argument.</summary>
    public void Invoke(object? dynamicValue = null)
    {
        foreach (var l in Listeners.ToArray())
        {
            if (!l.Enabled || !EngineObject.Alive(l.Target) || string.IsNullOrEmpty(l.MethodName)) continue;
            var target = l.Target!;
            object? argument = l.Argument switch
            {
                ListenerArgument.Dynamic => dynamicValue,
                ListenerArgument.Int => l.IntValue,
                ListenerArgument.Float => l.FloatValue,
                ListenerArgument.String => l.StringValue,
                ListenerArgument.Bool => l.BoolValue,
                ListenerArgument.Object => EngineObject.Alive(l.ObjectValue) ? l.ObjectValue : null,
                _ => null,
            };
            var method = FindMethod(target.GetType(), l.MethodName, l.Argument, argument?.GetType());
            if (method is null)
            {
                MomentErrors.Report(new MissingMethodException(target.GetType().Name, l.MethodName), target);
                continue;
            }
            try
            {
                method.Invoke(target, method.GetParameters().Length == 0 ? null : new[] { argument });
            }
            catch (TargetInvocationException e) { MomentErrors.Report(e.InnerException ?? e, target); }
            catch (Exception e) { MomentErrors.Report(e, target); }
        }
    }

    static MethodInfo? FindMethod(Type type, string name, ListenerArgument kind, Type? argumentType) =>
        Methods.GetOrAdd((type, name, kind, argumentType), key => Lookup(key.Item1, key.Item2, key.Item3, key.Item4));

    static MethodInfo? Lookup(Type type, string name, ListenerArgument kind, Type? argumentType)
    {
        var candidates = type.GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name).ToArray();
        Type? wanted = kind switch
        {
            ListenerArgument.Int => typeof(int),
            ListenerArgument.Float => typeof(float),
            ListenerArgument.String => typeof(string),
            ListenerArgument.Bool => typeof(bool),
            _ => null,
        };
        foreach (var m in candidates)
        {
            var p = m.GetParameters();
            switch (kind)
            {
                case ListenerArgument.None when p.Length == 0:
                    return m;
                case ListenerArgument.Int or ListenerArgument.Float or ListenerArgument.String or ListenerArgument.Bool
                    when p.Length == 1 && p[0].ParameterType == wanted:
                    return m;
                case ListenerArgument.Dynamic or ListenerArgument.Object when p.Length == 1
                    && (argumentType is null ? !p[0].ParameterType.IsValueType : p[0].ParameterType.IsAssignableFrom(argumentType)):
                    return m;
            }
        }
        return null;
    }
}

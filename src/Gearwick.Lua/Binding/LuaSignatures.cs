using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Gearwick.Lua;

/// <summary>
/// A bound member as a script writer calls it: parameters with the Lua types the binding takes for
/// them, and what the call gives back, e.g. <c>(tag: string, seconds: number, fn: function) -> nil</c>.
/// Follows the binding's conversions: numbers for numeric and enum types, strings for text and byte
/// arrays, tables for arrays, lists and dictionaries, functions (with their parameters) for delegates,
/// `out` and `ref` values as extra results. Any thread.
/// </summary>
public static class LuaSignatures
{
    /// <summary>
    /// The parameter list and results of a method or constructor; with <paramref name="onObject"/> an
    /// extension method without its object. <paramref name="className"/> gives the Lua name of a bound class (null: not bound).
    /// </summary>
    public static string Of(MethodBase method, Func<Type, string?> className, bool onObject = false)
    {
        var parameters = method.GetParameters().AsEnumerable();
        if (onObject && method.IsStatic && method.IsDefined(typeof(ExtensionAttribute), false)) parameters = parameters.Skip(1);
        var nullability = new NullabilityInfoContext();
        var args = new List<string>();
        var results = new List<string>();
        if (method is MethodInfo { ReturnType: var returned } info && returned != typeof(void))
            results.Add(MaybeNil(ResultType(returned, className), nullability.Create(info.ReturnParameter).ReadState));
        if (method is ConstructorInfo) results.Add(HostName(method.DeclaringType!, className));
        foreach (var p in parameters)
        {
            var type = p.ParameterType;
            if (type.IsByRef)
            {
                var element = type.GetElementType()!;
                results.Add(p.Name + ": " + ResultType(element, className));
                if (p.IsOut) continue;
                type = element;
            }
            if (p.IsDefined(typeof(ParamArrayAttribute), false) && type.IsArray)
            {
                args.Add("...: " + ArgumentType(type.GetElementType()!, className));
                continue;
            }
            // An argument that may be left out says so by its default; "?" is for nil passed on purpose.
            var state = type.IsValueType || p.HasDefaultValue ? NullabilityState.NotNull : nullability.Create(p).WriteState;
            string arg = p.Name + ": " + MaybeNil(ArgumentType(type, className), state);
            if (p.HasDefaultValue) arg += " = " + Literal(p.DefaultValue);
            args.Add(arg);
        }
        string result = results.Count switch
        {
            0 => "nil",
            1 => results[0],
            _ => "(" + string.Join(", ", results) + ")",
        };
        return "(" + string.Join(", ", args) + ") -> " + result;
    }

    /// <summary>"?" after a type whose declaration allows null (nil in Lua).</summary>
    public static string MaybeNil(string luaType, NullabilityState state) =>
        state == NullabilityState.Nullable && !luaType.EndsWith('?') && luaType != "any" ? luaType + "?" : luaType;

    /// <summary>The Lua type of a value the binding takes as an argument (or a property or field it sets).</summary>
    public static string ArgumentType(Type type, Func<Type, string?> className)
    {
        if (Nullable.GetUnderlyingType(type) is { } under) return ArgumentType(under, className) + "?";
        if (typeof(Delegate).IsAssignableFrom(type) && type != typeof(Delegate) && type != typeof(MulticastDelegate)) return FunctionType(type, className);
        if (type != typeof(byte[]) && type != typeof(string) && Conversions.KindOf(type) == ParamKind.Reference && IsCollection(type)) return "table";
        return Common(type, className);
    }

    /// <summary>The Lua type of a value the binding gives back (host arrays and lists stay host objects).</summary>
    public static string ResultType(Type type, Func<Type, string?> className)
    {
        if (Nullable.GetUnderlyingType(type) is { } under) return ResultType(under, className) + "?";
        return Common(type, className);
    }

    /// <summary>A delegate as the Lua function it is made from: its parameters and what it returns.</summary>
    public static string FunctionType(Type delegateType, Func<Type, string?> className)
    {
        var invoke = delegateType.GetMethod("Invoke");
        if (invoke is null) return "function";
        var args = invoke.GetParameters().Select(p => p.Name + ": " + ResultType(p.ParameterType, className));
        string text = "function(" + string.Join(", ", args) + ")";
        return invoke.ReturnType == typeof(void) ? text : text + " -> " + ArgumentType(invoke.ReturnType, className);
    }

    static string Common(Type type, Func<Type, string?> className)
    {
        if (type.IsEnum) return HostName(type, className);
        return Conversions.KindOf(type) switch
        {
            ParamKind.Integer or ParamKind.Float => "number",
            ParamKind.Boolean => "boolean",
            ParamKind.String or ParamKind.Bytes => "string",
            ParamKind.Function or ParamKind.Delegate => "function",
            ParamKind.Table => "table",
            ParamKind.Object => "any",
            ParamKind.Value => type.Name,
            _ => HostName(type, className),
        };
    }

    /// <summary>A host type by its Lua name when it is bound, else by its own (generic arguments in angle brackets).</summary>
    public static string HostName(Type type, Func<Type, string?> className)
    {
        if (className(type) is { } bound) return bound;
        if (type.IsArray) return HostName(type.GetElementType()!, className) + "[]";
        if (type == typeof(object)) return "object";
        if (!type.IsGenericType) return type.Name;
        int tick = type.Name.IndexOf('`');
        string name = tick < 0 ? type.Name : type.Name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(a => ResultType(a, className))) + ">";
    }

    static bool IsCollection(Type type) => type.IsArray || typeof(IList).IsAssignableFrom(type) || typeof(IDictionary).IsAssignableFrom(type)
        || type.IsGenericType && type.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(Dictionary<,>));

    /// <summary>A default or constant value as Lua would write it.</summary>
    public static string Literal(object? value) => value switch
    {
        null => "nil",
        string s => "\"" + s.Replace("\n", "\\n") + "\"",
        bool b => b ? "true" : "false",
        Enum e => Convert.ToDouble(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IConvertible c when value.GetType().IsPrimitive => c.ToDouble(CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "nil",
    };
}

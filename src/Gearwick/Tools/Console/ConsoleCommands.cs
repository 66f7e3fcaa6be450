using System.Globalization;
using System.Reflection;
using System.Text;

namespace Gearwick.Tools.Console;

/// <summary>Marks a static method or property as a console command under its member name.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
public sealed class ConsoleCommandAttribute : Attribute;

/// <summary>Names the static method (of the same class, no parameters, giving texts) that offers completions for a parameter.</summary>
[AttributeUsage(AttributeTargets.Parameter)]
public sealed class ConsoleCompletionsAttribute(string method) : Attribute
{
    public string Method { get; } = method;
}

/// <summary>
/// The debug console's commands: static methods and properties registered by name, a command line
/// split into words (double quotes keep blanks), typed arguments (whole numbers, numbers, true/false,
/// texts, and a trailing params list), and completions of command names and of arguments whose
/// parameter names a completion source. A property is read with no argument and set with one.
/// Main thread only.
/// </summary>
public sealed class ConsoleCommands
{
    readonly SortedDictionary<string, MemberInfo> m_Commands = new(StringComparer.OrdinalIgnoreCase);

    public IEnumerable<string> Names => m_Commands.Keys;

    /// <summary>Registers the members of <paramref name="type"/> marked <see cref="ConsoleCommandAttribute"/>; a later one of the same name replaces the earlier.</summary>
    public void Register(Type type)
    {
        const BindingFlags Statics = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var member in type.GetMembers(Statics))
            if (member is MethodInfo or PropertyInfo && member.IsDefined(typeof(ConsoleCommandAttribute)))
                m_Commands[member.Name] = member;
    }

    public bool Contains(string name) => m_Commands.ContainsKey(name);

    /// <summary>
    /// Runs the line. Gives the command's result as text ("" for none) or throws
    /// <see cref="ConsoleCommandException"/> saying what is wrong with the line.
    /// </summary>
    public string Run(string line)
    {
        var words = Split(line);
        if (words.Count == 0) return "";
        if (!m_Commands.TryGetValue(words[0], out var member)) throw new ConsoleCommandException("unknown command \"" + words[0] + "\"");
        var args = words.Skip(1).ToList();
        object? result;
        try
        {
            result = member switch
            {
                PropertyInfo p when args.Count == 0 => p.GetValue(null),
                PropertyInfo p when args.Count == 1 && p.CanWrite => SetProperty(p, args[0]),
                PropertyInfo p => throw new ConsoleCommandException(p.Name + " takes one value or none"),
                MethodInfo m => m.Invoke(null, Arguments(m, args)),
                _ => null,
            };
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new ConsoleCommandException(words[0] + " failed: " + inner.Message, inner);
        }
        return Format(result);
    }

    /// <summary>Full lines that complete <paramref name="line"/>: command names, or values of the argument being typed.</summary>
    public IReadOnlyList<string> Complete(string line)
    {
        var words = Split(line);
        bool fresh = line.Length == 0 || char.IsWhiteSpace(line[^1]);
        if (words.Count == 0 || (words.Count == 1 && !fresh))
        {
            string prefix = words.Count == 0 ? "" : words[0];
            return m_Commands.Keys.Where(n => n.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)).ToList();
        }
        if (!m_Commands.TryGetValue(words[0], out var member) || member is not MethodInfo method) return Array.Empty<string>();
        int index = fresh ? words.Count - 1 : words.Count - 2;
        string typed = fresh ? "" : words[^1];
        var parameters = method.GetParameters();
        if (index >= parameters.Length) return Array.Empty<string>();
        var source = parameters[index].GetCustomAttribute<ConsoleCompletionsAttribute>();
        if (source == null) return Array.Empty<string>();
        var values = method.DeclaringType!.GetMethod(source.Method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, Type.EmptyTypes)
            ?.Invoke(null, null) as IEnumerable<string> ?? Array.Empty<string>();
        string head = string.Join(" ", words.Take(index + 1).Select(Quote));
        return values.Where(v => v.StartsWith(typed, StringComparison.OrdinalIgnoreCase)).Select(v => head + " " + Quote(v)).ToList();
    }

    /// <summary>The usage of a command: its name and parameters.</summary>
    public string Usage(string name)
    {
        if (!m_Commands.TryGetValue(name, out var member)) return "";
        if (member is PropertyInfo p) return p.Name + " [" + TypeName(p.PropertyType) + "]";
        var parts = ((MethodInfo)member).GetParameters().Select(x =>
            x.IsDefined(typeof(ParamArrayAttribute)) ? x.Name + ": " + TypeName(x.ParameterType.GetElementType()!) + "..." : x.Name + ": " + TypeName(x.ParameterType));
        return string.Join(" ", new[] { member.Name }.Concat(parts));
    }

    /// <summary>Splits a command line into words; double quotes keep blanks and may hold \" and \\.</summary>
    public static List<string> Split(string line)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted && c == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') word.Append(line[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (!quoted && char.IsWhiteSpace(c))
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else { word.Append(c); any = true; }
        }
        if (any) words.Add(word.ToString());
        return words;
    }

    static string Quote(string word) => word.Length > 0 && !word.Any(c => char.IsWhiteSpace(c) || c == '"')
        ? word : "\"" + word.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    static object? SetProperty(PropertyInfo p, string text)
    {
        p.SetValue(null, Convert(text, p.PropertyType, p.Name));
        return p.GetValue(null);
    }

    static object?[] Arguments(MethodInfo method, List<string> words)
    {
        var parameters = method.GetParameters();
        bool hasParams = parameters.Length > 0 && parameters[^1].IsDefined(typeof(ParamArrayAttribute));
        int fixedCount = hasParams ? parameters.Length - 1 : parameters.Length;
        int required = parameters.Take(fixedCount).Count(p => !p.HasDefaultValue);
        if (words.Count < required || (!hasParams && words.Count > fixedCount))
            throw new ConsoleCommandException("usage: " + UsageOf(method));
        var values = new object?[parameters.Length];
        for (int i = 0; i < fixedCount; i++)
            values[i] = i < words.Count ? Convert(words[i], parameters[i].ParameterType, parameters[i].Name!) : parameters[i].DefaultValue;
        if (hasParams)
        {
            var element = parameters[^1].ParameterType.GetElementType()!;
            var rest = words.Skip(fixedCount).ToList();
            var array = Array.CreateInstance(element, rest.Count);
            for (int i = 0; i < rest.Count; i++) array.SetValue(Convert(rest[i], element, parameters[^1].Name!), i);
            values[^1] = array;
        }
        return values;
    }

    static string UsageOf(MethodInfo m) => string.Join(" ", new[] { m.Name }.Concat(m.GetParameters().Select(p => p.Name + ": " + TypeName(p.ParameterType))));

    static object Convert(string text, Type type, string name)
    {
        var invariant = CultureInfo.InvariantCulture;
        object? value = Type.GetTypeCode(type) switch
        {
            TypeCode.String => text,
            TypeCode.Int32 => int.TryParse(text, NumberStyles.Integer, invariant, out int i) ? i : null,
            TypeCode.Int64 => long.TryParse(text, NumberStyles.Integer, invariant, out long l) ? l : null,
            TypeCode.Single => float.TryParse(text, NumberStyles.Float, invariant, out float f) && float.IsFinite(f) ? f : null,
            TypeCode.Double => double.TryParse(text, NumberStyles.Float, invariant, out double d) && double.IsFinite(d) ? d : null,
            TypeCode.Boolean => bool.TryParse(text, out bool b) ? b : null,
            _ => null,
        };
        return value ?? throw new ConsoleCommandException(name + ": \"" + text + "\" is not " + TypeName(type));
    }

    static string TypeName(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.Int32 or TypeCode.Int64 => "a whole number",
        TypeCode.Single or TypeCode.Double => "a number",
        TypeCode.Boolean => "true or false",
        TypeCode.String => "a text",
        _ => type.Name,
    };

    static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>What is wrong with a console command line: an unknown command, a wrong count or kind of arguments, or a command that failed.</summary>
public sealed class ConsoleCommandException(string message, Exception? inner = null) : Exception(message, inner);

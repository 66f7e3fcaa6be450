using System.Linq.Expressions;
using System.Reflection;
using static Gearwick.Lua.Native.LuaApi;

namespace Gearwick.Lua;

/// <summary>Reads its arguments from stack index 1 up (argc of them present), calls, pushes results, returns their count.</summary>
internal delegate int LuaInvoker(LuaState state, IntPtr L, int argc);

/// <summary>
/// One callable form of a bound member. Nothing is compiled when the member is bound: its first calls
/// run the expression through the interpreter (about 50 µs to prepare, 0.6 µs a call), and only a member
/// called more than <see cref="InterpretedCalls"/> times is compiled to IL (about 0.5 ms of JIT, then
/// 30 ns a call). Most bound members are called a few times or never, and compiling them is what
/// start-up would otherwise spend its time on. Main thread only.
/// </summary>
internal sealed class Overload
{
    /// <summary>Calls interpreted before the member is compiled (tests set it to run one form only).</summary>
    internal static int InterpretedCalls = 16;

    LuaInvoker? _invoker;
    LuaInvoker? _interpreted;
    Expression<LuaInvoker>? _body;
    int _calls;

    public required Expression<LuaInvoker> Body { init => _body = value; }
    /// <summary>Lua-side parameters after the object itself (out parameters take none).</summary>
    public required ParamKind[] Kinds;
    public required Type[] Types;
    public int MinArgs;
    public int MaxArgs;
    public int Results;
    public bool HasSelf;
    public required string Signature;

    public int Invoke(LuaState state, IntPtr L, int argc) =>
        _invoker is { } compiled ? compiled(state, L, argc) : InvokeCold(state, L, argc);

    /// <summary>The expression not compiled yet (null once compiled); the invoker benchmark compiles it other ways.</summary>
    internal Expression<LuaInvoker>? PendingBody => _body;

    int InvokeCold(LuaState state, IntPtr L, int argc)
    {
        if (++_calls > InterpretedCalls)
        {
            _invoker = _body!.Compile();
            _body = null;
            _interpreted = null;
            return _invoker(state, L, argc);
        }
        _interpreted ??= _body!.Compile(preferInterpretation: true);
        return _interpreted(state, L, argc);
    }

    /// <summary>Sum of the parameter fits, 0 when some argument does not fit at all.</summary>
    public int Score(LuaState s, IntPtr L, int argc)
    {
        int first = HasSelf ? 2 : 1;
        int score = 1;
        int given = argc - (first - 1);
        for (int i = 0; i < Kinds.Length && i < given; i++)
        {
            int fit = Conversions.Score(s, L, first + i, Kinds[i], Types[i]);
            if (fit == 0) return 0;
            score += fit;
        }
        return score;
    }
}

/// <summary>Compiles methods, constructors, properties and fields into overloads with expression trees.</summary>
internal static class OverloadCompiler
{
    static readonly MethodInfo SelfMethod = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.Self))!;
    static readonly MethodInfo SelfValueMethod = typeof(ObjectTranslator).GetMethod(nameof(ObjectTranslator.SelfValue))!;
    static readonly PropertyInfo TranslatorProperty = typeof(LuaState).GetProperty(nameof(LuaState.Translator))!;

    sealed class Frame
    {
        public readonly ParameterExpression State = Expression.Parameter(typeof(LuaState), "s");
        public readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "L");
        public readonly ParameterExpression Argc = Expression.Parameter(typeof(int), "argc");
    }

    static Expression ReadArg(Frame f, Type type, int index) =>
        Expression.Call(Conversions.ReadMethod(type), f.State, f.L, Expression.Constant(index));

    static Expression Self(Frame f, Type type)
    {
        var translator = Expression.Property(f.State, TranslatorProperty);
        var method = type.IsValueType ? SelfValueMethod.MakeGenericMethod(type) : SelfMethod.MakeGenericMethod(type);
        return Expression.Call(translator, method, f.L, Expression.Constant(1));
    }

    /// <summary>A method or constructor. Extension methods take the object as their first parameter.</summary>
    public static Overload? Method(MethodBase method, bool asExtension = false)
    {
        if (!Supports(method)) return null;
        var parameters = method.GetParameters();

        var f = new Frame();
        bool hasSelf = asExtension || (!method.IsStatic && method is MethodInfo);
        int luaIndex = hasSelf ? 2 : 1;
        var kinds = new List<ParamKind>();
        var types = new List<Type>();
        var args = new List<Expression>();
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var byRefs = new List<ParameterExpression>();
        int min = 0;
        bool isParams = false;

        Expression? target = null;
        var list = parameters.AsEnumerable();
        if (asExtension)
        {
            args.Add(Expression.Convert(Self(f, parameters[0].ParameterType.IsValueType ? parameters[0].ParameterType : parameters[0].ParameterType), parameters[0].ParameterType));
            list = parameters.Skip(1);
        }
        else if (hasSelf)
        {
            target = Self(f, method.DeclaringType!);
        }

        foreach (var p in list)
        {
            var type = p.ParameterType;
            if (type.IsByRef)
            {
                var element = type.GetElementType()!;
                var local = Expression.Variable(element, p.Name);
                locals.Add(local);
                byRefs.Add(local);
                if (!p.IsOut)
                {
                    kinds.Add(Conversions.KindOf(element));
                    types.Add(element);
                    body.Add(Expression.Assign(local, ArgOrDefault(f, element, luaIndex, null)));
                    luaIndex++;
                    min = luaIndex - (hasSelf ? 2 : 1);
                }
                args.Add(local);
                continue;
            }
            if (p.GetCustomAttribute<ParamArrayAttribute>() is not null && type.IsArray)
            {
                isParams = true;
                var element = type.GetElementType()!;
                args.Add(Expression.Call(typeof(OverloadCompiler).GetMethod(nameof(ReadParams), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(element),
                    f.State, f.L, f.Argc, Expression.Constant(luaIndex)));
                continue;
            }
            kinds.Add(Conversions.KindOf(type));
            types.Add(type);
            args.Add(ArgOrDefault(f, type, luaIndex, p.HasDefaultValue ? p : null));
            luaIndex++;
            if (!p.HasDefaultValue) min = luaIndex - (hasSelf ? 2 : 1);
        }

        Expression call = method switch
        {
            ConstructorInfo ctor => Expression.New(ctor, args),
            MethodInfo m when m.IsStatic => Expression.Call(m, args),
            MethodInfo m => Expression.Call(target!, m, args),
            _ => throw new NotSupportedException(),
        };

        int results = 0;
        var returnType = call.Type;
        if (returnType != typeof(void))
        {
            var result = Expression.Variable(returnType, "result");
            locals.Add(result);
            body.Add(Expression.Assign(result, call));
            body.Add(Conversions.Push(f.State, f.L, result));
            results++;
        }
        else body.Add(call);
        foreach (var local in byRefs)
        {
            body.Add(Conversions.Push(f.State, f.L, local));
            results++;
        }
        body.Add(Expression.Constant(results));

        var lambda = Expression.Lambda<LuaInvoker>(Expression.Block(locals, body), f.State, f.L, f.Argc);
        return new Overload
        {
            Body = lambda,
            Kinds = [.. kinds],
            Types = [.. types],
            MinArgs = min,
            MaxArgs = isParams ? int.MaxValue : kinds.Count,
            Results = results,
            HasSelf = hasSelf,
            Signature = Describe(method),
        };
    }

    /// <summary>True when Lua can call the method: no pointers, spans or by-ref returns, nothing generic left open.</summary>
    public static bool Supports(MethodBase method)
    {
        if (method.ContainsGenericParameters) return false;
        if (method is MethodInfo { ReturnType: var rt } && (rt.IsByRef || rt.IsPointer || rt.IsFunctionPointer || rt.IsByRefLike)) return false;
        return !method.GetParameters().Any(p => p.ParameterType.IsPointer || p.ParameterType.IsFunctionPointer || p.ParameterType.IsByRefLike ||
                                               (p.ParameterType.IsByRef && p.ParameterType.GetElementType()!.IsByRefLike));
    }

    static Expression ArgOrDefault(Frame f, Type type, int luaIndex, ParameterInfo? optional)
    {
        var read = ReadArg(f, type, luaIndex);
        if (optional is null) return read;
        object? value = optional.DefaultValue;
        if (value is DBNull || value is System.Reflection.Missing) value = null;
        Expression fallback = value is null ? Expression.Default(type) : Expression.Convert(Expression.Constant(value), type);
        if (type.IsEnum && value is not null) fallback = Expression.Constant(Enum.ToObject(type, value), type);
        var present = Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.IsGiven))!, f.L, Expression.Constant(luaIndex), f.Argc);
        return Expression.Condition(present, read, fallback);
    }

    static T[] ReadParams<T>(LuaState s, IntPtr L, int argc, int first)
    {
        int n = Math.Max(0, argc - first + 1);
        var values = new T[n];
        var read = Conversions.BoxedReader(typeof(T));
        for (int i = 0; i < n; i++) values[i] = (T)read(s, L, first + i)!;
        return values;
    }

    /// <summary>A property or field read: the object (if any) at 1, one result.</summary>
    public static Overload Getter(MemberInfo member)
    {
        var f = new Frame();
        bool isStatic = member is PropertyInfo p ? p.GetMethod!.IsStatic : ((FieldInfo)member).IsStatic;
        var target = isStatic ? null : Self(f, member.DeclaringType!);
        Expression value = member is PropertyInfo prop ? Expression.Property(target, prop) : Expression.Field(target, (FieldInfo)member);
        var body = Expression.Block(Conversions.Push(f.State, f.L, value), Expression.Constant(1));
        return new Overload
        {
            Body = Expression.Lambda<LuaInvoker>(body, f.State, f.L, f.Argc),
            Kinds = [], Types = [], Results = 1, HasSelf = !isStatic, Signature = member.Name,
        };
    }

    /// <summary>A property or field write: the object (if any) at 1, the value after it.</summary>
    public static Overload Setter(MemberInfo member)
    {
        var f = new Frame();
        var type = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
        bool isStatic = member is PropertyInfo p ? p.SetMethod!.IsStatic : ((FieldInfo)member).IsStatic;
        var target = isStatic ? null : Self(f, member.DeclaringType!);
        Expression slot = member is PropertyInfo prop ? Expression.Property(target, prop) : Expression.Field(target, (FieldInfo)member);
        var body = Expression.Block(Expression.Assign(slot, ReadArg(f, type, isStatic ? 1 : 2)), Expression.Constant(0));
        return new Overload
        {
            Body = Expression.Lambda<LuaInvoker>(body, f.State, f.L, f.Argc),
            Kinds = [Conversions.KindOf(type)], Types = [type], MinArgs = 1, MaxArgs = 1, HasSelf = !isStatic, Signature = member.Name,
        };
    }

    static string Describe(MethodBase m) =>
        $"{(m is ConstructorInfo ? "New" : m.Name)}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})";
}

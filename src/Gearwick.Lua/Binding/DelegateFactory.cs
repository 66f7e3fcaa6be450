using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using static Gearwick.Lua.Native.LuaApi;
using static Gearwick.Lua.Native.LuaConst;

namespace Gearwick.Lua;

/// <summary>
/// Makes host delegates of any type from Lua functions. The body for each delegate type is compiled
/// once: it pushes the arguments, calls the function in protected mode and converts the first result.
/// A Lua error inside becomes a <see cref="LuaException"/> in the caller.
/// </summary>
public static class DelegateFactory
{
    static readonly ConcurrentDictionary<Type, Func<LuaDelegateTarget, Delegate>> Factories = new();

    // The Lua function behind each delegate made here, for as long as the delegate lives.
    static readonly ConditionalWeakTable<Delegate, LuaDelegateTarget> Targets = new();

    /// <summary>A delegate of <paramref name="delegateType"/> calling <paramref name="function"/>.</summary>
    public static Delegate Create(LuaState state, LuaFunction function, Type delegateType)
    {
        var target = new LuaDelegateTarget(function);
        var made = Factories.GetOrAdd(delegateType, Compile)(target);
        Targets.AddOrUpdate(made, target);
        return made;
    }

    /// <summary>The Lua function behind a delegate made here; null for any other delegate.</summary>
    public static LuaFunction? FunctionOf(Delegate? made) =>
        made is not null && Targets.TryGetValue(made, out var target) ? target.Function : null;

    /// <summary>
    /// Lets go of the Lua function behind a delegate made here, at once instead of when the delegate is
    /// collected; other delegates are left alone. Only the delegate's last holder may call it: the
    /// delegate fails when called afterwards. Main thread only.
    /// </summary>
    public static void Release(Delegate? made) => FunctionOf(made)?.Dispose();

    public static T Create<T>(LuaFunction function) where T : Delegate => (T)Create(function.State, function, typeof(T));

    static Func<LuaDelegateTarget, Delegate> Compile(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException(delegateType + " is not a delegate type");
        var target = Expression.Parameter(typeof(LuaDelegateTarget), "target");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var L = Expression.Variable(typeof(IntPtr), "L");
        var top = Expression.Variable(typeof(int), "top");
        var state = Expression.Property(target, nameof(LuaDelegateTarget.State));
        var body = new List<Expression>
        {
            Expression.Assign(top, Expression.Call(target, nameof(LuaDelegateTarget.Begin), null, Expression.Constant(parameters.Length))),
            Expression.Assign(L, Expression.Property(state, nameof(LuaState.L))),
        };
        foreach (var p in parameters)
        {
            Expression value = p.Type.IsByRef ? Expression.Default(typeof(object)) : p;
            body.Add(value.Type == typeof(object) ? Expression.Call(typeof(LuaMarshal).GetMethod(nameof(LuaMarshal.PushObject))!, state, L, value) : Conversions.Push(state, L, value));
        }
        bool hasResult = invoke.ReturnType != typeof(void);
        body.Add(Expression.Call(target, nameof(LuaDelegateTarget.Run), null, Expression.Constant(parameters.Length), Expression.Constant(hasResult ? 1 : 0)));
        if (hasResult)
        {
            var read = typeof(LuaDelegateTarget).GetMethod(nameof(LuaDelegateTarget.Result))!.MakeGenericMethod(invoke.ReturnType);
            body.Add(Expression.Call(target, read, top));
        }
        var inner = Expression.Lambda(delegateType, Expression.Block(invoke.ReturnType, [L, top], body), parameters);
        return Expression.Lambda<Func<LuaDelegateTarget, Delegate>>(Expression.Convert(inner, typeof(Delegate)), target).Compile();
    }
}

/// <summary>The Lua function behind a delegate made by <see cref="DelegateFactory"/>.</summary>
public sealed class LuaDelegateTarget(LuaFunction function)
{
    public LuaFunction Function { get; } = function;
    public LuaState State => Function.State;

    /// <summary>Pushes the function; returns the stack height to restore after the call.</summary>
    public int Begin(int nargs)
    {
        if (Function.IsDisposed) throw new ObjectDisposedException("the Lua function behind this delegate was released");
        var L = State.L;
        int top = lua_gettop(L);
        if (lua_checkstack(L, nargs + 3) == 0) throw new LuaException("Lua stack overflow");
        Function.Push(L);
        return top;
    }

    public void Run(int nargs, int nresults) => State.PCall(State.L, nargs, nresults);

    public T Result<T>(int top)
    {
        var L = State.L;
        try
        {
            if (typeof(T) == typeof(object)) return (T)State.ToObject(L, -1)!;
            return (T)Conversions.BoxedReader(typeof(T))(State, L, lua_gettop(L))!;
        }
        finally { lua_settop(L, top); }
    }
}

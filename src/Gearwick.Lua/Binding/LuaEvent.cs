/*
 * Lets Lua subscribe functions to host events. EventGetter runs when Lua reads an event member and
 * pushes a fresh LuaEvent holding the target object and the event's EventAccessors. Add turns the
 * Lua function into a delegate through DelegateFactory and records it in the accessors' Subscribed
 * map; Remove looks it up there, so both work even when called on different LuaEvent instances.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Gearwick.Lua;

/// <summary>
/// A host event seen from Lua: <c>obj.Changed:Add(fn)</c> and <c>obj.Changed:Remove(fn)</c>. The same
/// Lua function always maps to the same delegate, so Remove undoes Add.
/// </summary>
public sealed class LuaEvent
{
    readonly object? _target;
    readonly EventAccessors _accessors;

    internal LuaEvent(object? target, EventAccessors accessors)
    {
        _target = target;
        _accessors = accessors;
    }

    public void Add(LuaFunction handler)
    {
        // The function's Identity, not the wrapper object, is the key, so another wrapper with the
        // same Identity finds the same delegate.
        var key = (_target, _accessors, handler.Identity);
        if (!_accessors.Subscribed.TryGetValue(key, out var d))
        {
            d = DelegateFactory.Create(handler.State, handler, _accessors.HandlerType);
            _accessors.Subscribed[key] = d;
        }
        _accessors.Add(_target, d);
    }

    public void Remove(LuaFunction handler)
    {
        var key = (_target, _accessors, handler.Identity);
        // A function with no entry here leaves the event untouched and is not disposed.
        if (!_accessors.Subscribed.Remove(key, out var d)) return;
        _accessors.Remove(_target, d);
        handler.Dispose();
    }

    public override string ToString() => "event " + _accessors.Name;
}

/// <summary>The compiled add and remove accessors of one event.</summary>
internal sealed class EventAccessors
{
    public required string Name;
    public required Type HandlerType;
    public required Action<object?, Delegate> Add;
    public required Action<object?, Delegate> Remove;
    /// <summary>
    /// Kept here because a LuaEvent lasts only for one read of the member.
    /// </summary>
    public readonly Dictionary<(object?, EventAccessors, IntPtr), Delegate> Subscribed = new();

    public static EventAccessors Compile(EventInfo e) => new()
    {
        Name = e.Name,
        HandlerType = e.EventHandlerType!,
        Add = Accessor(e, e.AddMethod!),
        Remove = Accessor(e, e.RemoveMethod!),
    };

    static Action<object?, Delegate> Accessor(EventInfo e, MethodInfo method)
    {
        var target = Expression.Parameter(typeof(object));
        var handler = Expression.Parameter(typeof(Delegate));
        // Expression.Call needs a null instance for a static accessor; the target argument is then
        // ignored.
        var instance = method.IsStatic ? null : Expression.Convert(target, e.DeclaringType!);
        var call = Expression.Call(instance, method, Expression.Convert(handler, e.EventHandlerType!));
        return Expression.Lambda<Action<object?, Delegate>>(call, target, handler).Compile();
    }
}

/// <summary>Reads an event member: gives Lua the <see cref="LuaEvent"/> of that object.</summary>
internal sealed class EventGetter(LuaState state, EventAccessors accessors, bool isStatic) : LuaCallable(state)
{
    public override int Call(IntPtr L)
    {
        // Stays null for a static event, whose accessors take no instance.
        object? target = null;
        if (!isStatic)
            target = State.Translator.FromUserdata(L, 1) ?? throw new InvalidOperationException("event of nil or a destroyed object");
        State.Push(L, new LuaEvent(target, accessors));
        return 1;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gearwick.Lua.Native;

/// <summary>
/// The allocator of every state the runtime makes: the C library's realloc under a byte budget.
/// Past the budget an allocation made while Lua code runs in a protected call fails, and Lua raises its
/// own "not enough memory" error there, as its allocator contract allows. Allocations made by managed
/// code (a callback pushing its results, set-up outside any call) are never refused: a memory error
/// raised through managed frames would abort the process. The budget record lives in native memory
/// as the allocator's user data; only the thread that runs the state touches it.
/// </summary>
public static unsafe class LuaMemory
{
    internal struct Budget
    {
        public long Used;
        public long Limit;
        // Non-zero while Lua code runs in a protected call made by the host (and not in a host callback).
        public int Enforce;
    }

    static readonly IntPtr Libc = NativeLibrary.Load("libc.so.6");
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, nuint, void*> Realloc =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, nuint, void*>)NativeLibrary.GetExport(Libc, "realloc");
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void> Free =
        (delegate* unmanaged[Cdecl, SuppressGCTransition]<void*, void>)NativeLibrary.GetExport(Libc, "free");

    /// <summary>The allocator function to hand to <c>lua_newstate</c>.</summary>
    internal static IntPtr Allocator => (IntPtr)(delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)&Allocate;

    internal static Budget* NewBudget(long limit)
    {
        var budget = (Budget*)NativeMemory.AllocZeroed((nuint)sizeof(Budget));
        budget->Limit = limit;
        return budget;
    }

    internal static void FreeBudget(Budget* budget) => NativeMemory.Free(budget);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void* Allocate(void* ud, void* ptr, nuint osize, nuint nsize)
    {
        var budget = (Budget*)ud;
        if (nsize == 0)
        {
            if (ptr != null)
            {
                Free(ptr);
                budget->Used -= (long)osize;
            }
            return null;
        }
        long grow = (long)nsize - (ptr == null ? 0 : (long)osize);
        if (grow > 0 && budget->Enforce != 0 && budget->Used + grow > budget->Limit) return null;
        void* p = Realloc(ptr, nsize);
        if (p != null) budget->Used += grow;
        return p;
    }

    static Budget* BudgetOf(IntPtr L)
    {
        void* ud;
        var f = LuaApi.lua_getallocf(L, &ud);
        return f == Allocator ? (Budget*)ud : null;
    }

    /// <summary>Marks the stretch of a host callback: allocations there are never refused. Use with <c>using</c>.</summary>
    public static HostScope Host(IntPtr L) => new(BudgetOf(L));

    /// <summary>Marks a protected call of Lua code: allocations there keep to the budget.</summary>
    internal static HostScope Protected(Budget* budget) => new(budget, 1);

    /// <summary>Puts the enforcement back as it was when the scope began.</summary>
    public readonly ref struct HostScope
    {
        readonly Budget* _budget;
        readonly int _saved;

        internal HostScope(Budget* budget, int enforce = 0)
        {
            _budget = budget;
            if (budget == null) return;
            _saved = budget->Enforce;
            budget->Enforce = enforce;
        }

        public void Dispose()
        {
            if (_budget != null) _budget->Enforce = _saved;
        }
    }
}

/*
 * Works out by reflection which moments a component type overrides and returns them as flags. Of
 * is the way in: it looks the type up in a shared cache and, on a miss, runs Inspect, which asks
 * Overrides about one method per flag. An answer depends only on the type, so it is kept and not
 * worked out again.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gearwick.Engine;

/// <summary>The per-frame and application moments a component type overrides.</summary>
[Flags]
internal enum MomentKind
{
    None = 0,
    Frame = 1,
    AfterFrame = 2,
    FixedStep = 4,
    EndOfFrame = 8,
    Focus = 16,
    Pause = 32,
    Quit = 64,
    Gui = 128,
}

/// <summary>
/// Decides once per component type which moments it overrides, so the loop only visits components
/// that have something to do.
/// </summary>
internal static class Moments
{
    static readonly ConcurrentDictionary<Type, MomentKind> ByType = new();

    /// <summary>
    /// Threads that miss together may each run Inspect, which is harmless because they get equal
    /// results and one is stored.
    /// </summary>
    public static MomentKind Of(Type type) => ByType.GetOrAdd(type, Inspect);

    static MomentKind Inspect(Type type)
    {
        var kinds = MomentKind.None;
        if (Overrides(type, nameof(Component.OnFrame))) kinds |= MomentKind.Frame;
        if (Overrides(type, nameof(Component.OnAfterFrame))) kinds |= MomentKind.AfterFrame;
        if (Overrides(type, nameof(Component.OnFixedStep))) kinds |= MomentKind.FixedStep;
        if (Overrides(type, nameof(Component.OnEndOfFrame))) kinds |= MomentKind.EndOfFrame;
        if (Overrides(type, nameof(Component.OnFocusChanged), typeof(bool))) kinds |= MomentKind.Focus;
        if (Overrides(type, nameof(Component.OnPauseChanged), typeof(bool))) kinds |= MomentKind.Pause;
        if (Overrides(type, nameof(Component.OnQuitting))) kinds |= MomentKind.Quit;
        if (Overrides(type, nameof(Component.OnGui))) kinds |= MomentKind.Gui;
        return kinds;
    }

    static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, parameters, null);
        // GetBaseDefinition goes back to the first virtual declaration, so the two types differ
        // only for an override, including one inherited from an intermediate class. A method that
        // merely hides the base one is its own definition and does not count.
        return method is not null && method.GetBaseDefinition().DeclaringType != method.DeclaringType;
    }
}

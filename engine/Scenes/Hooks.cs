/*
 * Finds by reflection which per-frame hooks a behavior type overrides, once cached per type. Each
 * Behavior stores the result when constructed, and the start and frame passes test its bits.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Quarn.Engine.Scenes;

/// <summary>Which per-frame hooks a behavior type overrides; passes skip the others.</summary>
[Flags]
internal enum Hooks
{
    /// <summary>
    /// Single bits, so they combine: overriding OnStart and OnUpdate gives 1 | 4 = 5.
    /// </summary>
    None = 0,
    Start = 1,
    FixedStep = 2,
    Update = 4,
    LateUpdate = 8,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, Hooks> s_cache = new();

    public static Hooks For(Type type) => s_cache.GetOrAdd(type, static t =>
    {
        var h = Hooks.None;
        if (Overrides(t, "OnStart"))
        {
            h |= Hooks.Start;
        }
        if (Overrides(t, "OnFixedStep"))
        {
            h |= Hooks.FixedStep;
        }
        if (Overrides(t, "OnUpdate"))
        {
            h |= Hooks.Update;
        }
        if (Overrides(t, "OnLateUpdate"))
        {
            h |= Hooks.LateUpdate;
        }
        return h;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behavior's own method, so a same-named method declared with
        // "new" does not count; an override inherited from an intermediate class does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behavior) && m.DeclaringType != typeof(Behavior);
    }
}

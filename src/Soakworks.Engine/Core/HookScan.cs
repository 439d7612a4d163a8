/*
 * Works out by reflection which hooks a component type overrides and caches the mask, which
 * Lifecycle uses to pick its update lists and trigger receivers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Soakworks.Engine.Core;

/// <summary>Which per-frame hooks a component type overrides, found once per type so the loop skips the rest.</summary>
internal static class HookScan
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    public static HookMask For(Type type) => s_cache.GetOrAdd(type, Scan);

    private static HookMask Scan(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, nameof(Component.OnUpdate))) mask |= HookMask.Update;
        if (Overrides(type, nameof(Component.OnLateUpdate))) mask |= HookMask.LateUpdate;
        if (Overrides(type, nameof(Component.OnFixedUpdate))) mask |= HookMask.FixedUpdate;
        // One bit covers both trigger hooks, so overriding either makes DispatchTrigger call the
        // component for enter and exit.
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerExit))) mask |= HookMask.Trigger;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        // Climbs from the type and stops before Component, whose own declarations must not count.
        // If B derives from A and only A overrides OnUpdate, B still gets the bit.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }
}

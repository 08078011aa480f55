/*
 * Finds by reflection which Behaviour hooks a type overrides and keeps the answer as bit flags.
 * For returns the cached mask, and on a miss Detect builds it by asking Overrides about each hook
 * name. A type overriding only OnStart and OnUpdate gets 1 | 2 = 3.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which hooks a behaviour type overrides, found once per type by reflection.</summary>
[Flags]
internal enum HookMask
{
    NONE = 0,
    START = 1,
    UPDATE = 2,
    LATE_UPDATE = 4,
    PHYSICS_STEP = 8,
    APPLICATION = 16,
    PHYSICS_CALLBACKS = 32,
}

internal static class HookDetector
{
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    /// <summary>
    /// Concurrent first calls may run Detect twice for a type, which is harmless because the mask
    /// depends on the type alone.
    /// </summary>
    public static HookMask For(Type type) => s_cache.GetOrAdd(type, Detect);

    private static HookMask Detect(Type type)
    {
        HookMask mask = HookMask.NONE;
        if (Overrides(type, nameof(Behaviour.OnStart)))
        {
            mask |= HookMask.START;
        }
        if (Overrides(type, nameof(Behaviour.OnUpdate)))
        {
            mask |= HookMask.UPDATE;
        }
        if (Overrides(type, nameof(Behaviour.OnLateUpdate)))
        {
            mask |= HookMask.LATE_UPDATE;
        }
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep)))
        {
            mask |= HookMask.PHYSICS_STEP;
        }
        // Either hook sets the shared bit, so the bit alone doesn't tell which one is overridden.
        if (Overrides(type, nameof(Behaviour.OnApplicationPause)) || Overrides(type, nameof(Behaviour.OnApplicationQuit)))
        {
            mask |= HookMask.APPLICATION;
        }
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay))
            || Overrides(type, nameof(Behaviour.OnTriggerExit)) || Overrides(type, nameof(Behaviour.OnCollisionEnter)))
        {
            mask |= HookMask.PHYSICS_CALLBACKS;
        }
        return mask;
    }

    /// <summary>Whether <paramref name="type"/> or a type between it and <see cref="Behaviour"/> overrides the hook named <paramref name="name"/>.</summary>
    internal static bool Overrides(Type type, string name)
    {
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (MethodInfo m in type.GetMethods(FLAGS))
        {
            // GetMethods also lists inherited methods, so the last test drops hooks still
            // implemented by Behaviour itself. GetBaseDefinition goes back to the first
            // declaration, so a method that merely shares the name, such as one declared with new,
            // doesn't count.
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
            {
                return true;
            }
        }
        return false;
    }
}

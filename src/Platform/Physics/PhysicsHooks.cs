using System.Collections.Concurrent;

namespace Platform.Physics;

/// <summary>
/// Which physics callbacks a behaviour type overrides, one bit per <see cref="PhysicsCallback"/>, found
/// once per type: a trigger stay goes only to behaviours that listen to stays, not to every behaviour
/// that listens to something (a zone hearing only entries would be called every step for nothing).
/// </summary>
internal static class PhysicsHooks
{
    private static readonly ConcurrentDictionary<Type, int> s_cache = new();

    public static int Bit(PhysicsCallback kind) => 1 << (int)kind;

    public static int For(Type type) => s_cache.GetOrAdd(type, Detect);

    private static int Detect(Type type)
    {
        int kinds = 0;
        kinds |= HookDetector.Overrides(type, nameof(Behaviour.OnTriggerEnter)) ? Bit(PhysicsCallback.TRIGGER_ENTER) : 0;
        kinds |= HookDetector.Overrides(type, nameof(Behaviour.OnTriggerStay)) ? Bit(PhysicsCallback.TRIGGER_STAY) : 0;
        kinds |= HookDetector.Overrides(type, nameof(Behaviour.OnTriggerExit)) ? Bit(PhysicsCallback.TRIGGER_EXIT) : 0;
        kinds |= HookDetector.Overrides(type, nameof(Behaviour.OnCollisionEnter)) ? Bit(PhysicsCallback.COLLISION_ENTER) : 0;
        return kinds;
    }
}

using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Room made ahead in the simulation's own collections, while a level loads, so that contacts,
/// joints and islands forming during play allocate nothing: the simulation starts each body's
/// lists empty and grows its own work lists on first use. Room never changes what the simulation
/// does: these collections keep their order whatever their capacity.
/// </summary>
internal static class SimulationRoom
{
    // A body touches a few others at once, is jointed to a few, and shares an island with a ragdoll or a
    // loaded stretcher; the stretcher itself is joined to its attach points and medics and touches its load,
    // and a limb in a heap of fallen patients touches and is connected to many.
    private const int BODY_CONTACTS = 32;
    private const int BODY_CONSTRAINTS = 4;
    private const int BODY_CONNECTIONS = 64;
    private const int ISLAND_BODIES = 32;

    // Contacts of a busy level at once, and spare contact objects for the pairs that begin.
    private const int WORLD_CONTACTS = 1024;
    private const int SPARE_ARBITERS = 256;

    private const BindingFlags PRIVATE = BindingFlags.Instance | BindingFlags.NonPublic;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionsOf(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    private static extern ref Stack<Arbiter> ArbiterPool(World world);

    /// <summary>Room in a new body's lists and in the island it starts in (islands are pooled, so each is sized once).</summary>
    public static void ForBody(JBody body)
    {
        ContactsOf(body).EnsureCapacity(BODY_CONTACTS);
        ConstraintsOf(body).EnsureCapacity(BODY_CONSTRAINTS);
        ConnectionsOf(body).EnsureCapacity(BODY_CONNECTIONS);
        BodiesOf(body.Island).EnsureCapacity(ISLAND_BODIES);
    }

    /// <summary>Room in the world's per-step work lists and contact table, and spare contact objects.</summary>
    public static void ForWorld(World world)
    {
        // These are of the simulation's private types, so they are reached by name.
        foreach (string name in (ReadOnlySpan<string>)["sortedContacts", "sortedConstraints", "sortedSmallConstraints", "islandRanges", "dispatchArbiters", "retiredArbiters", "inactivateIslands"])
        {
            EnsureCapacity(typeof(World).GetField(name, PRIVATE)?.GetValue(world), WORLD_CONTACTS);
        }
        EnsureCapacity(typeof(World).GetField("handleToIsland", PRIVATE)?.GetValue(world), WORLD_CONTACTS);
        object? sharded = typeof(World).GetField("arbiters", PRIVATE)?.GetValue(world);
        if (sharded?.GetType().GetField("dictionaries", PRIVATE)?.GetValue(sharded) is Array shards)
        {
            foreach (object? shard in shards)
            {
                EnsureCapacity(shard, WORLD_CONTACTS / shards.Length + 1);
            }
        }
        foreach (string name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
        {
            GrowBag(typeof(World).GetField(name, PRIVATE)?.GetValue(world), WORLD_CONTACTS);
        }
        Stack<Arbiter> pool = ArbiterPool(world);
        pool.EnsureCapacity(WORLD_CONTACTS);
        while (pool.Count < SPARE_ARBITERS)
        {
            pool.Push(new Arbiter());
        }
    }

    /// <summary>
    /// The solver for deep overlaps makes its buffers, once per thread, the first time two shapes sink
    /// into each other: two boxes on the same spot make it do so now. Call on the thread that steps the world.
    /// </summary>
    public static void WarmPenetrationSolver()
    {
        var box = new BoxShape(1f);
        NarrowPhase.MprEpa(box, box, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, JVector.Zero, out _, out _, out _, out _);
    }

    private static void EnsureCapacity(object? collection, int capacity) =>
        collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>An empty bag gets a larger array; one in use is left alone.</summary>
    private static void GrowBag(object? bag, int capacity)
    {
        FieldInfo? array = bag?.GetType().GetField("array", PRIVATE);
        FieldInfo? counter = bag?.GetType().GetField("counter", PRIVATE);
        if (array?.GetValue(bag) is Array current && counter?.GetValue(bag) is 0 && current.Length < capacity)
        {
            array.SetValue(bag, Array.CreateInstance(current.GetType().GetElementType()!, capacity));
        }
    }
}

using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Brings back simulation bodies and constraints that were kept while switched off, in the state new
/// ones would be in. A body taken back after being kept static must enter its first step as a new body
/// does, awake before collision detection: the simulation itself wakes a body only inside its step,
/// after collision detection, which would leave the returning body out of that step's contacts. A kept
/// constraint must be sorted into the solver's awake or asleep part by its bodies now, as a new one is.
/// </summary>
internal static class KeptBodies
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodySet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

    /// <summary>A new id for a shape used again after a change, as a new shape would get: contacts are keyed and ordered by it.</summary>
    public static void RenewId(Shape shape) => ShapeIdOf(shape) = World.RequestId();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateConstraintActivation")]
    private static extern void UpdateConstraintActivation(World world, Constraint constraint);

    /// <summary>Solved from the next step if one of its bodies is dynamic and awake, as a new constraint is.</summary>
    public static void Revive(World world, Constraint constraint) => UpdateConstraintActivation(world, constraint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memConstraints")]
    private static extern ref PartitionedBuffer<ConstraintData> ConstraintMemory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memSmallConstraints")]
    private static extern ref PartitionedBuffer<SmallConstraintData> SmallConstraintMemory(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islands")]
    private static extern ref PartitionedSet<Island> IslandSet(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Create(Constraint constraint, JHandle<ConstraintData> handle, JBody body1, JBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Create")]
    private static extern void Create(Constraint constraint, JHandle<SmallConstraintData> handle, JBody body1, JBody body2);

    [UnsafeAccessor(UnsafeAccessorKind.StaticMethod, Name = "ConstraintCreated")]
    private static extern void ConstraintCreated(
        [UnsafeAccessorType("Jitter2.Collision.IslandHelper, Jitter2")] object? helper,
        PartitionedSet<Island> islands, Stack<Island> pool, Constraint constraint);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "AddToActiveList")]
    private static extern void AddToActiveList(World world, Island island);

    /// <summary>What the simulation asks of two bodies before it joins them; otherwise a new constraint is asked for, to fail as it would.</summary>
    public static bool CanJoin(World world, JBody body1, JBody body2) =>
        body1 != body2 && body1.World == world && body2.World == world && body1.IsValid && body2.IsValid;

    /// <summary>
    /// Joins <paramref name="constraint"/>, taken out of the simulation earlier, between two bodies
    /// (see <see cref="CanJoin"/>) in every way a new constraint is: a new id and a cleared slot, its
    /// bodies connected for islands and sleep, woken, sorted into the solver's awake or asleep part.
    /// </summary>
    public static void Join(World world, Constraint constraint, JBody body1, JBody body2)
    {
        ulong id = World.RequestId();
        if (constraint.IsSmallConstraint)
        {
            Create(constraint, SmallConstraintMemory(world).Allocate(false, true), body1, body2);
            constraint.SmallHandle.Data.ConstraintId = id;
        }
        else
        {
            Create(constraint, ConstraintMemory(world).Allocate(false, true), body1, body2);
            constraint.Handle.Data.ConstraintId = id;
        }
        ConstraintCreated(null, IslandSet(world), IslandPool(world), constraint);
        AddToActiveList(world, body1.Island);
        AddToActiveList(world, body2.Island);
        UpdateConstraintActivation(world, constraint);
    }

    /// <summary>Does for <paramref name="body"/> what the step's island update does for a body it wakes.</summary>
    public static void WakeNow(World world, JBody body)
    {
        if (body.MotionType == MotionType.Static || body.Data.IsActive)
        {
            return;
        }
        body.Data.IsActive = true;
        BodyData(world).MoveToActive(body.Handle);
        BodySet(world).MoveToActive(body);
        foreach (var shape in body.Shapes)
        {
            world.DynamicTree.ActivateProxy(shape);
        }
        foreach (Constraint c in body.Constraints)
        {
            UpdateConstraintActivation(world, c);
        }
    }
}

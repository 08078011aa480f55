using System.Runtime.CompilerServices;
using Jitter2;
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

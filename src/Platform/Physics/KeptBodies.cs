using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.Unmanaged;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>
/// Wakes a simulation body taken back after being kept static, so that it enters its first step as a
/// new body does: awake before collision detection. The simulation itself wakes a body only inside
/// its step, after collision detection, which would leave the returning body out of that step's contacts.
/// </summary>
internal static class KeptBodies
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "memRigidBodies")]
    private static extern ref PartitionedBuffer<RigidBodyData> BodyData(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "bodies")]
    private static extern ref PartitionedSet<JBody> BodySet(World world);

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
    }
}

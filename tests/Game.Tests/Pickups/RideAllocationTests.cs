using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// Riding is the steady state of play: a patient leaps on, rides as one body (its limbs held on the
/// torso, out of the simulation), falls off as a jointed ragdoll and is picked up again. Once a level
/// has loaded none of that may allocate: the bodies, joints and lists it needs were made at the load.
/// Bytes are counted around the game's own frames and calls only, never around the test's driving code.
/// The frame after a landing joins the patient to its attach point with the constraint objects of its
/// last ride. Each figure is the least of a few rides, so that work done once by the runtime itself (a type
/// cache rebuilt after a collection, under other tests' load) does not count; a cost of riding shows
/// in every ride.
/// </summary>
public class RideAllocationTests : IDisposable
{
    private const float FRAME = 1f / 60f;

    private const int RIDES = 3;

    private readonly PickupWorld m_world = new();
    private long m_bytes;
    // Where the bytes went, for the failure message.
    private readonly List<string> m_allocating = [];

    public void Dispose() => m_world.Dispose();

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            m_world.Runtime.Step(FRAME);
            Note(GC.GetAllocatedBytesForCurrentThread() - before, "frame");
        }
    }

    private void Note(long bytes, string what)
    {
        if (bytes > 0)
        {
            m_bytes += bytes;
            m_allocating.Add($"{what} {m_world.Runtime.Time.FrameCount}: {bytes} B");
        }
    }

    /// <summary>Carries the stretcher over the patient where it lies until it has landed (at most 6 s), rides 1 s, then drops it and lets it settle for 3 s.</summary>
    private void RideAndFall(Stretcher stretcher, Pickupable patient)
    {
        RigidBody body = stretcher.GetComponent<RigidBody>()!;
        Vector3 lying = patient.m_attachObject!.Transform.Position;
        var target = new Vector3(lying.X, 1f, lying.Z);
        Vector3 at = stretcher.Transform.Position;
        for (int frame = 0; frame < 360 && stretcher.m_attachedPickups.Count == 0; frame++)
        {
            at = MathUtil.MoveTowards(at, target, 4f * FRAME);
            body.MovePosition(at);
            Step();
        }
        Assert.Equal(Pickupable.State.ON_STRETCHER, patient.CurrentState);
        Step(60);
        Assert.True(patient.m_attachJoint!.IsConnected);
        Assert.Contains(patient.m_rigidBodies, b => !b.Enabled);

        long before = GC.GetAllocatedBytesForCurrentThread();
        stretcher.EverythingFallsOff();
        Note(GC.GetAllocatedBytesForCurrentThread() - before, "fall");
        Assert.All(patient.m_rigidBodies, b => Assert.True(b.Enabled));

        // Out of the way while the patient lands and its trigger wakes again.
        for (int frame = 0; frame < 180; frame++)
        {
            at = MathUtil.MoveTowards(at, new Vector3(6f, 1f, lying.Z), 4f * FRAME);
            body.MovePosition(at);
            Step();
        }
        Assert.Equal(Pickupable.State.ON_GROUND, patient.CurrentState);
    }

    [Fact]
    public void RidingFallingOffAndRidingAgainAllocateNothingOnceARideHasBeenSeen()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(6f, 1f, -4f));
        Pickupable patient = m_world.Ragdoll(Vector3.Zero);
        Step(2);
        // The first ride meets the simulation's first contacts of these bodies (its own lists grow once).
        RideAndFall(stretcher, patient);

        long least = long.MaxValue;
        string where = "";
        for (int ride = 0; ride < RIDES; ride++)
        {
            m_bytes = 0;
            m_allocating.Clear();
            RideAndFall(stretcher, patient);
            if (m_bytes < least)
            {
                least = m_bytes;
                where = string.Join(", ", m_allocating);
            }
        }

        Assert.True(least == 0, where);
    }
}

/*
 * Checks how pickups leave the stretcher, by a direct fall, by everything being dropped or by a
 * hazard, and how they lie, wake and can be collected again. Each test loads pickups with Collect,
 * lets them go and steps the world while it watches their state. A falling pickup loses its joint
 * at once, stays ON_STRETCHER while it is pushed, and is then ON_GROUND with its sensing volume
 * asleep for a while. xUnit makes a new instance for each test, so no test sees another's world.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

public class FallOffTests : IDisposable
{
    /// <summary>
    /// Chosen so that a push of 0.1 s does not divide evenly: it spans four frames, the last with
    /// only 0.01 s left.
    /// </summary>
    private const float PUSH_FRAME = 0.03f;

    private readonly PickupWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Forces between jointed bodies cancel out in the sum, so a change in it comes from outside
    /// the pickup, here from the push.
    /// </summary>
    private static Vector3 Momentum(Pickupable p)
    {
        Vector3 sum = Vector3.Zero;
        foreach (RigidBody b in p.m_rigidBodies)
        {
            sum += b.Velocity * b.Mass;
        }
        return sum;
    }

    /// <summary>A pickup riding a stretcher high in a world without gravity, where only the push changes its momentum.</summary>
    private (Stretcher, Pickupable) Floating(bool treasure)
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = treasure ? m_world.Chest(Vector3.Zero) : m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        // Gravity goes only after the pickup is aboard. The stretcher's collider goes too, so that
        // the pickup cannot gain momentum by touching it on the way off.
        m_world.Runtime.Physics.Gravity = Vector3.Zero;
        stretcher.GetComponent<BoxCollider>()!.Enabled = false;
        m_world.MoveStretcher(stretcher, new Vector3(0f, 8f, 0f));
        m_world.Step(120);
        return (stretcher, p);
    }

    /// <summary>
    /// Each index turns the sideways push a further 100 degrees about the vertical. Index 1 gives
    /// 12 * sin 100 = 11.818 and 12 * cos 100 = -2.084, and index 2 does the same with 200 degrees.
    /// A chest gets 0.3 of a ragdoll's push: 4.5 against 15 upwards.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 15f, 12f)]
    [InlineData(1, false, 11.818f, 15f, -2.084f)]
    [InlineData(2, false, -4.104f, 15f, -11.276f)]
    [InlineData(0, true, 0f, 4.5f, 3.6f)]
    [InlineData(1, true, 3.545f, 4.5f, -0.625f)]
    public void FallingOffPushesEveryBodyForATenthOfASecond(int index, bool treasure, float fx, float fy, float fz)
    {
        (_, Pickupable p) = Floating(treasure);
        // Held limbs are given the velocities of their swing only as they leave; this is what they would leave with now.
        p.Swing?.SetVelocities();
        Vector3 before = Momentum(p);

        p.FallOnFloor(index);
        // The joint is gone at once, but the state changes only when the push has run out, and the
        // loop below counts frames by that.
        Assert.Null(p.m_attachJoint);
        int frames = 0;
        while (p.CurrentState == Pickupable.State.ON_STRETCHER)
        {
            m_world.Step(1, PUSH_FRAME);
            frames++;
        }

        // Pushed with time left 0.1, 0.07, 0.04 and 0.01 s; on the next frame it is down.
        Assert.Equal(4, frames);
        Assert.Equal(Pickupable.State.ON_GROUND, p.CurrentState);
        Vector3 impulse = Momentum(p) - before;
        // Four pushes on each body, each counting for 1/60 s and not for the longer frame. For
        // index 0, a ragdoll's body gains 15 * 4 / 60 = 1 upwards and 0.8 along z.
        Vector3 expected = new Vector3(fx, fy, fz) * (4 * p.m_rigidBodies.Length / 60f);
        Assert.True(Vector3.Distance(impulse, expected) < 0.03f * expected.Length(), $"impulse {impulse}, expected {expected}");
        // Solid colliders must be back on after the fall. Triggers are let off, since the sensing
        // volume may still be asleep.
        Assert.All(p.GetComponentsInChildren<Collider>(true), c => Assert.True(c.Enabled || c.IsTrigger));
    }

    [Fact]
    public void ARiderIsOneBodyOnTheStretcherAndFallsOffAsAJointedRagdollMovingWithIt()
    {
        (_, Pickupable p) = Floating(false);
        RigidBody chest = p.m_attachObject!.GetComponent<RigidBody>()!;
        // While it rides, only the chest is simulated as a body, and the limbs are switched back
        // on when it falls.
        Assert.Equal([chest], p.m_rigidBodies.Where(b => b.Enabled));
        chest.Velocity = new Vector3(2f, 0f, 0f);

        p.FallOnFloor(0);
        Assert.All(p.m_rigidBodies, b => Assert.True(b.Enabled && !b.IsKinematic));
        // Index 0 pushes nothing along x, so this speed can only come from the chest's 2 m/s being
        // handed to the limbs. The gap down to 1.5 leaves room for their own swing.
        Assert.All(p.m_rigidBodies, b => Assert.True(b.Velocity.X > 1.5f, $"{b.SceneObject.Name} {b.Velocity}"));
        m_world.Step(60);

        Assert.All(p.GetComponentsInChildren<BallJoint>(true), j => Assert.True(j.IsConnected));
        Assert.All(p.m_rigidBodies, b => Assert.True(Vector3.Distance(b.Transform.Position, chest.Transform.Position) < 1f, b.SceneObject.Name));
    }

    [Fact]
    public void EverythingFallsOffAndEachWakesOnItsOwnBetweenOneAndAHalfAndTwoAndAHalfSeconds()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -8f));
        Pickupable[] pickups = [m_world.Ragdoll(new Vector3(0f, 0f, -4f)), m_world.Ragdoll(Vector3.Zero), m_world.Chest(new Vector3(0f, 0f, 4f))];
        m_world.Step(2);
        foreach (Pickupable p in pickups)
        {
            m_world.Collect(stretcher, p);
        }
        m_world.Step(30);

        float dropAt = m_world.Time;
        stretcher.EverythingFallsOff();
        Assert.Empty(stretcher.m_attachedPickups);
        // Out of reach, so that the woken pickups stay down.
        stretcher.Transform.Position = new Vector3(20f, 1f, 0f);

        var woke = new Dictionary<Pickupable, float>();
        m_world.RunUntil(() =>
        {
            foreach (Pickupable p in pickups)
            {
                // Waking is read from the sensing trigger being enabled, and only the first frame
                // that shows it is kept.
                if (!woke.ContainsKey(p) && p.m_triggerCollider!.Enabled)
                {
                    woke[p] = m_world.Time - dropAt;
                }
            }
            return woke.Count == pickups.Length;
        }, 3f);

        // The upper bound has an extra frame because waking is noticed only at the next poll.
        Assert.All(pickups, p => Assert.InRange(woke[p], 1.5f, 2.5f + PickupWorld.FRAME));
        Assert.Equal(3, woke.Values.Distinct().Count());
        Assert.All(pickups, p => Assert.Equal(Pickupable.State.ON_GROUND, p.CurrentState));
    }

    [Fact]
    public void AFallenPickupIgnoresTheStretcherUntilItsSensingVolumeWakes()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        float dropAt = m_world.Time;
        stretcher.EverythingFallsOff();
        m_world.Step(45);

        // Lying right under the stretcher, it does not leap while its volume sleeps...
        Vector3 lying = p.m_attachObject!.Transform.Position;
        m_world.MoveStretcher(stretcher, new Vector3(lying.X, 1f, lying.Z), metresPerSecond: 30f);
        // The limits are counted from the drop, not from now. This one ends at 1.45 s, just before
        // the earliest waking at 1.5 s, and the next at 3 s leaves half a second after the latest
        // for the leap.
        Assert.False(m_world.RunUntil(() => p.CurrentState != Pickupable.State.ON_GROUND, dropAt + 1.45f - m_world.Time));

        // ...and leaps once it wakes.
        bool leapt = m_world.RunUntil(() => p.CurrentState == Pickupable.State.ON_STRETCHER, dropAt + 3f - m_world.Time);
        Assert.True(leapt, $"state {p.CurrentState}, trigger {p.m_triggerCollider!.Enabled}, chest {p.m_attachObject!.Transform.Position}, stretcher {stretcher.Transform.Position}");
        Assert.Same(p, stretcher.m_attachedPickups.Single());
    }

    [Fact]
    public void AHazardTouchingACarriedPickupKnocksEverythingOffButNotOneOnTheGroundOrInFlight()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable carried = m_world.Ragdoll(Vector3.Zero);
        Pickupable lying = m_world.Ragdoll(new Vector3(6f, 0f, 0f));
        Pickupable witness = m_world.Chest(new Vector3(-6f, 0f, 0f));
        m_world.Step(2);
        m_world.Collect(stretcher, carried);
        m_world.Step(30);

        var hazard = new SceneObject("Hazard") { Layer = PhysicsLayers.HAZARD };
        hazard.Transform.Position = new Vector3(6f, 0.6f, -3f);
        // Kinematic, so the hazard goes where the test moves it and contact does not push it
        // aside.
        hazard.AddComponent<RigidBody>().IsKinematic = true;
        hazard.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.2f, 0.6f);
        m_world.Add(hazard);
        RigidBody hazardBody = hazard.GetComponent<RigidBody>()!;

        // Through the waiting ragdoll (its limbs are not solid while it waits): nothing.
        for (int i = 0; i < 90; i++)
        {
            // A step of 4 m/s times one frame sweeps the hazard through the waiting ragdoll and
            // not past it in a single jump.
            hazardBody.MovePosition(hazard.Transform.Position + new Vector3(0f, 0f, 4f * PickupWorld.FRAME));
            m_world.Step();
        }
        Assert.Same(carried, stretcher.m_attachedPickups.Single());
        Assert.Equal(Pickupable.State.ON_GROUND, lying.CurrentState);

        // Into the carried one's dangling legs: everything falls off.
        hazardBody.Position = new Vector3(0f, 1.2f, -3f);
        Assert.True(m_world.RunUntil(() =>
        {
            hazardBody.MovePosition(hazard.Transform.Position + new Vector3(0f, 0f, 3f * PickupWorld.FRAME));
            return stretcher.m_attachedPickups.Count == 0;
        }, 2f));
        Assert.Null(carried.m_attachJoint);
        Assert.True(m_world.RunUntil(() => carried.CurrentState == Pickupable.State.ON_GROUND, 0.5f));

        // Once it is down, touching a hazard does nothing more: the next load stays on.
        hazardBody.Position = new Vector3(0f, -5f, 0f);
        m_world.Collect(stretcher, witness);
        // Called directly on two pickups that are down. If either call counted, the chest just
        // loaded would fall off.
        carried.HazardCollision();
        lying.HazardCollision();
        m_world.Step();
        Assert.Same(witness, stretcher.m_attachedPickups.Single());
    }

    [Fact]
    public void ADroppedPatientTumblesToRestOnTheGroundInOnePiece()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 4f));
        stretcher.EverythingFallsOff();
        // Four seconds outlast the sleep of the sensing volume, so a stretcher left nearby could
        // pick the patient up again.
        stretcher.Transform.Position = new Vector3(20f, 1f, 0f);
        m_world.Seconds(4f);

        Vector3 chest = p.m_attachObject!.Transform.Position;
        foreach (RigidBody b in p.m_rigidBodies)
        {
            Vector3 at = b.Transform.Position;
            // The upper bound means every body is lying low, and the lower one allows only slight
            // sinking into the ground.
            Assert.InRange(at.Y, -0.05f, 0.6f);
            // Limbs stay on their joints: nothing flies off or sinks into the ground.
            Assert.True(Vector3.Distance(at, chest) < 1.3f, $"{b.Name} is {Vector3.Distance(at, chest):F2} m from the chest");
            Assert.True(b.Velocity.Length() < 0.3f, $"{b.Name} still moves at {b.Velocity.Length():F2} m/s");
        }
    }
}

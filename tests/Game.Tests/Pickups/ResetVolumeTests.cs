/*
 * Checks that a pickup fallen from the stretcher is put back where it first lay, either by a reset
 * volume or by calling Reset directly. Each test notes the starting position, has the pickup
 * collected and carried away, throws it off and compares. Kinematic bodies are the sign of a
 * finished reset, since a pickup that has merely fallen stays dynamic.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

public class ResetVolumeTests : IDisposable
{
    private readonly PickupWorld m_world = new(requiredRagdolls: 3);

    public void Dispose() => m_world.Dispose();

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFallenPickupInAResetVolumeGoesBackOnlyWhileTheGateIsClosed(bool lockGateOpen, bool expectReset)
    {
        Gate gate = m_world.Gate(new Vector3(0f, 0f, 20f));
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        Vector3 home = p.m_attachObject!.Transform.Position;
        m_world.Collect(stretcher, p);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 10f));
        // Added only once the stretcher has arrived, so the volume plays no part in the ride.
        m_world.ResetVolume(new Vector3(0f, 0f, 10f), new Vector3(14f, 3f, 14f));
        Assert.True(gate.GateIsClosed());
        if (lockGateOpen)
        {
            gate.LockGateOpen();
        }

        stretcher.EverythingFallsOff();
        // With the gate locked open this has to run its full three seconds without success.
        bool reset = m_world.RunUntil(() => p.m_rigidBodies[0].IsKinematic, 3f);

        Assert.Equal(expectReset, reset);
        if (expectReset)
        {
            Assert.Equal(Pickupable.State.ON_GROUND, p.CurrentState);
            m_world.Step(2);
            Assert.True(Vector3.Distance(home, p.m_attachObject.Transform.Position) < 0.05f);
            Assert.All(p.GetComponentsInChildren<Collider>(true), c => Assert.Equal(c.IsTrigger, c.Enabled));
            Assert.True(p.m_animator!.Enabled);
        }
        else
        {
            // Still near z = 10, where it was thrown off, and not back at z = 0.
            Assert.True(p.m_attachObject.Transform.Position.Z > 7f);
        }
    }

    [Fact]
    public void AResetPutsEveryLimbBackWhereItLay()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(new Vector3(2f, 0f, 0f));
        m_world.Step(2);
        p.m_animator!.Enabled = false;
        Vector3[] lying = [.. p.m_rigidBodies.Select(b => b.Transform.Position)];
        p.m_animator.Enabled = true;
        m_world.Collect(stretcher, p);
        m_world.MoveStretcher(stretcher, new Vector3(-3f, 1f, 6f));
        stretcher.EverythingFallsOff();
        m_world.Step(90);

        p.Reset();
        // Playback is stopped so that it cannot move the limbs in the two frames before they are
        // compared. The 0.3 m tolerance is small against the nearly 8 m the patient was carried.
        p.m_animator.Enabled = false;
        m_world.Step(2);
        for (int i = 0; i < lying.Length; i++)
        {
            Assert.True(Vector3.Distance(lying[i], p.m_rigidBodies[i].Transform.Position) < 0.3f, $"{p.m_rigidBodies[i].Name} is not back");
        }
    }
}

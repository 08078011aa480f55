using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// A carried patient whose chest the solver blows up (a spin far past anything the game makes) is put
/// back on the stretcher instead of its swinging limbs and the board being handed the bad values.
/// </summary>
public class BlownUpRiderTests : IDisposable
{
    private readonly PickupWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    [Fact]
    public void ACarriedPatientBlownUpByTheSolverIsPutBackAndTheRunGoesOn()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        m_world.Seconds(1f);
        RigidBody chest = p.m_attachObject!.GetComponent<RigidBody>()!;

        chest.AngularVelocity = new Vector3(3e38f, 0f, 0f);
        m_world.MoveStretcher(stretcher, stretcher.Transform.Position + new Vector3(0f, 0f, 6f));
        m_world.Seconds(1f);

        Assert.Empty(m_world.Captured.Entries.Where(e => e.Level >= LogLevel.ERROR).Select(e => e.Message));
        foreach (Transform t in p.m_rigidBodies.Select(b => b.Transform).Append(chest.Transform))
        {
            Assert.True(MathUtil.IsFinite(t.Position) && IsFinite(t.Rotation), $"{t.Name} is at {t.Position}, turned {t.Rotation}");
        }
        Assert.Same(p, stretcher.m_attachedPickups.Single());
        Assert.Equal(1, m_world.Runtime.Physics.NonFiniteRecoveries);
        Assert.Single(m_world.Captured.Entries, e => e.Level == LogLevel.WARNING && e.Message.Contains("non-finite", StringComparison.Ordinal));
    }
}

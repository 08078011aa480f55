using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

public class LeapAndAttachTests : IDisposable
{
    private readonly PickupWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Waiting_ragdoll_is_kinematic_without_solid_colliders_and_plays_an_idle_state()
    {
        Pickupable ragdoll = m_world.Ragdoll(new Vector3(0f, 0f, 5f));
        m_world.Step(3);

        Assert.Equal(Pickupable.State.ON_GROUND, ragdoll.CurrentState);
        Assert.All(ragdoll.m_rigidBodies, b => Assert.True(b.IsKinematic));
        Assert.All(ragdoll.GetComponentsInChildren<Collider>(true), c => Assert.Equal(c.IsTrigger, c.Enabled));
        Assert.Contains(ragdoll.m_animator!.CurrentClipName, ragdoll.m_animationNames);
        Assert.True(ragdoll.m_rigidBodies.Length >= 6);
    }

    [Fact]
    public void Pickups_leap_in_turn_and_are_jointed_to_attach_points_in_arrival_order()
    {
        StandInStretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable first = m_world.Ragdoll(new Vector3(0f, 0f, 0f));
        Pickupable second = m_world.Chest(new Vector3(0f, 0f, 4f));
        m_world.Step(2);

        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => first.CurrentState != Pickupable.State.ON_GROUND);
        Assert.Equal(Pickupable.State.FLYING_TO_STRETCHER, first.CurrentState);
        Assert.False(first.m_triggerCollider!.Enabled);
        Assert.All(first.m_rigidBodies, b => Assert.False(b.IsKinematic));
        float leapStart = m_world.Time;
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 0f), until: () => first.CurrentState == Pickupable.State.ON_STRETCHER);
        Assert.Equal(Pickupable.State.ON_STRETCHER, first.CurrentState);
        // The leap onto the stretcher is tuned to 0.4 s.
        Assert.InRange(m_world.Time - leapStart, 0.38f, 0.44f);
        Assert.True(Log.Captured.Contains("ARRIVED AT STRETCHER"));

        m_world.Collect(stretcher, second);
        m_world.Step(30);

        Assert.Equal([first, second], stretcher.m_attachedPickups);
        Assert.Same(stretcher.m_attachPoints[0], first.m_attachJoint!.ConnectedBody);
        Assert.Same(stretcher.m_attachPoints[1], second.m_attachJoint!.ConnectedBody);
        for (int k = 0; k < 2; k++)
        {
            Pickupable p = stretcher.m_attachedPickups[k];
            float gap = Vector3.Distance(p.m_attachObject!.Transform.Position, stretcher.m_attachPoints[k].Transform.Position);
            Assert.True(gap < 0.1f, $"pickup {k} rides {gap:F2} m from its attach point");
        }
    }
}

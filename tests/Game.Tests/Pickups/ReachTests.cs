using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

/// <summary>
/// A walkway 8 m wide down the middle of the slab (as a level's road between its walls), the gate 12 m
/// ahead: a patient knocked off the stretcher where the medics cannot come back for it goes home.
/// </summary>
public class ReachTests : IDisposable
{
    private readonly PickupWorld m_world = new(requiredRagdolls: 3);

    public void Dispose() => m_world.Dispose();

    private Gate AddRoadAndGate()
    {
        var road = new SceneObject("Road");
        road.AddComponent<Walkway>();
        road.Transform.LocalScale = new Vector3(8f, 1f, 60f);
        m_world.Add(road);
        return m_world.Gate(new Vector3(0f, 0f, 12f));
    }

    public static TheoryData<string, Vector3> OutOfReach => new()
    {
        // Beyond the walls: on the slab, but off the road.
        { "beyond the walls", new Vector3(9f, 1f, 0f) },
        // Off the edge of the slab: it falls for ever.
        { "under the ground", new Vector3(34f, 1f, 0f) },
        // Past the gate while it is shut, the medics on this side of it.
        { "past the shut gate", new Vector3(0f, 1f, 15f) },
        { "on top of a prop", new Vector3(0f, 3.2f, 3f) },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void APatientFlungOutOfReachGoesBackToItsPlace(string where, Vector3 dropAt)
    {
        Gate gate = AddRoadAndGate();
        // A block 2.5 m high across the road that only the "on top of a prop" case drops onto.
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0f, 1.25f, 3f);
        block.AddComponent<BoxCollider>().Size = new Vector3(8f, 2.5f, 6f);
        m_world.Add(block);
        Stretcher stretcher = m_world.Stretcher(new Vector3(3f, 1f, -10f));
        Pickupable p = m_world.Ragdoll(new Vector3(3f, 0f, -7f));
        m_world.Step(2);
        Vector3 home = p.CollectPoint();
        m_world.Collect(stretcher, p);

        m_world.MoveStretcher(stretcher, dropAt, metresPerSecond: 12f);
        m_world.Step(20);
        stretcher.EverythingFallsOff();
        stretcher.GetComponent<RigidBody>()!.Position = new Vector3(-3f, 1f, -10f);
        Assert.True(gate.GateIsClosed() || gate.CurrentState == Gate.GateState.CLOSING);

        // The push, the landing, then two seconds out of reach.
        bool back = m_world.RunUntil(() => p.m_rigidBodies[0].IsKinematic, 4f);
        Assert.True(back, $"{where}: still at {p.CollectPoint()} after 4 s");
        Assert.Equal(Pickupable.State.ON_GROUND, p.CurrentState);
        m_world.Step(2);
        Assert.True(Vector3.Distance(home, p.CollectPoint()) < 0.05f, $"{where}: put at {p.CollectPoint()}, not {home}");
    }

    [Fact]
    public void APatientKnockedOffOnTheRoadStaysWhereItLiesUntilItHasLainThereHalfAMinute()
    {
        AddRoadAndGate();
        Stretcher stretcher = m_world.Stretcher(new Vector3(3f, 1f, -10f));
        Pickupable p = m_world.Ragdoll(new Vector3(3f, 0f, -7f));
        m_world.Step(2);
        m_world.Collect(stretcher, p);
        stretcher.EverythingFallsOff();
        stretcher.GetComponent<RigidBody>()!.Position = new Vector3(-3f, 1f, 30f);

        m_world.Seconds(10f);
        Assert.False(p.m_rigidBodies[0].IsKinematic);
        Assert.True(p.IsWithinReach(p.CollectPoint()));
        // Nobody came for it: it waits at its place again, wherever it may have got wedged.
        Assert.True(m_world.RunUntil(() => p.m_rigidBodies[0].IsKinematic, Pickupable.UNCOLLECTED_SECONDS));
    }

    [Fact]
    public void AChestNeverTakesThePlaceOfAPatientTheGateStillNeeds()
    {
        // Six patients needed, six places: a chest met on the way must wait until the gate has opened.
        using var world = new PickupWorld(requiredRagdolls: 6);
        Gate gate = world.Gate(new Vector3(0f, 0f, 30f));
        Stretcher stretcher = world.Stretcher(new Vector3(0f, 1f, -12f), points: 6);
        Pickupable chest = world.Chest(new Vector3(0f, 0f, -9f));
        var patients = new List<Pickupable>();
        for (int i = 0; i < 6; i++)
        {
            patients.Add(world.Ragdoll(new Vector3(0f, 0f, -5f + 3f * i)));
        }
        world.Step(2);
        world.MoveStretcher(stretcher, new Vector3(0f, 1f, -9f));
        world.Seconds(1f);
        Assert.Equal(Pickupable.State.ON_GROUND, chest.CurrentState);
        Assert.Empty(stretcher.m_attachedPickups);

        foreach (Pickupable p in patients)
        {
            world.Collect(stretcher, p);
        }
        Assert.Equal(6, stretcher.NumberOfCarriedRagdolls());
        Assert.True(world.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 2f));
    }

    [Fact]
    public void WithAPlaceToSpareAChestStillRidesAlong()
    {
        Gate gate = m_world.Gate(new Vector3(0f, 0f, 30f));
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -12f));
        Pickupable chest = m_world.Chest(new Vector3(0f, 0f, -9f));
        m_world.Step(2);
        // Four places, three patients needed: one to spare.
        m_world.Collect(stretcher, chest);
        Assert.Same(chest, stretcher.m_attachedPickups.Single());
        Assert.True(gate.GateIsClosed());
    }
}

/*
 * Checks the list of pickups kept by PickupableManager and the counts drawn from it, together with
 * what a hazard does to a pickup in mid-leap. Pickups enter the list by themselves within the
 * first frames after being placed, so the tests step the world before reading it. The registry is
 * reached through a static Instance, while the pickups in it come from the PickupWorld that each
 * test case gets afresh.
 */
using System.Numerics;
using Platform;

namespace Game.Tests.Pickups;

public class RegistryTests : IDisposable
{
    // Three patients needed: the chests these tests collect first have places to spare.
    private readonly PickupWorld m_world = new(requiredRagdolls: 3);

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void ChestsAreCountedAsTheyRegisterAndStayCountedAfterDeliveryUntilTheRestart()
    {
        m_world.Ambulance(new Vector3(0f, 0f, 20f));
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -8f), points: 6);
        // True stands for a chest. Entries 1 and 4 therefore lie on the stretcher's line at z =
        // -1.5 and z = 6, and the four ragdolls lie 4 m to the side.
        bool[] kinds = [false, true, false, false, true, false];
        var pickups = new List<Pickupable>();
        for (int i = 0; i < kinds.Length; i++)
        {
            // Ragdolls off the stretcher's way.
            var at = new Vector3(kinds[i] ? 0f : 4f, 0f, -4f + 2.5f * i);
            pickups.Add(kinds[i] ? m_world.Chest(at) : m_world.Ragdoll(at));
        }
        m_world.Step(2);
        PickupableManager registry = PickupableManager.Instance!;
        // Compares order as well as content: pickups are listed in the order they were placed.
        Assert.Equal(pickups, registry.m_pickupables);
        Assert.Equal(2, registry.NumberOfTreasureChestsInLevel());

        foreach (Pickupable p in pickups.Where(p => p.IsTreasure()))
        {
            m_world.Collect(stretcher, p);
        }
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 16.8f), metresPerSecond: 10f);
        Assert.True(m_world.RunUntil(() => m_world.Manager.m_numberOfDeliveredTreasures == 2, 2f));
        // Delivery takes the two chests out of the list, 6 - 2 = 4, yet the chest total stays at
        // 2, so that total cannot be worked out from the current entries. Only the restart clears
        // both.
        Assert.Equal(4, registry.m_pickupables.Count);
        Assert.Equal(2, registry.NumberOfTreasureChestsInLevel());

        GameplayEvents.SendRestartGameEvent();
        Assert.Empty(registry.m_pickupables);
        Assert.Equal(0, registry.NumberOfTreasureChestsInLevel());
    }

    [Fact]
    public void TheFlightCountSkipsPickupsDestroyedSomeOtherWay()
    {
        Pickupable gone = m_world.Ragdoll(Vector3.Zero);
        Pickupable flying = m_world.Ragdoll(new Vector3(3f, 0f, 0f));
        m_world.Step(2);
        // The states are set by hand because the count looks at state alone; the one it is shown
        // to count here is FLYING_TO_AMBULANCE.
        gone.m_state = Pickupable.State.FLYING_TO_AMBULANCE;
        flying.m_state = Pickupable.State.FLYING_TO_AMBULANCE;
        // Destroyed without a call to Remove, so its entry stays in the list, still marked as
        // flying, and the count has to pass over it.
        SceneObject.Destroy(gone.SceneObject);
        m_world.Step();

        PickupableManager registry = PickupableManager.Instance!;
        Assert.Equal(2, registry.m_pickupables.Count);
        // Cleared so that the message checked below can only come from the call that follows.
        Log.Captured.Clear();
        Assert.Equal(1, registry.NumPickupablesFlyingToStretcher());
        Assert.True(Log.Captured.Contains("NumPickupablesFlyingToStretcher = 1"));
    }

    [Fact]
    public void RemoveTakesOutOnlyTheFirstEntry()
    {
        Pickupable p = m_world.Ragdoll(Vector3.Zero);
        m_world.Step(2);
        PickupableManager registry = PickupableManager.Instance!;
        // The pickup has already registered itself, so this makes a second entry for it; one must
        // survive the removal.
        registry.AddPickupable(p);
        registry.Remove(p);
        Assert.Equal([p], registry.m_pickupables);
    }

    [Fact]
    public void AHazardDuringTheLeapDoesNotStopIt()
    {
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -4f));
        Pickupable witness = m_world.Chest(new Vector3(0f, 0f, -1f));
        Pickupable p = m_world.Ragdoll(new Vector3(0f, 0f, 3f));
        m_world.Step(2);
        m_world.Collect(stretcher, witness);
        m_world.MoveStretcher(stretcher, new Vector3(0f, 1f, 3f), until: () => p.CurrentState == Pickupable.State.FLYING_TO_STRETCHER);
        // Struck right after take-off, with the witness already riding. The leap must still
        // finish, and the witness must keep its place ahead of the new arrival.
        p.HazardCollision();
        Assert.True(m_world.RunUntil(() => p.CurrentState == Pickupable.State.ON_STRETCHER, 1f));
        Assert.Equal<IPickupable>([witness, p], stretcher.m_attachedPickups);
    }
}

/*
 * Runs a loaded stretcher into the ambulance's delivery zone and checks the throw into the bin,
 * the landings and the completion of the level. Build must come first in each test: it makes the
 * world, the gate, the ambulance and the stretcher that the other helpers reach through fields,
 * and loads the pickups in the order given. DeliverAndWatch then enters the zone and notes
 * landings by polling the manager's counters frame by frame, while OnLevelComplete notes the time
 * of each completion. Comparing the two shows which landing completed the level.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Game.Tests.Pickups;

public class DeliveryTests : IDisposable
{
    /// <summary>
    /// The course runs along z: the gate stands at 10, s_beforeZone at 12 lies between gate and
    /// zone, and s_inZone is 3.2 m short of the ambulance.
    /// </summary>
    private static readonly Vector3 s_ambulanceAt = new(0f, 0f, 20f);
    private static readonly Vector3 s_inZone = new(0f, 1f, 16.8f);
    private static readonly Vector3 s_beforeZone = new(0f, 1f, 12f);

    private readonly List<float> m_completions = [];
    private PickupWorld? m_built;

    /// <summary>
    /// Null until Build has run, so a test that touches the world before that fails with a null
    /// reference.
    /// </summary>
    private PickupWorld m_world => m_built!;
    private Stretcher m_stretcher = null!;
    private Ambulance m_ambulance = null!;
    private Gate m_gate = null!;

    public void Dispose()
    {
        // LevelComplete is reached statically and outlives the test. A handler left on it would go
        // on being called for worlds built by later tests.
        GameplayEvents.LevelComplete -= OnLevelComplete;
        m_built?.Dispose();
    }

    /// <summary>
    /// Keeps the time and not just a count, so that a test can match the completion to one landing.
    /// </summary>
    private void OnLevelComplete() => m_completions.Add(m_world.Time);

    /// <summary>
    /// One pickup is made for each flag, a chest for true and a ragdoll for false, and they are
    /// attached in that order. Since the last attached is thrown first, the order of the flags is
    /// the reverse of the order of landing.
    /// </summary>
    private List<Pickupable> Build(int required, params bool[] treasures)
    {
        m_built = new PickupWorld(required);
        GameplayEvents.LevelComplete += OnLevelComplete;
        m_gate = m_world.Gate(new Vector3(0f, 0f, 10f));
        m_ambulance = m_world.Ambulance(s_ambulanceAt);
        m_stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f), points: 5);
        var pickups = new List<Pickupable>();
        for (int i = 0; i < treasures.Length; i++)
        {
            // Pickups lie 2.5 m apart from z = -2. A fourth one is at 5.5, still short of the gate
            // at 10.
            var at = new Vector3(0f, 0f, -2f + 2.5f * i);
            pickups.Add(treasures[i] ? m_world.Chest(at) : m_world.Ragdoll(at));
        }
        m_world.Step(2);
        foreach (Pickupable p in pickups)
        {
            m_world.Collect(m_stretcher, p);
        }
        // The gate, closed while ragdolls were missing, gets time to open before the medics reach it.
        m_world.Step(60);
        return pickups;
    }

    /// <summary>Times of landings in the bin from the moment the throw started, and what landed.</summary>
    private (float ThrowStart, List<(float At, bool Treasure)> Landings) DeliverAndWatch(float seconds)
    {
        m_world.MoveStretcher(m_stretcher, s_inZone, until: () => m_stretcher.m_throwingIntoBin);
        float start = m_world.Time;
        var landings = new List<(float, bool)>();
        int delivered = 0, treasures = 0;
        // The condition returns false throughout, so the world runs for the full time and the
        // lambda only watches. The watch must therefore outlast the last landing: four pickups
        // need about 0.25 + 3 * 0.2 = 0.85 s.
        m_world.RunUntil(() =>
        {
            // Both local counts start at zero, so the list of landings describes the first
            // delivery in a world. Tests that deliver a second time ignore the result.
            if (m_world.Manager.m_numberOfDeliveredRagdolls > delivered)
            {
                delivered = m_world.Manager.m_numberOfDeliveredRagdolls;
                // The delivered ragdoll counter rises for chests too. A landing is a chest's only
                // if the treasure counter rose with it.
                landings.Add((m_world.Time - start, m_world.Manager.m_numberOfDeliveredTreasures > treasures));
                treasures = m_world.Manager.m_numberOfDeliveredTreasures;
            }
            return false;
        }, seconds);
        return (start, landings);
    }

    [Fact]
    public void TheLoadGoesInLastAttachedFirstEveryFifthOfASecondAndTheLastLandingCompletesTheLevel()
    {
        List<Pickupable> pickups = Build(3, false, false, false, true);
        Assert.Equal(Gate.GateState.OPEN, m_gate.CurrentState);

        (float start, List<(float At, bool Treasure)> landings) = DeliverAndWatch(1.5f);

        Assert.Equal(Gate.GateState.LOCKED_OPEN, m_gate.CurrentState);
        Assert.Equal(4, landings.Count);
        Assert.True(landings[0].Treasure, "the chest, attached last, goes first");
        Assert.All(landings.Skip(1), l => Assert.False(l.Treasure));
        // The landing is seen only on a whole frame, hence the slack of a frame or two. In the
        // gaps below, the factor 1.01 keeps a difference of exactly one frame from failing through
        // rounding.
        Assert.InRange(landings[0].At, 0.25f - 2 * PickupWorld.FRAME, 0.25f + PickupWorld.FRAME);
        for (int i = 1; i < landings.Count; i++)
        {
            Assert.InRange(landings[i].At - landings[i - 1].At, 0.2f - PickupWorld.FRAME * 1.01f, 0.2f + PickupWorld.FRAME * 1.01f);
        }
        // Only the fourth landing completes: at the earlier ones something was still in the air.
        Assert.Single(m_completions);
        // The counter includes the chest, so it already reads 3, the required number, at the third
        // landing. Matching the times proves that completion waited for the fourth.
        Assert.Equal(landings[3].At, m_completions[0] - start, 0.001f);
        Assert.Equal(4, m_world.Manager.m_numberOfDeliveredRagdolls);
        Assert.Equal(1, m_world.Manager.NumberOfDeliveredTreasureChests());
        Assert.Equal(1, m_world.Runtime.Settings.GetInt(GameManager.LEVEL_KEY, 0));
        Assert.All(pickups, p => Assert.True(p.SceneObject.IsDestroyed));
        Assert.Empty(PickupableManager.Instance!.m_pickupables);
        Assert.Equal(4, Log.Captured.Count("ARRIVED AT BIN"));
        Assert.False(m_stretcher.m_throwingIntoBin);
        Assert.Equal(Ambulance.DRIVEAWAY_STATE, m_ambulance.m_animator!.CurrentClipName);
    }

    [Fact]
    public void TheFlightCountIsZeroRightAfterTheLastLanding()
    {
        // One ragdoll would be enough here, so the first landing already meets the requirement and
        // only the remaining load holds completion back.
        Build(1, false, false, false);

        DeliverAndWatch(1.2f);

        // The first landing found a ragdoll still on the stretcher and stopped there; the second found
        // the last one thrown in the air; the third found nothing left.
        string[] counts = [.. Log.Captured.Entries.Select(e => e.Message).Where(m => m.StartsWith("NumPickupablesFlyingToStretcher = ", StringComparison.Ordinal))];
        Assert.Equal(["NumPickupablesFlyingToStretcher = 1", "NumPickupablesFlyingToStretcher = 0"], counts);
        Assert.Single(m_completions);
        Assert.Equal(0, PickupableManager.Instance!.NumPickupablesFlyingToStretcher());
    }

    [Fact]
    public void AHazardDuringTheThrowDropsTheRestAndTheLevelWaitsForThem()
    {
        List<Pickupable> pickups = Build(3, false, false, false, false);
        // Stops with two thrown and two still attached. The throw takes the last attached first,
        // so the two left are pickups[0] and pickups[1], which is why Take(2) is used below.
        m_world.MoveStretcher(m_stretcher, s_inZone, until: () => m_stretcher.m_attachedPickups.Count == 2);

        m_stretcher.EverythingFallsOff();
        // Gives those already thrown time to land. They still count as delivered although the
        // throw was cut short.
        m_world.Step(90);

        Assert.Equal(2, m_world.Manager.m_numberOfDeliveredRagdolls);
        Assert.Empty(m_completions);
        Assert.Equal(0, m_world.Runtime.Settings.GetInt(GameManager.LEVEL_KEY, 0));
        Assert.False(m_stretcher.m_throwingIntoBin);
        Assert.All(pickups.Take(2), p => Assert.Equal(Pickupable.State.ON_GROUND, p.CurrentState));
        Assert.Equal(2, PickupableManager.Instance!.m_pickupables.Count);

        // Collected again and brought back, they complete the level.
        m_world.MoveStretcher(m_stretcher, s_beforeZone, metresPerSecond: 10f);
        m_world.Step(90);
        foreach (Pickupable p in pickups.Take(2))
        {
            m_world.Collect(m_stretcher, p);
        }
        // Collecting may leave the stretcher elsewhere, so it goes back in front of the zone and
        // enters it afresh.
        m_world.MoveStretcher(m_stretcher, s_beforeZone, metresPerSecond: 10f);
        DeliverAndWatch(1f);
        Assert.Single(m_completions);
        Assert.Equal(4, m_world.Manager.m_numberOfDeliveredRagdolls);
    }

    [Fact]
    public void APickupThatLandsOnTheStretcherAfterTheThrowHoldsBackCompletionUntilItTooIsDelivered()
    {
        List<Pickupable> pickups = Build(2, false, false);
        // The first attached, thrown last, takes a whole second to fly.
        pickups[0].m_moveToBin!.m_jumpOnSpeed = 1f;
        Pickupable late = m_world.Ragdoll(new Vector3(2.6f, 0f, 16.8f));
        m_world.Step(2);

        m_world.MoveStretcher(m_stretcher, s_inZone, until: () => m_stretcher.m_throwingIntoBin);
        // The throw is over once the last pickup has left the stretcher, not once it has landed,
        // so the slow one is still flying at this point.
        Assert.True(m_world.RunUntil(() => !m_stretcher.m_throwingIntoBin, 1f));
        Assert.True(pickups[0].IsFlyingToAmbulance());
        // Moves fast, because the late ragdoll must be aboard before the one second flight ends.
        m_world.MoveStretcher(m_stretcher, new Vector3(2.5f, 1f, 16.8f), metresPerSecond: 20f);
        Assert.True(m_world.RunUntil(() => late.CurrentState == Pickupable.State.ON_STRETCHER, 1f));
        Assert.True(pickups[0].IsFlyingToAmbulance(), "the slow one must still be in the air");

        Assert.True(m_world.RunUntil(() => pickups[0].SceneObject.IsDestroyed, 1.5f));
        m_world.Step();
        // The required two are in the bin, yet the one ragdoll now carried keeps the level from
        // completing.
        Assert.Equal(2, m_world.Manager.m_numberOfDeliveredRagdolls);
        Assert.Equal(1, m_world.Manager.NumberOfCarriedRagdolls());
        Assert.Empty(m_completions);

        m_world.MoveStretcher(m_stretcher, s_beforeZone, metresPerSecond: 10f);
        DeliverAndWatch(1f);
        Assert.Single(m_completions);
        Assert.Equal(3, m_world.Manager.m_numberOfDeliveredRagdolls);
    }

    [Fact]
    public void AnEmptyStretcherInTheZoneLogsTheDeliveryAndNothingElse()
    {
        Build(1);
        m_world.Step(60);
        Assert.Equal(Gate.GateState.CLOSED, m_gate.CurrentState);
        // Past the barrier by hand, as nothing carried would open it.
        m_stretcher.Transform.Position = s_beforeZone;
        m_world.MoveStretcher(m_stretcher, s_inZone);
        m_world.Step(30);

        Assert.Equal(1, Log.Captured.Count("Delivery"));
        Assert.False(m_stretcher.ThrowingIntoBin);
        // A delivery with a load leaves the gate LOCKED_OPEN, so CLOSED shows that an empty
        // arrival does not lock it.
        Assert.Equal(Gate.GateState.CLOSED, m_gate.CurrentState);
        Assert.Equal(0, m_world.Manager.m_numberOfDeliveredRagdolls);
    }

    [Fact]
    public void EveryLandingReplaysTheHitFromItsStartAndRestartsTheEntryEffect()
    {
        // Five are required and three are carried, so the level cannot complete and the drive-away
        // clip cannot replace the hit being checked.
        Build(5, false, false, false);
        Animator animator = m_ambulance.m_animator!;
        ParticleBurst burst = m_ambulance.m_entryVFX!.GetComponent<ParticleBurst>()!;
        Assert.False(m_ambulance.m_entryVFX.ActiveSelf);

        m_world.MoveStretcher(m_stretcher, s_inZone, until: () => m_stretcher.m_throwingIntoBin);
        int seen = 0;
        var hitTimes = new List<float>();
        m_world.RunUntil(() =>
        {
            if (m_world.Manager.m_numberOfDeliveredRagdolls > seen)
            {
                seen = m_world.Manager.m_numberOfDeliveredRagdolls;
                AnimatorStateInfo info = animator.GetCurrentStateInfo(0);
                Assert.Equal(Ambulance.HIT_STATE, animator.CurrentClipName);
                // Turns the fraction of the clip played into seconds. Without a restart, the
                // second landing would read about 0.2 s and not nearly zero.
                hitTimes.Add(info.NormalizedTime * info.Length);
                Assert.Equal(burst.Count, burst.AliveCount);
            }
            return seen == 3;
        }, 1.5f);

        // Needed because the range check below would also pass on an empty list.
        Assert.Equal(3, hitTimes.Count);
        // Landings 0.2 s apart, each within a frame of the hit's start although the hit lasts 0.35 s.
        Assert.All(hitTimes, t => Assert.InRange(t, 0f, PickupWorld.FRAME * 1.01f));
        Assert.True(m_ambulance.m_entryVFX.ActiveSelf);
    }

    [Fact]
    public void ReplayingTheHitAndTheEntryEffectMakesNothingOnceTheyHavePlayed()
    {
        Build(5, false, false, false);
        ParticleBurst burst = m_ambulance.m_entryVFX!.GetComponent<ParticleBurst>()!;
        // The first entry switches the effect on and is played before measuring, so that only
        // replays are measured.
        m_ambulance.RagdollHasEntered();

        Assert.Equal(0, Game.Tests.Economy.Allocations.Least(m_ambulance.RagdollHasEntered));
        // Shows that the measured calls did restart the burst, and did not come to zero by doing
        // nothing.
        Assert.Equal(burst.Count, burst.AliveCount);
    }
}

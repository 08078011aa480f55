/*
 * Checks the gate's sign, its barrier and its opening and closing as the number of ragdolls still
 * missing changes. Build makes a world with a required number and a gate at z = 10. The tests then
 * change the load, the stretcher's place or the required number and step the world, since the gate
 * reacts only as time runs. The state goes from CLOSED through OPENING to OPEN and back through
 * CLOSING, with LOCKED_OPEN set from outside.
 */
using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Pickups;

public class GateTests : IDisposable
{
    private PickupWorld? m_built;

    private PickupWorld m_world => m_built!;

    public void Dispose() => m_built?.Dispose();

    private Gate Build(int required)
    {
        m_built = new PickupWorld(required);
        Gate gate = m_world.Gate(new Vector3(0f, 0f, 10f));
        // The gate has already reacted once when this returns: with nothing required it is
        // OPENING, not CLOSED.
        m_world.Step();
        return gate;
    }

    private static string Shown(Gate gate) => gate.m_numberSprite!.Sprite!.Text!;

    private static bool BarrierUp(Gate gate) => gate.m_highCollider!.ActiveSelf;

    [Theory]
    [InlineData(3, "3")]
    [InlineData(0, "0")]
    [InlineData(-2, "0")]
    [InlineData(9, "9")]
    [InlineData(12, "9")]
    public void TheSignShowsTheCountClampedToItsDigits(int required, string shown)
    {
        Gate gate = Build(required);
        Assert.Same(gate, m_world.Manager.GetGate());
        Assert.Equal(shown, Shown(gate));
    }

    /// <summary>
    /// The count is held between 0 and the last sprite, so 7 with five sprites gives index 4, and a
    /// single sprite gives 0 for any count.
    /// </summary>
    [Theory]
    [InlineData(-3, 5, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(4, 5, 4)]
    [InlineData(7, 5, 4)]
    [InlineData(7, 1, 0)]
    public void SpriteIndexTable(int count, int sprites, int index)
    {
        Assert.Equal(index, Gate.SpriteIndexFor(count, sprites));
    }

    [Fact]
    public void ATableOfFiveSpritesShowsItsLastForACountOfSeven()
    {
        Gate gate = Build(7);
        // The table is swapped while the gate is running, and the next step picks the sprite from
        // the new one.
        gate.m_numberSpriteDefs = gate.m_numberSpriteDefs[..5];
        m_world.Step();
        Assert.Equal("4", Shown(gate));
    }

    [Fact]
    public void ItOpensWhenEnoughRagdollsAreCarriedAndClosesWhenTheyFallOff()
    {
        Gate gate = Build(2);
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f));
        Pickupable a = m_world.Ragdoll(new Vector3(0f, 0f, -3f));
        Pickupable chest = m_world.Chest(new Vector3(0f, 0f, -1f));
        Pickupable b = m_world.Ragdoll(new Vector3(0f, 0f, 1f));
        m_world.Step(2);
        Assert.Equal(Gate.GateState.CLOSED, gate.CurrentState);
        Assert.True(gate.GateIsClosed());
        Assert.True(BarrierUp(gate));

        m_world.Collect(stretcher, a);
        m_world.Collect(stretcher, chest);
        m_world.Step(60);
        // A chest does not count towards opening.
        Assert.Equal("1", Shown(gate));
        Assert.Equal(Gate.GateState.CLOSED, gate.CurrentState);

        m_world.Collect(stretcher, b);
        m_world.Step();
        float opened = m_world.Time;
        Assert.Equal("0", Shown(gate));
        Assert.Equal(Gate.GateState.OPENING, gate.CurrentState);
        // The barrier drops as soon as opening starts, well before the opening clip plays at 0.35
        // s and the state becomes OPEN at 0.85 s.
        Assert.False(BarrierUp(gate));
        Assert.False(gate.GateIsClosed());
        Assert.NotEqual(Gate.OPEN_STATE, gate.m_animator!.CurrentClipName);

        Assert.True(m_world.RunUntil(() => gate.m_animator.CurrentClipName == Gate.OPEN_STATE, 1f));
        Assert.InRange(m_world.Time - opened, 0.35f - PickupWorld.FRAME, 0.35f + PickupWorld.FRAME);
        Assert.True(m_world.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 1f));
        Assert.InRange(m_world.Time - opened, 0.85f - PickupWorld.FRAME, 0.85f + PickupWorld.FRAME);

        stretcher.EverythingFallsOff();
        // Puts the stretcher at z = 0, on the near side of the gate, where it is allowed to close.
        stretcher.Transform.Position = new Vector3(20f, 1f, 0f);
        m_world.Step();
        float closing = m_world.Time;
        Assert.Equal(Gate.GateState.CLOSING, gate.CurrentState);
        Assert.True(BarrierUp(gate));
        // The barrier is up from the first frame of closing, but the gate reads as closed only
        // when the sequence has ended.
        Assert.False(gate.GateIsClosed());
        Assert.True(m_world.RunUntil(() => gate.CurrentState == Gate.GateState.CLOSED, 1f));
        Assert.InRange(m_world.Time - closing, 0.85f - PickupWorld.FRAME, 0.85f + PickupWorld.FRAME);
        Assert.Equal(Gate.CLOSE_STATE, gate.m_animator.CurrentClipName);
    }

    [Fact]
    public void MedicsWhoDropTheirLoadPastTheGateAreNotShutOutUntilTheyComeBackThrough()
    {
        Gate gate = Build(1);
        Stretcher stretcher = m_world.Stretcher(new Vector3(0f, 1f, -6f));
        Pickupable a = m_world.Ragdoll(new Vector3(0f, 0f, -3f));
        m_world.Step(2);
        m_world.Collect(stretcher, a);
        Assert.True(m_world.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 2f));

        // Past the gate at z = 10. The sign goes back to 1, yet the gate stays open until the
        // stretcher is on the near side again, at z = 5 below.
        stretcher.Transform.Position = new Vector3(0f, 1f, 14f);
        stretcher.EverythingFallsOff();
        m_world.Step(60);
        Assert.Equal("1", Shown(gate));
        Assert.Equal(Gate.GateState.OPEN, gate.CurrentState);
        Assert.False(BarrierUp(gate));

        stretcher.Transform.Position = new Vector3(0f, 1f, 5f);
        m_world.Step();
        Assert.Equal(Gate.GateState.CLOSING, gate.CurrentState);
        Assert.True(BarrierUp(gate));
    }

    [Fact]
    public void ARunningSequenceFinishesBeforeTheCountCanTurnTheGateBack()
    {
        Gate gate = Build(0);
        Assert.Equal(Gate.GateState.OPENING, gate.CurrentState);
        // Raised in mid-opening. The 0.5 s that follow fall inside the 0.85 s sequence, so the new
        // count must wait, and closing starts on the step after OPEN.
        m_world.Level.m_requiredNumberOfRagdolls = 1;
        m_world.Seconds(0.5f);
        Assert.Equal(Gate.GateState.OPENING, gate.CurrentState);
        Assert.True(m_world.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 0.5f));
        m_world.Step();
        Assert.Equal(Gate.GateState.CLOSING, gate.CurrentState);
    }

    [Fact]
    public void LockedOpenItIgnoresTheCountAndNeverReadsAsClosed()
    {
        Gate gate = Build(2);
        gate.LockGateOpen();
        // Nothing missing would open an unlocked gate, and four missing would close an open one.
        // Neither moves the locked state, while the sign keeps following the count.
        m_world.Level.m_requiredNumberOfRagdolls = 0;
        m_world.Seconds(1f);
        Assert.Equal(Gate.GateState.LOCKED_OPEN, gate.CurrentState);
        m_world.Level.m_requiredNumberOfRagdolls = 4;
        m_world.Seconds(1f);
        Assert.Equal(Gate.GateState.LOCKED_OPEN, gate.CurrentState);
        Assert.False(gate.GateIsClosed());
        Assert.True(BarrierUp(gate));
        Assert.Equal("4", Shown(gate));
    }

    [Fact]
    public void LockingDuringASequenceIsOverwrittenByItsEnd()
    {
        Gate gate = Build(0);
        Assert.Equal(Gate.GateState.OPENING, gate.CurrentState);
        // The end of the opening sequence writes OPEN over the lock, so a lock lasts only if it is
        // set while no sequence is running.
        gate.LockGateOpen();
        Assert.True(m_world.RunUntil(() => gate.CurrentState == Gate.GateState.OPEN, 1f));
    }

    [Fact]
    public void TheBarrierHoldsBackABodyWhileTheGateIsClosed()
    {
        Gate gate = Build(1);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1f, 8f);
        RigidBody body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>().Radius = 0.4f;
        m_world.Add(ball);
        // From 2 m short of the gate, 6 m/s for one second would carry the ball well past z = 10
        // if nothing stopped it.
        body.Velocity = new Vector3(0f, 0f, 6f);
        m_world.Seconds(1f);
        Assert.True(ball.Transform.Position.Z < 10f);
        Assert.True(gate.GateIsClosed());
    }
}

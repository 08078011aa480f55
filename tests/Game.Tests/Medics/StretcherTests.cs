using System.Numerics;
using Platform;
using Platform.Physics;

namespace Game.Tests.Medics;

public class StretcherTests
{
    /// <summary>Stands in for a ragdoll or chest: records what the stretcher asked of it, and when.</summary>
    private sealed class StandInPickup(string name, List<string> calls, bool treasure = false) : IPickupable
    {
        public bool IsTreasure() => treasure;

        /// <summary>
        /// The game time goes into the text to three decimals, so one comparison covers order, bin
        /// and moment.
        /// </summary>
        public void JumpIntoBin(Transform bin) => calls.Add($"{name} bin {bin.Name} at {Engine.Time.Time:0.000}");

        public void FallOnFloor(int index) => calls.Add($"{name} floor {index}");
    }

    /// <summary>A pickup that only counts what was asked of it, so nothing it does allocates.</summary>
    private sealed class SilentPickup : IPickupable
    {
        /// <summary>
        /// Bin and floor requests share one counter; treasure queries are not counted.
        /// </summary>
        public int Calls;

        public bool IsTreasure() => false;

        public void JumpIntoBin(Transform bin) => Calls++;

        public void FallOnFloor(int index) => Calls++;
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it. All three pickups write to the one
    /// list, which keeps the order between them.
    /// </summary>
    private static (MedicsGame Game, List<string> Calls) ThreeOnTheStretcher()
    {
        var game = new MedicsGame();
        game.StartPlay();
        var calls = new List<string>();
        foreach (string name in (string[])["P1", "P2", "P3"])
        {
            game.Stretcher.AddAttachedRagdoll(new StandInPickup(name, calls));
        }
        return (game, calls);
    }

    /// <summary>
    /// Everything happens inside the one call: no frame is stepped before the list, the empty
    /// stretcher and both fallen medics are checked. The index counts drops and not places, so P3,
    /// attached last, gets 0.
    /// </summary>
    [Fact]
    public void EverythingFallsOffLastAttachedFirstWithRisingIndicesThenTheMedicsFallOver()
    {
        (MedicsGame game, List<string> calls) = ThreeOnTheStretcher();
        using (game)
        {
            game.Stretcher.EverythingFallsOff();
            Assert.Equal(["P3 floor 0", "P2 floor 1", "P1 floor 2"], calls);
            Assert.Empty(game.Stretcher.AttachedPickups);
            Assert.Equal(AgentState.FALLEN_OVER, game.Front.State);
            Assert.Equal(AgentState.FALLEN_OVER, game.Back.State);
        }
    }

    /// <summary>
    /// The first pickup leaves in the call itself and the others follow 0.2 seconds apart, at 0.2
    /// and 0.4. One more wait follows the last, so the flag clears at 0.6.
    /// </summary>
    [Fact]
    public void TheThrowSendsOnePickupEveryFifthOfASecondAndClearsTheFlagAfterOneMoreWait()
    {
        (MedicsGame game, List<string> calls) = ThreeOnTheStretcher();
        using (game)
        {
            var bin = new SceneObject("Bin");
            game.Runtime.Scenes.ActiveScene.Add(bin);
            // The throw locks the manager's gate open, so a gate has to be registered before it
            // starts.
            AddGate(game);
            double start = game.Runtime.Time.Time;
            game.Stretcher.ThrowAllRagdollsIntoBin(bin.Transform);
            Assert.True(game.Stretcher.ThrowingIntoBin);
            Assert.Equal(Gate.GateState.LOCKED_OPEN, game.Manager.GetGate()!.CurrentState);
            // A second call during the throw changes nothing.
            game.Stretcher.ThrowAllRagdollsIntoBin(bin.Transform);

            Assert.True(game.Runtime.RunUntil(() => !game.Stretcher.ThrowingIntoBin, 60));
            double cleared = game.Runtime.Time.Time - start;
            Assert.Equal(
                [$"P3 bin Bin at {start:0.000}", $"P2 bin Bin at {start + 0.2:0.000}", $"P1 bin Bin at {start + 0.4:0.000}"],
                calls);
            // The flag can only clear on a frame, so it may be late by up to about one frame; the
            // tiny margin below allows for rounding.
            Assert.InRange(cleared, 0.6 - 1e-6, 0.6 + 1.5 / 60);
            Assert.Empty(game.Stretcher.AttachedPickups);
        }
    }

    [Fact]
    public void ThrowingFromAnEmptyStretcherDoesNothing()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Gate gate = AddGate(game);
        Gate.GateState before = gate.CurrentState;
        // The number of running sequences shows that no throw was started, not even one that would
        // end at once.
        int sequences = game.Runtime.Sequences.Count;
        game.Stretcher.ThrowAllRagdollsIntoBin(game.Stretcher.Transform);
        Assert.False(game.Stretcher.ThrowingIntoBin);
        Assert.Equal(before, gate.CurrentState);
        Assert.Equal(sequences, game.Runtime.Sequences.Count);
    }

    [Fact]
    public void AHazardDuringTheThrowDropsTheRestAndTheThrowThenEnds()
    {
        (MedicsGame game, List<string> calls) = ThreeOnTheStretcher();
        using (game)
        {
            game.Stretcher.ThrowAllRagdollsIntoBin(game.Stretcher.Transform);
            // Three frames are 0.05 seconds, well before the second pickup is due at 0.2, so only
            // P3 has gone.
            game.Step(3);
            game.Stretcher.EverythingFallsOff();
            // A shorter limit than for a full throw: with nothing left to send, the sequence ends
            // without waiting out the places of P2 and P1.
            Assert.True(game.Runtime.RunUntil(() => !game.Stretcher.ThrowingIntoBin, 20));
            Assert.Equal(3, calls.Count);
            Assert.StartsWith("P3 bin", calls[0]);
            // The floor indices start at 0 for what was still on the stretcher; the thrown P3 is
            // not counted.
            Assert.Equal(["P2 floor 0", "P1 floor 1"], calls.Skip(1));
        }
    }

    /// <summary>
    /// The throw takes whatever was attached last at each turn, not a list fixed at the start. P4
    /// arrives after P3 has left and so goes ahead of P2 and P1.
    /// </summary>
    [Fact]
    public void APickupArrivingDuringTheThrowIsThrownNext()
    {
        (MedicsGame game, List<string> calls) = ThreeOnTheStretcher();
        using (game)
        {
            game.Stretcher.ThrowAllRagdollsIntoBin(game.Stretcher.Transform);
            game.Step(3);
            game.Stretcher.AddAttachedRagdoll(new StandInPickup("P4", calls));
            Assert.True(game.Runtime.RunUntil(() => !game.Stretcher.ThrowingIntoBin, 60));
            // The first two characters of each entry are the pickup's name.
            Assert.Equal(["P3", "P4", "P2", "P1"], calls.Select(c => c[..2]));
        }
    }

    /// <summary>
    /// Two patients and one chest give 2, and the manager must report the same number as the
    /// stretcher. The chest sits between the patients, so it is skipped without ending the count.
    /// </summary>
    [Fact]
    public void ChestsAreNotCountedAsCarriedRagdolls()
    {
        using var game = new MedicsGame();
        var calls = new List<string>();
        game.Stretcher.AddAttachedRagdoll(new StandInPickup("R1", calls));
        game.Stretcher.AddAttachedRagdoll(new StandInPickup("C1", calls, treasure: true));
        game.Stretcher.AddAttachedRagdoll(new StandInPickup("R2", calls));
        Assert.Equal(2, game.Stretcher.NumberOfCarriedRagdolls());
        Assert.Equal(2, game.Manager.NumberOfCarriedRagdolls());
    }

    [Fact]
    public void AttachPointsAreHandedOutInOrderUntilTheStretcherIsFull()
    {
        using var game = new MedicsGame();
        Stretcher stretcher = game.Stretcher;
        // Guards the loop below, which would prove little on a short or empty list.
        Assert.True(stretcher.AttachPoints.Count >= 6);
        var calls = new List<string>();
        for (int i = 0; i < stretcher.AttachPoints.Count; i++)
        {
            // The next point depends on how many pickups are attached, so each one must be added
            // before asking again. Once all points are taken the answer is null.
            Assert.Same(stretcher.AttachPoints[i], stretcher.GetNextAttachPoint());
            stretcher.AddAttachedRagdoll(new StandInPickup("P" + i, calls));
        }
        Assert.Null(stretcher.GetNextAttachPoint());
    }

    [Fact]
    public void APickupJointedToAnAttachPointRidesAlongWhileTheMedicsRun()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        RigidBody point = game.Stretcher.GetNextAttachPoint()!;
        // Noted before the medics are steered, to be compared with where physics has the point
        // after the run.
        Vector3 configuredOffset = point.Transform.LocalPosition;
        var pickup = new SceneObject("Ragdoll");
        pickup.Transform.Position = point.Transform.Position;
        pickup.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.8f);
        pickup.AddComponent<RigidBody>().Mass = 1f;
        // The pickup was placed at the attach point first, so the joint starts with nothing to
        // pull straight.
        pickup.AddComponent<FixedJoint>().ConnectedBody = point;
        game.Runtime.Scenes.ActiveScene.Add(pickup);

        game.Pointer.Position = game.ScreenCentre;
        game.Pointer.Held = true;
        game.Step();
        for (int frame = 0; frame < 180; frame++)
        {
            // The angle grows by one radian a second, so in three seconds the drag swings from
            // straight up through right to almost straight down, at a steady distance of 0.09
            // screen heights.
            float angle = frame / 60f;
            game.Pointer.Position = game.ScreenCentre + 0.09f * game.ScreenHeight * new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            game.Step();
        }
        Assert.True(Vector3.Distance(point.Transform.Position, pickup.Transform.Position) < 0.1f);
        Vector3 configured = configuredOffset;
        // The weld holds the attach point where the template put it on the stretcher.
        Assert.True(Vector3.Distance(game.Stretcher.Transform.InverseTransformPoint(point.Position), configured) < 0.05f);
        // Allows a tilt of about 8 degrees from upright.
        Assert.True(Vector3.Dot(game.Stretcher.Transform.Up, Vector3.UnitY) > 0.99f);
    }

    /// <summary>
    /// Each round opens the gate, knocks the medics over and then throws a load, counting the bytes
    /// allocated on this thread. The first use of code or buffers may allocate, so the lowest of
    /// three rounds has to be zero.
    /// </summary>
    [Fact]
    public void KnockingTheMedicsOverTheGateAndTheThrowMakeNothingNewWhilePlaying()
    {
        using var game = new MedicsGame();
        game.StartPlay();
        Gate gate = AddGate(game);
        var bin = new SceneObject("Bin");
        game.Runtime.Scenes.ActiveScene.Add(bin);
        SilentPickup[] load = [new(), new(), new()];
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            // The throw at the end of a round leaves the gate locked open, so each round puts it
            // back to closed.
            gate.m_gateState = Gate.GateState.CLOSED;
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Opens, then closes again by itself: three patients are still needed.
            gate.OpenGate();
            game.Step(120);
            // The stretcher is empty here in every round, so this only knocks the medics over; the
            // 300 frames after it give them time to get up.
            game.Stretcher.EverythingFallsOff();
            game.Step(300);
            // Read before the assertions, which may allocate themselves and must stay out of the
            // count.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(Gate.GateState.CLOSED, gate.CurrentState);
            Assert.Equal(AgentState.ACTIVE, game.Front.State);

            foreach (SilentPickup p in load)
            {
                game.Stretcher.AddAttachedRagdoll(p);
            }
            // Measuring starts afresh, so that attaching the load is left out.
            before = GC.GetAllocatedBytesForCurrentThread();
            game.Stretcher.ThrowAllRagdollsIntoBin(bin.Transform);
            game.Step(60);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(game.Stretcher.ThrowingIntoBin);
            least = Math.Min(least, bytes);
        }
        Assert.Equal(0, least);
        // One bin request per round and none for the floor makes three calls for each pickup.
        Assert.All(load, p => Assert.Equal(3, p.Calls));
    }

    /// <summary>
    /// The manager only knows a gate that is set on it, so adding the object to the scene is not
    /// enough.
    /// </summary>
    private static Gate AddGate(MedicsGame game)
    {
        var obj = new SceneObject("Gate");
        Gate gate = obj.AddComponent<Gate>();
        game.Runtime.Scenes.ActiveScene.Add(obj);
        game.Manager.SetGate(gate);
        return gate;
    }
}
